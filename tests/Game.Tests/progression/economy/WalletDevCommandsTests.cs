/*
 * Feeds text lines to the wallet developer commands and checks their effect on two live wallets.
 * The constructor builds a coins wallet holding 500 and an empty crystals wallet, then registers
 * the commands. Each test passes lines through Run, then reads the wallets and the captured log. A
 * well-formed line may change a balance or a view status; a malformed one must log an error and
 * leave everything as it was.
 */
using Engine;
using Keldra.Currencies;

namespace Game.Tests.Progression.Economy;

public class WalletDevCommandsTests : GameFixture
{
    readonly Wallet coins, crystals;

    public WalletDevCommandsTests()
    {
        coins = NewWallet(Wallet.CurrencyType.coins, "Coins", 500);
        crystals = NewWallet(Wallet.CurrencyType.crystals, "Crystals", 0);
        WalletDevCommands.Register();
    }

    static Wallet NewWallet(Wallet.CurrencyType currency, string description, int startAmount)
    {
        var wallet = new GameObject(description + "Wallet").AddComponent<Wallet>();
        wallet.currency = currency;
        wallet.description = description;
        wallet.startAmount = startAmount;
        // Init comes last because loading uses the currency, description and start amount set
        // above.
        wallet.Init();
        return wallet;
    }

    static void Run(string line)
    {
        // The first word is the command and the rest are its arguments: "wallet add coins 100"
        // runs "wallet" with add, coins and 100.
        var words = line.Split(' ');
        DevCommands.Run(words[0], words[1..], 1);
    }

    [Fact]
    public void The_hooks_add_spend_and_hold_the_view()
    {
        var log = CaptureLog();
        Run("wallet add coins 100");
        Run("wallet add crystals 7");
        Run("wallet spend coins 100000");
        Run("wallet spend crystals 5");
        Run("wallet view coins off");
        // 500 + 100, with the spend of 100000 refused; the crystals end at 7 - 5 = 2.
        Assert.Equal(600, coins.amount);
        Assert.Equal(2, crystals.amount);
        Assert.False(coins.UpdateViewStatus);
        Assert.True(crystals.UpdateViewStatus);
        Run("wallet view coins on");
        Assert.True(coins.UpdateViewStatus);
        Assert.Contains(log, e => e.Message == "[Wallet] spend coins 100000: False");
        Assert.Contains(log, e => e.Message == "[Wallet] spend crystals 5: True");
        // A refused spend is an answer, not a refusal of the hook.
        Assert.DoesNotContain(log, e => e.Message.StartsWith("Input script", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("wallet add gold 5", "wallet add: unknown currency 'gold'")]
    [InlineData("wallet spend energy 5", "wallet spend: unknown currency 'energy'")]
    [InlineData("wallet add coins -5", "wallet add: amount '-5'")]
    [InlineData("wallet add coins 1.5", "wallet add: amount '1.5'")]
    [InlineData("wallet spend coins +3", "wallet spend: amount '+3'")]
    [InlineData("wallet add coins 99999999999", "wallet add: amount '99999999999'")]
    [InlineData("wallet view coins maybe", "wallet view: 'maybe'")]
    [InlineData("wallet view rubies on", "wallet view: unknown currency 'rubies'")]
    [InlineData("wallet give coins 5", "wallet: unknown action 'give'")]
    [InlineData("wallet add coins", "wallet: expected")]
    [InlineData("flycoins now", "flycoins: expected no arguments")]
    public void A_bad_hook_line_names_the_hook_and_changes_nothing(string line, string error)
    {
        var log = CaptureLog();
        Run(line);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.StartsWith("Input script", StringComparison.Ordinal) && e.Message.Contains(error));
        Assert.Equal(500, coins.amount);
        Assert.Equal(0, crystals.amount);
        Assert.True(coins.UpdateViewStatus);
        // The key is missing only if nothing was saved, so this also shows that loading the start
        // amount of 500 does not write it.
        Assert.False(Prefs.HasKey("Wallet_coins_Coins"));
    }
}
