/*
 * Loads the settings asset, or defaults if there is none, and copies its values into the hub's
 * static classes before starting the services that read them. The version is logged once the
 * advert provider is initialized.
 */
using Engine;

namespace Dovrane.Master;

/// <summary>The hub's start before the first scene: settings, then adverts, analytics and the connectivity probe.</summary>
public static class Startup
{
    static bool started;

    static Startup() => Runtime.RegisterReset(static () => started = false);

    [LoadHook(LoadHookTime.BeforeFirstScene)]
    public static void OnLoad()
    {
        // Later calls do nothing until a reset clears the flag, so services and the probe routine
        // start once.
        if (started) return;
        started = true;
        var settings = LoadSettings();
        Version.version = settings.version;
        Network.probeUrl = settings.NetworkProbeUrl;
        Http.AllowNetwork = settings.AllowNetwork;
        LocalAd.storePageUrl = settings.StorePageUrl;
        Ads.Initialize(settings.AdsSettings);
        Analytics.Initialize(settings.AnalyticsSettings);
        // Must follow Ads.Initialize, because the routine reads its period from the advert
        // settings.
        Coroutines.Run(Network.CheckConnectionRoutine());
        var provider = Ads.Provider!;
        // The provider may have finished inside Ads.Initialize, and then its event has already
        // passed.
        if (provider.IsInitialized) PrintVersion();
        else provider.OnInitialized += OnAdsInitialized;
    }

    public static void OnAdsInitialized() => PrintVersion();

    public static void PrintVersion() => EngineLog.Log("Dovrane Master version: " + Version.version);

    static Settings LoadSettings()
    {
        if (Resources.Load<Settings>(Settings.AssetName) is { } asset)
        {
            // A section the asset leaves out (or writes as null) keeps its defaults.
            asset.AdsSettings ??= new AdsSettings();
            asset.AdsSettings.AppLovin ??= new AdsSettings.AppLovinSettings();
            asset.AnalyticsSettings ??= new AnalyticsSettings();
            return asset;
        }
        EngineLog.LogWarning("No instance of " + Settings.AssetName + " found, using default values");
        return new Settings();
    }
}
