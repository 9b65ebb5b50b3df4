/*
 * Drives the wallets and the coin burst from two text commands, "wallet" and "flycoins", which
 * exist once Register has run. Each handler checks its arguments in turn and returns an error text
 * at the first wrong one, or null once the command has been carried out. A spend that the wallet
 * refuses also returns null; its answer goes to the log only.
 */
using System.Globalization;
using Engine;
using Keldra.Currencies;

/// <summary>Developer hooks for scripted runs of the wallets and the flying coins.</summary>
public static class WalletDevCommands
{
    public static void Register()
    {
        DevCommands.Register("wallet", WalletHook);
        DevCommands.Register("flycoins", FlyCoins);
    }

    // dev wallet add|spend coins|crystals N, dev wallet view coins|crystals on|off
    static string? WalletHook(IReadOnlyList<string> args)
    {
        if (args.Count != 3) return "wallet: expected add|spend|view coins|crystals N|on|off";
        string hook = "wallet " + args[0];
        if (args[0] is not ("add" or "spend" or "view")) return $"wallet: unknown action '{args[0]}' (add, spend or view)";
        if (!TryCurrency(args[1], out var currency)) return $"{hook}: unknown currency '{args[1]}' (coins or crystals)";
        if (args[0] == "view")
        {
            if (args[2] is not ("on" or "off")) return $"{hook}: '{args[2]}' is neither on nor off";
            Wallet.GetWallet(currency, "").SetViewUpdateStatus(args[2] == "on");
            return null;
        }
        // NumberStyles.None takes digits alone, so a sign, a space or a separator is refused, as
        // is a number above int.MaxValue.
        if (!int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int amount))
            return $"{hook}: amount '{args[2]}' is not a whole number of 0 or more";
        var wallet = Wallet.GetWallet(currency, "");
        if (args[0] == "add")
        {
            var display = WalletPanel.registeredWallets.GetValueOrDefault(currency);
            // A live label bound to this very wallet passes the amount on through TestAdd;
            // otherwise the wallet is credited directly. Both ways end in Wallet.Add.
            if (EngineObject.IsAlive(display) && display!.wallet == wallet) display.TestAdd(amount);
            else wallet.Add(amount);
            return null;
        }
        bool answer = wallet.Spend(amount);
        EngineLog.Log("[Wallet] spend " + currency + " " + amount + ": " + answer);
        return null;
    }

    // dev flycoins
    static string? FlyCoins(IReadOnlyList<string> args)
    {
        if (args.Count != 0) return "flycoins: expected no arguments";
        var manager = FlyCoinsManager.Instance;
        if (manager == null) return "flycoins: no flying-coins manager in this scene";
        manager.Jump();
        return null;
    }

    static bool TryCurrency(string text, out Wallet.CurrencyType currency)
    {
        // No currency has the value -1, so it marks an unknown name and the sign alone gives the
        // answer.
        currency = text switch { "coins" => Wallet.CurrencyType.coins, "crystals" => Wallet.CurrencyType.crystals, _ => (Wallet.CurrencyType)(-1) };
        return (int)currency >= 0;
    }
}
