/*
 * Builds one ad unit for each of four formats over the mediation SDK and turns the units'
 * callbacks into the provider's events. Initialize creates the units and starts the SDK;
 * OnSdkInitialized then initializes them and opens the gate that loading and showing check through
 * IsInitialized. LoadAd starts a load and polls for readiness in a coroutine, while the show
 * methods check readiness and hand the unit one delegate for the end and one for failure. Update
 * has to be called every frame, since it drives the units.
 */
using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Audio;

namespace Dovrane.Master;

/// <summary>
/// The advert provider over the mediation SDK: one unit per format, loads again after every show and failure, and
/// every callback that reaches code outside runs from the units' queues in <see cref="Update"/>.
/// </summary>
public sealed partial class AppLovinAds : IAdsProvider
{
    public event Action? OnInitialized;
    public event Action<AdType, AdRevenueData>? OnAdRevenue;
    public event Action<AdType, string>? OnAdStarted;
    public event Action<AdType, string>? OnAdRequestFailed;
    public event Action<AdType, string>? OnAdCompleted;
    public event Action<AdType, string, string>? OnAdError;
    public event Action<AdType>? OnAdLoaded;
    public event Action<string>? OnLocalAdCompleted;
    public event Action<bool>? OnBannerState;

    Dictionary<AdType, AdUnit> adUnits = new();
    /// <summary>
    /// Holds the same units as adUnits in a fixed order for the loops. It is empty until
    /// Initialize, so Update does nothing before then.
    /// </summary>
    AdUnit[] unitOrder = Array.Empty<AdUnit>();
    AdsSettings settings = new();

    /// <summary>The SDK the provider is built over; the desktop's is the stand-in.</summary>
    public static Func<IAdMediationSdk> CreateSdk = DefaultSdk;

    static IAdMediationSdk DefaultSdk() => new StandInAdSdk();

    /// <summary>
    /// Puts the default factory back on a runtime reset, so that a factory set earlier is not
    /// carried over.
    /// </summary>
    static AppLovinAds() => Runtime.RegisterReset(static () => CreateSdk = DefaultSdk);

    static readonly Regex versionSuffix = new(@"_\d+\.\d+\.\d+\.\d+", RegexOptions.CultureInvariant);

    public AppLovinAds() : this(CreateSdk()) { }

    public AppLovinAds(IAdMediationSdk sdk) => Sdk = sdk;

    public IAdMediationSdk Sdk { get; }

    public AdsSettings.AppLovinSettings Settings => settings.AppLovin;

    public bool IsInitialized { get; private set; }

    public IReadOnlyDictionary<AdType, AdUnit> Units => adUnits;

    public void Initialize(AdsSettings adsSettings)
    {
        settings = adsSettings;
        CreateUnits();
        // Units and handler must be in place before InitializeSdk, because the SDK may answer
        // inside that call and the handler walks unitOrder.
        Sdk.Initialized += OnSdkInitialized;
        Sdk.SetSdkKey(Settings.SdkKey);
        Sdk.InitializeSdk();
    }

    void CreateUnits()
    {
        var s = Settings;
        var interstitial = new Interstitial(Sdk);
        var rewarded = new Rewarded(Sdk);
        var banner = new Banner(Sdk)
        {
            BackgroundColor = s.BannerBackgroundColor,
            DisableAutoRefresh = s.DisableBannerAutoRefresh,
            IsAdaptive = s.AdaptiveBanner,
            Width = s.BannerWidth,
            AdViewPosition = s.BannerPosition,
        };
        var appOpen = new AppOpen(Sdk);
        interstitial.CopyIds(s.InterstitialId);
        rewarded.CopyIds(s.RewardedId);
        banner.CopyIds(s.BannerId);
        appOpen.CopyIds(s.AppOpenId);
        var map = new Dictionary<AdType, AdUnit>
        {
            [AdType.Interstitial] = interstitial,
            [AdType.Rewarded] = rewarded,
            [AdType.Banner] = banner,
            [AdType.AppOpen] = appOpen,
        };
        foreach (var (type, unit) in map)
        {
            var format = type;
            // The revenue callback does not name its format, so the loop's type is captured for
            // it; errors bring their own type.
            unit.OnRevenuePaid += data => OnRevenue(format, data);
            unit.OnError += (t, placement, message) => OnAdError?.Invoke(t, placement, message);
        }
        adUnits = map;
        unitOrder = new[] { interstitial, rewarded, banner, (AdUnit)appOpen };
    }

