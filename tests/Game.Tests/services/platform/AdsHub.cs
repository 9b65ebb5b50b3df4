using Dovrane.Master;
using Engine;
using Newtonsoft.Json.Linq;

namespace Game.Tests.services.platform;

/// <summary>The services hub started as the game starts it, over the advert SDK stand-in, and what the stand-in wrote.</summary>
static class AdsHub
{
    public static StandInAdSdk Start()
    {
        LocalAdTemplate.Register();
        Startup.OnLoad();
        return StandInAdSdk.Current!;
    }

    public static void FillAll(StandInAdSdk sdk)
    {
        foreach (AdFormat f in Enum.GetValues<AdFormat>()) sdk.Config(f).fill = true;
    }

    public static AppLovinAds Provider => (AppLovinAds)Ads.Provider!;

    public static List<JObject> Lines() => File.ReadAllLines(Path.Combine(AppPaths.PersistentDataPath, StandInAdSdk.LogFileName)).Select(JObject.Parse).ToList();

    /// <summary>The lines of one operation, as "name format" pairs in order.</summary>
    public static List<string> Names(Func<JObject, bool>? where = null)
        => Lines().Where(l => where is null || where(l)).Select(l => (string)l["name"]! + (l["format"] is { } f ? " " + f : "")).ToList();

    public static int FramesUntil(Func<bool> condition, int max = 2000) => Runtime.FramesUntil(condition, max);
}
