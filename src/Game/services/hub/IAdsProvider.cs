using Engine;

namespace Dovrane.Master;

/// <summary>An advert provider: the facade's rules sit above it, an advert SDK below.</summary>
public interface IAdsProvider
{
    event Action OnInitialized;
    event Action<AdType, AdRevenueData> OnAdRevenue;
    event Action<AdType, string> OnAdStarted;
    event Action<AdType, string> OnAdCompleted;
    event Action<AdType, string, string> OnAdError;
    event Action<AdType> OnAdLoaded;
    event Action<string> OnLocalAdCompleted;
    event Action<bool> OnBannerState;
    event Action<AdType, string> OnAdRequestFailed;

    bool IsInitialized { get; }

    /// <summary>Starts the SDK; it completes later through <see cref="OnInitialized"/>.</summary>
    void Initialize(AdsSettings settings);

    /// <summary>Calls <paramref name="onComplete"/> once an advert of <paramref name="type"/> is ready; maybe never.</summary>
    void LoadAd(AdType type, Action onComplete);

    bool IsAdReady(AdType type);

    Rect GetBannerRect(float scaleFactor, float marginTop, float marginSides, float marginBottom);

    void ShowBanner(string? placement);

    void HideBanner();

    void ShowAppOpen(Action? callback, string placement);

    void ShowInterstitial(Action<bool>? callback, string placement);

    /// <summary><paramref name="callback"/> hears true only when the reward was earned.</summary>
    void ShowRewarded(Action<bool>? callback, string placement);

    void SetAgeRestriction(bool isAgeRestriction);

    /// <summary>Once a frame: the queued SDK callbacks run here, on the main thread.</summary>
    void Update();
}
