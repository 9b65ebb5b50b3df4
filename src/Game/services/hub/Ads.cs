/*
 * Joins the game, the advert rules and the provider, and holds the settings, state and callback
 * tables they share. Initialize must come first: it installs the provider, builds the state and
 * hooks the engine's pause and update events. Requests then go to AdsLogic together with the
 * shared objects. Provider events come back through the Invoke methods and OnAdCompleted, which
 * look up the callbacks by advert type. Until a provider exists, requests that take a callback are
 * answered at once, while some settings are still stored for later.
 */
using System.Diagnostics;
using Engine;

namespace Dovrane.Master;

/// <summary>
/// The advert facade: every advert request of the game comes here, the rules of <see cref="AdsLogic"/> decide, the
/// provider shows. Before the hub has started there is no provider and nothing is ready.
/// </summary>
public static class Ads
{
    public static event Action<bool>? OnBannerState;

    /// <summary>
    /// Settings and State are replaced as whole objects by Initialize and by the reset, so read
    /// them through these properties instead of keeping a reference.
    /// </summary>
    public static AdsSettings Settings { get; private set; } = new();
    public static AdsState State { get; private set; } = new();
    /// <summary>
    /// The four tables are looked up with the single type the provider reports. An absent key and a
    /// null entry both mean that nobody listens.
    /// </summary>
    public static Dictionary<AdType, Action<string>?> StartedCallbacks { get; private set; } = new();
    public static Dictionary<AdType, Action<string>?> CompletedCallbacks { get; private set; } = new();
    public static Dictionary<AdType, Action<string, string>?> ErrorCallbacks { get; private set; } = new();
    public static Dictionary<AdType, Action<AdRevenueData>?> RevenueCallbacks { get; private set; } = new();

    /// <summary>
    /// Its being null is the test for "not started" throughout the class. Assign it through
    /// Provider, which attaches the event handlers.
    /// </summary>
    static IAdsProvider? provider;

    /// <summary>
    /// Statics outlive a run, so the reset puts each one back to its starting value; a new static
    /// field needs a line here too.
    /// </summary>
    static Ads() => Runtime.RegisterReset(static () =>
    {
        OnBannerState = null;
        Settings = new AdsSettings();
        State = new AdsState();
        StartedCallbacks = new();
        CompletedCallbacks = new();
        ErrorCallbacks = new();
        RevenueCallbacks = new();
        provider = null;
    });

    /// <summary>Null until <see cref="Initialize"/>.</summary>
    public static IAdsProvider? Provider
    {
        get => provider;
        set
        {
            // The old provider is detached first, so its late events no longer arrive, and
            // assigning the same provider twice doesn't double the handlers. Each event in this
            // list must also appear in the one that attaches.
            if (provider is not null)
            {
                provider.OnAdStarted -= InvokeStarted;
                provider.OnAdCompleted -= OnAdCompleted;
                provider.OnAdError -= InvokeError;
                provider.OnAdRevenue -= InvokeRevenue;
                provider.OnBannerState -= InvokeOnBanner;
            }
            provider = value;
            if (provider is null) return;
            provider.OnAdStarted += InvokeStarted;
            provider.OnAdCompleted += OnAdCompleted;
            provider.OnAdError += InvokeError;
            provider.OnAdRevenue += InvokeRevenue;
            provider.OnBannerState += InvokeOnBanner;
        }
    }

    /// <summary>
    /// True as soon as a provider is assigned; it doesn't tell whether the provider has finished
    /// its own start-up.
    /// </summary>
    public static bool IsInitialized => provider is not null;

    public static void Initialize(AdsSettings settings) => Initialize(settings, new AppLovinAds());

    /// <summary>The start-up with a provider of the caller's, for tests.</summary>
    public static void Initialize(AdsSettings settings, IAdsProvider adsProvider)
    {
        // Settings come first because both the preload handler and InitializeState read them.
        Settings = settings;
        // Every listener list starts empty, so callbacks and banner listeners have to be
        // registered after this call; earlier ones are dropped.
        OnBannerState = null;
        StartedCallbacks = new();
        CompletedCallbacks = new();
        ErrorCallbacks = new();
        RevenueCallbacks = new();
        Provider = adsProvider;
        // Preloading waits until the provider reports that it is ready. Settings and State are
        // read when that event is raised, not now, so the handler uses whichever objects are
        // current then. It is attached before InitializeState receives the provider, so an event
        // raised from there on is heard.
        adsProvider.OnInitialized += () => AdsLogic.PreloadAds(Settings, State, adsProvider);
        State = AdsLogic.InitializeState(Settings, adsProvider, Save.Implementation, Engine.Time.realtimeSinceStartup,
            Application.internetReachability != NetworkReachability.NotReachable);
        // There is no screen to keep awake here; the value is kept for the platform.
        Screen.sleepTimeout = settings.NeverSleep ? -1 : settings.SleepTimeout;
        // From here on the engine drives the rules: pauses and frames reach AdsLogic through the
        // two methods below.
        EngineEvents.OnPause += OnPause;
        EngineEvents.OnUpdate += OnUpdate;
    }

