/*
 * Decides when adverts may be shown while keeping no runtime state of its own: timers, flags and
 * no-ads bits live in the AdsState that callers pass in. InitializeState comes first, since it
 * builds that state and starts the provider; OnUpdate then refreshes the clock that the cooldown
 * sums read. The interstitial and rewarded methods check the rules, then the provider's readiness,
 * and give the provider a completion that may move the interstitial timer before it tells the
 * caller. OnPause turns a long enough absence into an app-open advert unless a flag holds it back.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Dovrane.Master;

/// <summary>The advert rules, as functions of the settings, the state and the provider they are given.</summary>
public static class AdsLogic
{
    /// <summary>
    /// Only the presence of this key is tested, not its value; once it is saved, later starts use
    /// the ordinary interstitial cooldown.
    /// </summary>
    public const string FIRST_OPEN = "FIRST_OPEN";
    public const string AGE_RESTRICTION = "AGE_RESTRICTION";

    /// <summary>
    /// The single formats that AddCallback and RemoveCallback walk through; a format left out of
    /// this list would get no table entry from them.
    /// </summary>
    static readonly AdType[] members = { AdType.Interstitial, AdType.Rewarded, AdType.Banner, AdType.AppOpen };

    /// <summary>
    /// Sets the interstitial timer to the start time, so the first cooldown runs from start-up.
    /// With the default settings a first session waits 90 seconds and a later one 60.
    /// </summary>
    public static AdsState InitializeState(AdsSettings settings, IAdsProvider provider, ISave save, float time, bool isInternetReachable)
    {
        // Read before the key is written below; the other way round, no session would count as the
        // first.
        bool opened = save.HasKey(FIRST_OPEN);
        var state = new AdsState
        {
            SkipModeActive = false,
            LastInterstitialTime = time,
            LastPausedTime = time,
            Time = time,
            InternetReachable = isInternetReachable,
            FirstInterFirstSession = !opened,
            ShowBanner = settings.ShowBannerOnStart,
            InterstitialCooldown = opened ? settings.InterCooldown : settings.FirstInterFirstSessionCooldown,
        };
        if (!opened) save.SetInt(FIRST_OPEN, 1);
        provider.Initialize(settings);
        provider.SetAgeRestriction(save.HasKey(AGE_RESTRICTION) && save.GetInt(AGE_RESTRICTION, 0) == 1);
        return state;
    }

    /// <summary>Loads the listed formats one after another; one whose load never completes holds back the rest.</summary>
    public static void PreloadAds(AdsSettings settings, AdsState state, IAdsProvider provider)
    {
        // The list is walked by a chain of callbacks: LoadAt starts one load and its completion
        // calls LoadAt with the next index. The chain ends when the index reaches the list's
        // length, so an empty list loads nothing.
        var list = settings.AppLovin.AutoLoad;
        void LoadAt(int index)
        {
            if (index >= list.Count) return;
            var type = list[index];
            provider.LoadAd(type, () =>
            {
                Log(settings, "[Ads] " + type + " loaded!");
                // ShowBanner is read when the load completes, so a HideBanner call made in the
                // meantime keeps the strip hidden.
                if (type == AdType.Banner && state.ShowBanner) provider.ShowBanner(null);
                LoadAt(index + 1);
            });
            Log(settings, "[Ads] " + type + " loading...");
        }
        LoadAt(0);
    }

    /// <summary>
    /// Copies the clock and the connection into the state once per call; the cooldown rules read
    /// this copy and stand still between calls.
    /// </summary>
    public static void OnUpdate(AdsState state, IAdsProvider provider)
    {
        state.Time = Engine.Time.realtimeSinceStartup;
        state.InternetReachable = Network.HasConnection;
        provider.Update();
    }

    /// <summary>
    /// Leaving the app stores the time, and coming back compares against it. With a cooldown of
    /// 180, an app paused at 100 shows nothing on a return at 280, because 180 is not greater than
    /// 180, but tries an app-open advert at 281.
    /// </summary>
    public static void OnPause(AdsSettings settings, AdsState state, IAdsProvider provider, bool pause)
    {
        bool byAppOpen = state.PausedByAppOpenOrReward;
        state.Time = Engine.Time.realtimeSinceStartup;
        // Log checks the switch too; asking here first avoids building the text, and the state's
        // own string, when logging is off.
        if (settings.Log)
            Log(settings, string.Format(CultureInfo.InvariantCulture, "On pause:{0} {1} | elapsed:{2} | appopen cd:{3} | {4}",
                pause ? "True" : "False", byAppOpen ? "by app open" : "", state.Time - state.LastPausedTime, settings.AppOpenAdsCooldown, state));
        // The order of the branches matters: a requested skip is used up by the first return, even
        // one too short to have shown an advert.
        if (pause) state.LastPausedTime = state.Time;
        else if (state.SkipNextAppOpen) state.SkipNextAppOpen = false;
        else if (!state.PausedByAppOpenOrReward && state.Time - state.LastPausedTime > settings.AppOpenAdsCooldown)
            ShowAppOpen(settings, state, provider, false);
    }

    public static void ShowInterstitial(AdsSettings settings, AdsState state, IAdsProvider provider, Action<bool>? callback, string? placement)
    {
        Log(settings, "Show inter | " + state);
        // Equality lets the advert through. With a cooldown of 60 and the last advert at 100, a
        // call at 159 gets false and one at 160 goes on.
        if (!(state.InterstitialCooldown > state.Time - state.LastInterstitialTime))
            ShowInterstitialWithoutCooldown(settings, state, provider, callback, placement);
        else callback?.Invoke(false);
    }

    /// <summary>
    /// Ignores the timer but still restarts it when the completion reports true.
    /// </summary>
    public static void ShowInterstitialWithoutCooldown(AdsSettings settings, AdsState state, IAdsProvider provider, Action<bool>? callback, string? placement)
    {
        Log(settings, "Show inter w/o cooldown | " + state);
        // Updates the state before the callback runs, so a caller that asks for the remaining
        // cooldown there sees the new one. A false result leaves the timer and the first-session
        // flag as they were, and the next attempt is not delayed.
        void Complete(bool shown)
        {
            Log(settings, "Interstitial completed with " + shown + " | " + state);
            if (shown)
            {
                state.LastInterstitialTime = state.Time;
                state.FirstInterFirstSession = false;
                state.InterstitialCooldown = settings.InterCooldown;
            }
            callback?.Invoke(shown);
        }
        // Skipped adverts count as shown: the caller gets true and the cooldown restarts, so game
        // flow that waits for the result goes on as usual.
        if (state.SkipModeActive || state.NoAdsActive)
        {
            Complete(true);
            return;
        }
        placement = VerifyPlacementNotEmpty(placement, settings);
        if (!provider.IsAdReady(AdType.Interstitial))
        {
            Complete(false);
            return;
        }
        provider.ShowInterstitial(Complete, placement);
    }

    public static void ShowRewarded(AdsSettings settings, AdsState state, IAdsProvider provider, Action<bool>? callback, string? placement)
    {
        Log(settings, "Show reward | " + state);
        // In fallback mode the other method takes over the whole request, including the skip-mode
        // check and the callback.
        if (state.AllRewardsFallback)
        {
            ShowRewardedWithFallback(settings, state, provider, callback, placement);
            return;
        }
        // These lines are written whatever the log switch says: scripted runs read them.
        if (state.SkipModeActive)
        {
            EngineLog.Log("[Ads] rewarded " + placement + " skipped");
            callback?.Invoke(true);
            return;
        }
        placement = VerifyPlacementNotEmpty(placement, settings);
        if (provider.IsAdReady(AdType.Rewarded))
        {
            // Set before the show because the advert may itself pause the app; OnPause sees the
            // flag on the return and starts no app-open advert.
            state.PausedByAppOpenOrReward = true;
            EngineLog.Log("[Ads] rewarded " + placement + " shown");
            provider.ShowRewarded(RewardCompletion(settings, state, callback), placement);
        }
        else
        {
            EngineLog.Log("[Ads] rewarded " + placement + " is not available");
            callback?.Invoke(false);
        }
    }

    /// <summary>
    /// Tries a rewarded advert, then an interstitial, and passes both the same completion, so the
    /// caller can't tell which one answered. The interstitial cooldown is not checked here.
    /// </summary>
    public static void ShowRewardedWithFallback(AdsSettings settings, AdsState state, IAdsProvider provider, Action<bool>? callback, string? placement)
    {
        Log(settings, "Show reward with fallback | " + state);
        if (state.SkipModeActive)
        {
            callback?.Invoke(true);
            return;
        }
        placement = VerifyPlacementNotEmpty(placement, settings);
        var complete = RewardCompletion(settings, state, callback);
        if (provider.IsAdReady(AdType.Rewarded))
        {
            state.PausedByAppOpenOrReward = true;
            provider.ShowRewarded(complete, placement);
        }
        // No-ads reasons are not asked here: the fallback stands in for a reward.
        else if (provider.IsAdReady(AdType.Interstitial)) provider.ShowInterstitial(complete, placement);
        else complete(false);
    }

    /// <summary>
    /// Builds the completion for both rewarded paths. If the setting is on, it restarts the
    /// interstitial timer with the after-reward cooldown, which stays in force until another
    /// completion or UpdateCurrentInterCooldowns replaces it.
    /// </summary>
    static Action<bool> RewardCompletion(AdsSettings settings, AdsState state, Action<bool>? callback) => earned =>
    {
        Log(settings, "Reward completed with " + earned + " | " + state);
        if (settings.DropInterTimerAfterRewarded)
        {
            state.LastInterstitialTime = state.Time;
            state.FirstInterFirstSession = false;
            state.InterstitialCooldown = settings.InterCooldownAfterReward;
        }
        callback?.Invoke(earned);
    };

    public static bool IsAdReady(AdsSettings settings, AdsState state, IAdsProvider provider, AdType type)
    {
        if (type == AdType.Rewarded)
        {
            // With the fallback on, either format can serve the request, so one of them being
            // ready is enough.
            if (state.AllRewardsFallback)
                return state.SkipModeActive || provider.IsAdReady(AdType.Rewarded) || provider.IsAdReady(AdType.Interstitial);
            return provider.IsAdReady(AdType.Rewarded);
        }
        // The cooldown comes before skip mode, so an interstitial still cooling down is reported
        // as not ready even when adverts are skipped.
        if (type == AdType.Interstitial && state.InterstitialCooldown > state.Time - state.LastInterstitialTime) return false;
        if (state.SkipModeActive) return true;
        return provider.IsAdReady(type);
    }

    public static void ShowBanner(AdsSettings settings, AdsState state, IAdsProvider provider, string? placement)
    {
        if (state.SkipModeActive || state.NoAdsActive) return;
        placement = string.IsNullOrEmpty(placement) ? settings.BannerDefaultPlacement : placement;
        // Records the wish before any load starts; the load's completion reads it again, and
        // HideBanner can withdraw it while the load is running.
        state.ShowBanner = true;
        if (provider.IsAdReady(AdType.Banner)) provider.ShowBanner(placement);
        else provider.LoadAd(AdType.Banner, () =>
        {
            if (state.ShowBanner) provider.ShowBanner(placement);
        });
    }

    public static void HideBanner(AdsState state, IAdsProvider provider)
    {
        state.ShowBanner = false;
        provider.HideBanner();
    }

    public static void ShowAppOpen(AdsSettings settings, AdsState state, IAdsProvider provider, bool ignoreIosCondition)
    {
        bool iphone = false; // this platform is never the phone the condition is about
        // With iphone false the first group is false and ignoreIosCondition changes nothing; the
        // settings switch, skip mode and the no-ads reasons decide.
        if (iphone && state.ShowBanner && !ignoreIosCondition || !settings.AppOpenAdsActive || state.SkipModeActive || state.NoAdsActive)
        {
            Log(settings, "AppOpen not shown. Condition is false");
            return;
        }
        if (provider.IsAdReady(AdType.AppOpen))
        {
            // Without the flag, an app-open advert that kept the app paused beyond the cooldown
            // could bring up another one on the return.
            state.PausedByAppOpenOrReward = true;
            provider.ShowAppOpen(() => Log(settings, "App open completed | " + state), settings.AppOpenPlacement);
            Log(settings, "AppOpen shown.");
        }
        else Log(settings, "AppOpen not shown. Is not ready");
    }

    public static void ResetInterstitialCooldown(AdsState state) => state.LastInterstitialTime = state.Time;

    /// <summary>
    /// With a cooldown of 60 and the last advert at 100, this gives 30 at time 130; at 200 the sum
    /// is -40 and the result is held at 0.
    /// </summary>
    public static float GetInterstitialCooldownRemainder(AdsState state)
        => Math.Max(0f, state.InterstitialCooldown - (state.Time - state.LastInterstitialTime));

    /// <summary>
    /// Changes only the current cooldown, not the settings; the next interstitial reported as shown
    /// puts the settings' value back.
    /// </summary>
    public static void UpdateCurrentInterCooldowns(AdsState state, float firstInterFirstSession, float other)
        => state.InterstitialCooldown = state.FirstInterFirstSession ? firstInterFirstSession : other;

    public static void SetAgeRestriction(ISave save, IAdsProvider provider, bool isAgeRestricted)
    {
        // Stored as 1 or 0 so that InitializeState can hand the same choice to the provider at the
        // next start.
        save.SetInt(AGE_RESTRICTION, isAgeRestricted ? 1 : 0);
        provider.SetAgeRestriction(isAgeRestricted);
    }

    public static void SetRewardsFallbackMode(AdsState state, bool value) => state.AllRewardsFallback = value;

    public static void SetAppOpenEnabled(AdsSettings settings, bool value) => settings.AppOpenAdsActive = value;

    public static void SetInterCooldownAfterReward(AdsSettings settings, int value) => settings.InterCooldownAfterReward = value;

    /// <summary>Debug builds only: a release build must never hand out every reward without an advert.</summary>
    [Conditional("DEBUG")]
    public static void SetSkipMode(AdsState state, bool value) => state.SkipModeActive = value;

    public static void SkipNextAppOpen(AdsState state) => state.SkipNextAppOpen = true;

    /// <summary>
    /// Reasons are bits, so several can hold at once: adding 1 and then 4 gives 5, and removing 1
    /// leaves 4, which still blocks adverts.
    /// </summary>
    public static void AddNoAdsReasons(AdsState state, IAdsProvider provider, int reasons)
    {
        state.NoAdsReasons |= reasons;
        provider.HideBanner();
    }

    public static void RemoveNoAdsReasons(AdsSettings settings, AdsState state, IAdsProvider provider, int reasons)
    {
        state.NoAdsReasons &= ~reasons;
        // The banner returns only when the last reason is gone.
        if (state.NoAdsReasons == 0 && settings.ShowBannerOnStart) provider.ShowBanner(null);
    }

    /// <summary>
    /// One shared bit is enough: with 5 stored, asking for 6 is true because both contain 4.
    /// </summary>
    public static bool HasNoAdsReasons(AdsState state, int reasons) => (state.NoAdsReasons & reasons) != 0;

    public static bool HasAnyNoAdsReason(AdsState state) => state.NoAdsReasons != 0;

    /// <summary>Logs the completion and clears the flag that keeps an app-open advert off the return from it.</summary>
    public static void OnAdCompleted(AdsSettings settings, AdsState state, IAdsProvider provider, AdType type)
    {
        if (settings.Log)
            Log(settings, string.Format(CultureInfo.InvariantCulture, "Ad {0} shown {1} with {2}", type, type, state.Time - state.LastPausedTime));
        state.PausedByAppOpenOrReward = false;
    }

    public static string VerifyPlacementNotEmpty(string? placement, AdsSettings settings)
        => string.IsNullOrEmpty(placement) ? settings.AdsDefaultPlacement : placement;

    public static void Log(AdsSettings settings, string message)
    {
        if (settings.Log) EngineLog.Log("[Ads] " + message);
    }

    /// <summary>Adds <paramref name="callback"/> to the entry of every format whose bits lie inside <paramref name="types"/>.</summary>
    public static void AddCallback<T>(Dictionary<AdType, T?> table, AdType types, T callback) where T : Delegate
    {
        foreach (var member in members)
        {
            // Skips a format that has a bit outside the requested set; a request for Interstitial
            // and Banner together passes over Rewarded and AppOpen.
            if ((member & ~types) != 0) continue;
            table[member] = table.TryGetValue(member, out var entry) && entry is not null ? (T)Delegate.Combine(entry, callback) : callback;
        }
    }

    /// <summary>An entry emptied by a removal stays in the table and calls nothing.</summary>
    public static void RemoveCallback<T>(Dictionary<AdType, T?> table, AdType types, T callback) where T : Delegate
    {
        foreach (var member in members)
        {
            if ((member & ~types) != 0 || !table.TryGetValue(member, out var entry)) continue;
            // Delegate.Remove takes out the last matching callback and gives null when none is
            // left, a case AddCallback treats like a missing entry.
            table[member] = (T?)Delegate.Remove(entry, callback);
        }
    }
}
