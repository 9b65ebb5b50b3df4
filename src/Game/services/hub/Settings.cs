using Engine;

namespace Dovrane.Master;

/// <summary>The hub's settings asset; the asset supplies every value.</summary>
public class Settings : DataAsset
{
    public const string AssetName = "DovraneMasterSettings";

    public string version = "";
    public AdsSettings AdsSettings = new();
    public AnalyticsSettings AnalyticsSettings = new();
    /// <summary>The connectivity probe's address; empty sends no probe, so the connection counts as there.</summary>
    public string NetworkProbeUrl = "";
    /// <summary>Lets web requests reach the network when nothing stands in for it.</summary>
    public bool AllowNetwork = false;
    /// <summary>The app store's address; store pages are its "/store/apps/details" with the app's id.</summary>
    public string StorePageUrl = "https://store.invalid";
}
