using System.Globalization;
using Engine;
using Versions = Hollin.VersionHandler.VersionHandler;
using Keldra.Currencies;

/// <summary>
/// Before the first scene: a crystals balance saved by a version older than 1.2.0.0 becomes the coins balance,
/// once per install (the running version is recorded after it acts).
/// </summary>
public static class CrystalsCoinsHandler
{
    public const string conversionVersion = "1.2.0.0";
    public const string PrefsKey = "QUABO_VERSION";
    public const string DefaultVersion = "1.0.0";

    static readonly string CoinsKey = "Wallet_" + Wallet.CurrencyType.coins + "_Coins";
    static readonly string CrystalsKey = "Wallet_" + Wallet.CurrencyType.crystals + "_Crystals";

    public static string LastAppVersion => Prefs.GetString(PrefsKey, DefaultVersion);

    [LoadHook(LoadHookTime.BeforeFirstScene)]
    public static void OnLoad()
    {
        int last = Versions.AppVersionToInt(LastAppVersion);
        int conversion = Versions.AppVersionToInt(conversionVersion);
        EngineLog.Log("[VH] Compare " + last + " " + conversion);
        if (last >= conversion) return;
        var crystals = Prefs.GetString(CrystalsKey, "");
        if (int.TryParse(crystals, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            EngineLog.LogError("[VH] Found " + n + " coins");
            Prefs.SetString(CoinsKey, n.ToString(CultureInfo.InvariantCulture));
        }
        Prefs.SetString(CrystalsKey, "");
        Prefs.SetString(PrefsKey, Application.version);
        // Written at once, as the wallets' own changes are.
        Prefs.Save();
    }

    /// <summary>Developer hook: the state before the migration.</summary>
    public static void Test()
    {
        Prefs.SetString(CrystalsKey, "495");
        Prefs.SetString(CoinsKey, "");
        Prefs.SetString(PrefsKey, DefaultVersion);
        Prefs.Save();
    }
}
