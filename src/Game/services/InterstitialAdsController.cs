using Engine;

/// <summary>Interstitial adverts between activities; anyone may hold them back by listing a forbidder.</summary>
public static class InterstitialAdsController
{
    public const string Placement = "inter_trigger";

    static readonly List<object?> forbidders = new();

    static InterstitialAdsController() => Runtime.RegisterReset(static () => { forbidders.Clear(); Requested = null; });

    public static void AddForbidder(object forbidder)
    {
        if (!forbidders.Contains(forbidder)) forbidders.Add(forbidder);
    }

    public static void RemoveForbidder(object forbidder) => forbidders.Remove(forbidder);

    /// <summary>Asks for an interstitial; every caller shares one placement, so the one passed in is not used.</summary>
    /// <summary>Raised with the caller's placement on every request, allowed or not.</summary>
    public static event Action<string>? Requested;

    public static void TriggerInterstitialAd(string placement)
    {
        Requested?.Invoke(placement);
        while (forbidders.Count > 0 && IsDead(forbidders[0])) forbidders.RemoveAt(0);
        if (forbidders.Count > 0)
        {
            EngineLog.Log("Forbid interstitial ad");
            return;
        }
        // No advert network yet: the request is only recorded.
        EngineLog.Log("[Ads] interstitial " + Placement);
    }

    static bool IsDead(object? o) => o is null || o is EngineObject eo && !EngineObject.IsAlive(eo);
}