    void OnSdkInitialized()
    {
        // A repeated SDK callback is ignored, so units are initialized once and listeners hear
        // OnInitialized once.
        if (IsInitialized) return;
        // Nothing leaves this machine, so consent is given and nothing is sold.
        Sdk.SetHasUserConsent(true);
        Sdk.SetDoNotSell(false);
        foreach (var unit in unitOrder) unit.Initialize();
        // Set after the units are initialized, so IsAdReady stays false until then, and before the
        // event, so a listener can load or show from its handler.
        IsInitialized = true;
        OnInitialized?.Invoke();
    }

    /// <summary>
    /// Returns without ever calling onComplete if the SDK is not up, the type has no unit or its id
    /// is invalid. Each accepted call runs its own wait, so two calls for one type raise OnAdLoaded
    /// twice.
    /// </summary>
    public void LoadAd(AdType type, Action onComplete)
    {
        if (!IsInitialized || !adUnits.TryGetValue(type, out var unit)) return;
        if (!unit.IsIdValid)
        {
            EngineLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "ID of ad  {0} is not valid", type));
            return;
        }
        unit.Load();
        Coroutines.Run(WaitForLoad(type, onComplete));
    }

    // Counted in game time, so at time scale 0 the wait never ends.
    IEnumerator WaitForLoad(AdType type, Action onComplete)
    {
        float waited = 0f;
        while (true)
        {
            yield return null;
            waited += Engine.Time.deltaTime;
            // Readiness is checked only when a full second has built up, and the surplus is
            // dropped. With frames of 0.4 s the sum goes 0.4, 0.8, 1.2, so the third frame checks
            // and a miss starts again from 0. Even an advert that is already ready waits this
            // long.
            if (waited < 1f) continue;
            if (IsAdReady(type)) break;
            waited = 0f;
        }
        yield return null;
        OnAdLoaded?.Invoke(type);
        onComplete?.Invoke();
    }

    public bool IsAdReady(AdType type) => IsInitialized && adUnits.TryGetValue(type, out var unit) && unit.IsReady();

    /// <summary>
    /// The callback hears false when the SDK is not up, no advert is ready or the show fails, and
    /// true when it ends. Only the not-ready case raises OnAdRequestFailed.
    /// </summary>
    public void ShowInterstitial(Action<bool>? callback, string placement)
    {
        if (!IsInitialized) { callback?.Invoke(false); return; }
        if (!IsAdReady(AdType.Interstitial))
        {
            OnAdRequestFailed?.Invoke(AdType.Interstitial, placement);
            callback?.Invoke(false);
            return;
        }
        // Raised before the unit is asked to show, so a false result can still follow it. Events
        // carry the caller's placement; only the SDK gets the versioned one.
        OnAdStarted?.Invoke(AdType.Interstitial, placement);
        adUnits[AdType.Interstitial].Show(() =>
        {
            callback?.Invoke(true);
            OnAdCompleted?.Invoke(AdType.Interstitial, placement);
        }, () => callback?.Invoke(false), GetPlacementForAd(placement));
    }

    public void ShowRewarded(Action<bool>? callback, string placement)
    {
        if (!IsInitialized) { callback?.Invoke(false); return; }
        if (!IsAdReady(AdType.Rewarded))
        {
            OnAdRequestFailed?.Invoke(AdType.Rewarded, placement);
            callback?.Invoke(false);
            return;
        }
        // The unit reports whether the reward was earned. An advert that ends without it gives the
        // callback false and raises no OnAdCompleted.
        OnAdStarted?.Invoke(AdType.Rewarded, placement);
        ((Rewarded)adUnits[AdType.Rewarded]).ShowRewarded(earned =>
        {
            callback?.Invoke(earned);
            if (earned) OnAdCompleted?.Invoke(AdType.Rewarded, placement);
        }, () => callback?.Invoke(false), GetPlacementForAd(placement));
    }

    /// <summary>
    /// The callback carries no result: it means only that the caller may go on, whether the advert
    /// was shown, failed or was not ready.
    /// </summary>
    public void ShowAppOpen(Action? callback, string placement)
    {
        if (!IsInitialized) { callback?.Invoke(); return; }
        if (!IsAdReady(AdType.AppOpen))
        {
            OnAdRequestFailed?.Invoke(AdType.AppOpen, placement);
            callback?.Invoke();
            return;
        }
        OnAdStarted?.Invoke(AdType.AppOpen, placement);
        // Both delegates lead to Once, and the flag lets only the first call through. It is set
        // before the event and callback run, so a nested call does nothing.
        bool done = false;
        void Once()
        {
            if (done) return;
            done = true;
            OnAdCompleted?.Invoke(AdType.AppOpen, placement);
            callback?.Invoke();
        }
        adUnits[AdType.AppOpen].Show(Once, Once, GetPlacementForAd(placement));
    }

    public void ShowBanner(string? placement)
    {
        // Before the SDK is up the request is dropped with no event; afterwards a missing banner
        // is reported, with a null placement turned into an empty one.
        if (!IsInitialized) return;
        if (IsAdReady(AdType.Banner))
            adUnits[AdType.Banner].Show(() => OnBannerState?.Invoke(true), null, GetPlacementForAd(placement));
        else OnAdRequestFailed?.Invoke(AdType.Banner, placement ?? "");
    }

    public void HideBanner()
    {
        if (adUnits.TryGetValue(AdType.Banner, out var banner)) banner.TryHide(() => OnBannerState?.Invoke(false));
    }

    /// <summary>
    /// Gives the room a bottom-centre banner takes, in units divided by scaleFactor; another
    /// position gives an empty rect. With scale 2, density 2, height 50, width 320, margins 10, 20
    /// and 10 and a safe area y of 30, h is 100 and w is 640, so the result is (0, 55, 330, 75).
    /// </summary>
    public Rect GetBannerRect(float scaleFactor, float marginTop, float marginSides, float marginBottom)
    {
        if (scaleFactor == 0f) throw new ArgumentException("Divide by zero", nameof(scaleFactor));
        if (Settings.BannerPosition != AdViewPosition.BottomCenter) return new Rect(0, 0, 0, 0);
        float s = Screen.safeArea.y;
        float d = Sdk.ScreenDensity;
        float h = Sdk.GetAdaptiveBannerHeight(-1) * d;
        float w = Settings.BannerWidth * d;
        return new Rect(0, (marginTop + h) / scaleFactor, (w + marginSides) / scaleFactor, (s + marginBottom + marginTop + h) / scaleFactor);
    }

    /// <summary>
    /// Reaches only units that already exist, so it has to be called after Initialize.
    /// </summary>
    public void SetAgeRestriction(bool isAgeRestriction)
    {
        foreach (var unit in unitOrder) unit.IsAgeRestriction = isAgeRestriction;
    }

    public void Update()
    {
        var units = unitOrder;
        for (int i = 0; i < units.Length; i++) units[i].Update();
    }

    /// <summary>The self-promotion screen, with the game's sound and time held while it shows.</summary>
    public void ShowLocalAd(Action? callback, string placement)
    {
        // The values are read before they are zeroed, because Hidden puts back exactly these.
        float volume = AudioListener.volume;
        bool paused = AudioListener.pause;
        float timeScale = Engine.Time.timeScale;
        AudioListener.volume = 0f;
        AudioListener.pause = true;
        Engine.Time.timeScale = 0f;
        void Hidden()
        {
            // Unsubscribing first makes this handler serve one showing only. Sound and time are
            // restored before the event and callback, so their code runs in the normal state.
            LocalAd.OnHide -= Hidden;
            AudioListener.volume = volume;
            AudioListener.pause = paused;
            Engine.Time.timeScale = timeScale;
            OnLocalAdCompleted?.Invoke(placement);
            callback?.Invoke();
        }
        LocalAd.OnHide += Hidden;
        LocalAd.Show();
    }

    /// <summary>What the SDK gets: the caller's placement with the app's version.</summary>
    public string? GetPlacementForAd(string? placement)
        => string.IsNullOrEmpty(placement) || !Settings.AddVersionToPlacement ? placement : placement + "_" + Application.version;

    /// <summary>Only a four-part version is taken off again.</summary>
    public string? GetPlacementForCallback(string? placement)
        => string.IsNullOrEmpty(placement) || !Settings.AddVersionToPlacement ? placement : versionSuffix.Replace(placement, "");

    void OnRevenue(AdType format, AdRevenueData data)
    {
        // Listeners get the placement as the game named it, without the version added for the SDK,
        // and never null.
        data.Placement = GetPlacementForCallback(data.Placement) ?? "";
        OnAdRevenue?.Invoke(format, data);
    }
}