    /// <summary>
    /// These eight only pick the table and leave the handling of the mask to AdsLogic. To remove a
    /// callback, pass the same delegate, since a new lambda with the same body is not equal to it.
    /// </summary>
    public static void AddStartedCallback(AdType types, Action<string> callback) => AdsLogic.AddCallback(StartedCallbacks, types, callback);
    public static void AddCompletedCallback(AdType types, Action<string> callback) => AdsLogic.AddCallback(CompletedCallbacks, types, callback);
    public static void AddErrorCallback(AdType types, Action<string, string> callback) => AdsLogic.AddCallback(ErrorCallbacks, types, callback);
    public static void AddRevenueCallback(AdType types, Action<AdRevenueData> callback) => AdsLogic.AddCallback(RevenueCallbacks, types, callback);
    public static void RemoveStartedCallback(AdType types, Action<string> callback) => AdsLogic.RemoveCallback(StartedCallbacks, types, callback);
    public static void RemoveCompletedCallback(AdType types, Action<string> callback) => AdsLogic.RemoveCallback(CompletedCallbacks, types, callback);
    public static void RemoveErrorCallback(AdType types, Action<string, string> callback) => AdsLogic.RemoveCallback(ErrorCallbacks, types, callback);
    public static void RemoveRevenueCallback(AdType types, Action<AdRevenueData> callback) => AdsLogic.RemoveCallback(RevenueCallbacks, types, callback);

    /// <summary>
    /// False before Initialize, whatever the type.
    /// </summary>
    public static bool IsAdReady(AdType type) => provider is not null && AdsLogic.IsAdReady(Settings, State, provider, type);

    public static void ShowInterstitial(Action<bool>? callback, string placement)
    {
        // The refusal is reported at once, so a caller that continues its flow in the callback
        // isn't left waiting.
        if (provider is null) callback?.Invoke(false);
        else AdsLogic.ShowInterstitial(Settings, State, provider, callback, placement);
    }

    public static void ShowInterstitialWithoutCooldown(Action<bool>? callback, string placement)
    {
        if (provider is null) callback?.Invoke(false);
        else AdsLogic.ShowInterstitialWithoutCooldown(Settings, State, provider, callback, placement);
    }

    /// <summary>Answers true when the reward is earned; a missing callback is not called.</summary>
    public static void ShowRewarded(Action<bool>? callback, string placement)
    {
        if (provider is not null)
        {
            AdsLogic.ShowRewarded(Settings, State, provider, callback, placement);
            return;
        }
        // Before the hub has started only skip mode can answer.
        EngineLog.Log("[Ads] rewarded " + placement + (State.SkipModeActive ? " skipped" : " is not available"));
        // Runs synchronously, before ShowRewarded returns; true here means that skip mode grants
        // the reward without an advert.
        callback?.Invoke(State.SkipModeActive);
    }

    public static void ShowRewardedWithFallback(Action<bool>? callback, string placement)
    {
        // Without a provider there is no fallback to try, so skip mode alone decides, as in
        // ShowRewarded.
        if (provider is null) callback?.Invoke(State.SkipModeActive);
        else AdsLogic.ShowRewardedWithFallback(Settings, State, provider, callback, placement);
    }

    public static void ShowBanner(string? placement)
    {
        if (provider is not null) AdsLogic.ShowBanner(Settings, State, provider, placement);
    }

    public static void HideBanner()
    {
        if (provider is not null) AdsLogic.HideBanner(State, provider);
    }

    /// <summary>
    /// Answers from the flag in the state and doesn't ask the provider.
    /// </summary>
    public static bool IsBannerShown() => State.ShowBanner;

    public static void ShowAppOpen(bool ignoreIosCondition)
    {
        if (provider is not null) AdsLogic.ShowAppOpen(Settings, State, provider, ignoreIosCondition);
    }

    public static void ResetInterstitialCooldown() => AdsLogic.ResetInterstitialCooldown(State);

    public static float GetInterstitialCooldownRemainder() => AdsLogic.GetInterstitialCooldownRemainder(State);

