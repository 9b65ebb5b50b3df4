/*
 * An IAdsProvider without an SDK, time or queue: it notes the calls it gets and leaves every
 * outcome to the test. A load or show only stores its callback, and the test later completes it
 * through Complete, LastShow or LastAppOpen. Events are raised by the test too, through
 * FinishInitialising and the Raise methods, so a show alone never reports a start or a completion.
 */
using Dovrane.Master;
using Engine;

namespace Game.Tests.services.hub;

#pragma warning disable CS0067 // the events a test doesn't raise

/// <summary>A provider that answers readiness as told and keeps every show's callback for the test to answer.</summary>
sealed class RecordingProvider : IAdsProvider
{
    public event Action? OnInitialized;
    public event Action<AdType, AdRevenueData>? OnAdRevenue;
    public event Action<AdType, string>? OnAdStarted;
    public event Action<AdType, string>? OnAdCompleted;
    public event Action<AdType, string, string>? OnAdError;
    public event Action<AdType>? OnAdLoaded;
    public event Action<string>? OnLocalAdCompleted;
    public event Action<bool>? OnBannerState;
    public event Action<AdType, string>? OnAdRequestFailed;

    public readonly HashSet<AdType> Ready = new();
    public readonly List<string> Calls = new();
    /// <summary>
    /// Holds one callback per type; a second load of the same type before Complete replaces the
    /// first.
    /// </summary>
    public readonly Dictionary<AdType, Action> PendingLoads = new();
    /// <summary>
    /// Shared by interstitial and rewarded shows, so it holds the later of the two.
    /// </summary>
    public Action<bool>? LastShow;
    public Action? LastAppOpen;
    /// <summary>
    /// Stays null until SetAgeRestriction is called, which keeps "never set" apart from false.
    /// </summary>
    public bool? AgeRestriction;

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Only notes the call; IsInitialized stays false until the test calls FinishInitialising.
    /// </summary>
    public void Initialize(AdsSettings settings) => Calls.Add("initialize");

    public void FinishInitialising()
    {
        // Set before the event, so that a handler asking for the state already sees true.
        IsInitialized = true;
        OnInitialized?.Invoke();
    }

    public void LoadAd(AdType type, Action onComplete)
    {
        Calls.Add("load " + type);
        PendingLoads[type] = onComplete;
    }

    /// <summary>The load of <paramref name="type"/> completes.</summary>
    public void Complete(AdType type)
    {
        // Throws when no load of the type is waiting, which exposes a load the test expected but
        // didn't get.
        var done = PendingLoads[type];
        // Removed before the callback runs, because the callback may ask for the same type again
        // and that new entry must survive.
        PendingLoads.Remove(type);
        done();
    }

    public bool IsAdReady(AdType type) => Ready.Contains(type);

    public Rect GetBannerRect(float scaleFactor, float marginTop, float marginSides, float marginBottom) => default;

    public void ShowBanner(string? placement) => Calls.Add("show banner " + placement);

    public void HideBanner() => Calls.Add("hide banner");

    public void ShowAppOpen(Action? callback, string placement)
    {
        Calls.Add("show appopen " + placement);
        LastAppOpen = callback;
    }

    public void ShowInterstitial(Action<bool>? callback, string placement)
    {
        Calls.Add("show interstitial " + placement);
        LastShow = callback;
    }

    public void ShowRewarded(Action<bool>? callback, string placement)
    {
        Calls.Add("show rewarded " + placement);
        LastShow = callback;
    }

    public void SetAgeRestriction(bool isAgeRestriction) => AgeRestriction = isAgeRestriction;

    public void Update() { }

    public void RaiseCompleted(AdType type, string placement) => OnAdCompleted?.Invoke(type, placement);

    public void RaiseStarted(AdType type, string placement) => OnAdStarted?.Invoke(type, placement);
}
