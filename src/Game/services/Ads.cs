using System.Diagnostics;
using Engine;

/// <summary>
/// The ads facade. No advert network is wired in yet, so a rewarded advert can never be shown and the callback
/// always hears false. The skip mode, which grants rewards without an advert, exists only for tests and
/// developer builds: a release build cannot switch it on, since it would hand out every advert reward for free.
/// </summary>
public static class Ads
{
    static Ads() => Runtime.RegisterReset(static () => SkipMode = false);

    public static bool SkipMode { get; private set; }

    [Conditional("DEBUG")]
    public static void SetSkipMode(bool on) => SkipMode = on;

    /// <summary>Answers true when the reward is earned, false when no advert could be shown.</summary>
    public static void ShowRewarded(Action<bool>? callback, string placement)
    {
        if (SkipMode)
        {
            EngineLog.Log("[Ads] rewarded " + placement + " skipped");
            callback?.Invoke(true);
            return;
        }
        EngineLog.Log("[Ads] rewarded " + placement + " is not available");
        callback?.Invoke(false);
    }
}