    public static void UpdateCurrentInterCooldowns(float firstInterFirstSession, float other) => AdsLogic.UpdateCurrentInterCooldowns(State, firstInterFirstSession, other);

    public static void SetAgeRestriction(bool isAgeRestricted)
    {
        // The choice can be made before the hub starts: without a provider to tell, it is only
        // saved, as 1 or 0 under the same key class that the rules define.
        if (provider is not null) AdsLogic.SetAgeRestriction(Save.Implementation, provider, isAgeRestricted);
        else Save.SetInt(AdsLogic.AGE_RESTRICTION, isAgeRestricted ? 1 : 0);
    }

    public static void SetRewardsFallbackMode(bool value) => AdsLogic.SetRewardsFallbackMode(State, value);

    public static void SetAppOpenEnabled(bool value) => AdsLogic.SetAppOpenEnabled(Settings, value);

    public static void SetInterCooldownAfterReward(int value) => AdsLogic.SetInterCooldownAfterReward(Settings, value);

    /// <summary>
    /// The setter's Conditional attribute removes calls to it from code compiled without DEBUG, so
    /// such callers leave this value unchanged.
    /// </summary>
    public static bool SkipMode => State.SkipModeActive;

    /// <summary>Debug builds only: a release build must never hand out every reward without an advert.</summary>
    [Conditional("DEBUG")]
    public static void SetSkipMode(bool value) => AdsLogic.SetSkipMode(State, value);

    public static void SkipNextAppOpen() => AdsLogic.SkipNextAppOpen(State);

    /// <summary>
    /// Lets callers use their own flags enum. The value is converted to int, and one that doesn't
    /// fit throws an OverflowException.
    /// </summary>
    public static void AddNoAdsReasons<T>(T reasons) where T : struct, Enum => AddNoAdsReasons(Convert.ToInt32(reasons));

    public static void RemoveNoAdsReasons<T>(T reasons) where T : struct, Enum => RemoveNoAdsReasons(Convert.ToInt32(reasons));

    public static void AddNoAdsReasons(int reasons)
    {
        // Reasons are bits in one int, so independent causes can overlap. Adding 1 and then 4
        // gives 5, and removing 4 leaves 1, which still counts as a reason. With a provider the
        // change goes through AdsLogic, which also receives the provider; without one only the
        // bits change.
        if (provider is not null) AdsLogic.AddNoAdsReasons(State, provider, reasons);
        else State.NoAdsReasons |= reasons;
    }

    public static void RemoveNoAdsReasons(int reasons)
    {
        if (provider is not null) AdsLogic.RemoveNoAdsReasons(Settings, State, provider, reasons);
        else State.NoAdsReasons &= ~reasons;
    }

    public static bool HasNoAdsReasons(int reasons) => AdsLogic.HasNoAdsReasons(State, reasons);

    public static bool HasAnyNoAdsReason() => AdsLogic.HasAnyNoAdsReason(State);

    public static void OnPause(bool pause)
    {
        if (provider is not null) AdsLogic.OnPause(Settings, State, provider, pause);
    }

    /// <summary>
    /// The frame time is not used; the signature has to match the engine's event.
    /// </summary>
    public static void OnUpdate(float deltaTime)
    {
        if (provider is not null) AdsLogic.OnUpdate(State, provider);
    }

    public static void InvokeStarted(AdType type, string placement)
    {
        if (StartedCallbacks.TryGetValue(type, out var entry)) entry?.Invoke(placement);
    }

    public static void OnAdCompleted(AdType type, string placement)
    {
        // The rules run before the listeners, so a completed callback sees the state as AdsLogic
        // left it.
        if (provider is not null) AdsLogic.OnAdCompleted(Settings, State, provider, type);
        if (CompletedCallbacks.TryGetValue(type, out var entry)) entry?.Invoke(placement);
    }

    public static void InvokeError(AdType type, string placement, string message)
    {
        if (ErrorCallbacks.TryGetValue(type, out var entry)) entry?.Invoke(placement, message);
    }

    /// <summary>
    /// Logged even when nobody listens for this type.
    /// </summary>
    public static void InvokeRevenue(AdType type, AdRevenueData data)
    {
        Log("Revenue " + data + " from " + type + " ad");
        if (RevenueCallbacks.TryGetValue(type, out var entry)) entry?.Invoke(data);
    }

    public static void InvokeOnBanner(bool shown) => OnBannerState?.Invoke(shown);

    public static void Log(string message) => AdsLogic.Log(Settings, message);
}
