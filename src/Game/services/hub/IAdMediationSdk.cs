using Engine;

namespace Dovrane.Master;

/// <summary>
/// The calls and callbacks of the advert mediation SDK the provider is written against. Every callback names the
/// format and the unit id it is about; the SDK calls back on the main thread.
/// </summary>
public interface IAdMediationSdk
{
    event Action Initialized;
    event Action<AdFormat, string, AdInfo> Loaded;
    event Action<AdFormat, string, AdErrorInfo> LoadFailed;
    event Action<AdFormat, string, AdInfo> Displayed;
    event Action<AdFormat, string, AdInfo> Clicked;
    event Action<AdFormat, string, AdInfo> Hidden;
    event Action<AdFormat, string, AdErrorInfo, AdInfo> DisplayFailed;
    event Action<AdFormat, string, AdInfo> RevenuePaid;
    event Action<AdFormat, string, AdReward, AdInfo> RewardReceived;
    event Action<AdFormat, string, AdInfo> Expanded;
    event Action<AdFormat, string, AdInfo> Collapsed;

    bool IsInitialized { get; }

    void SetSdkKey(string key);
    void InitializeSdk();
    void SetHasUserConsent(bool consent);
    void SetDoNotSell(bool doNotSell);

    /// <summary>Interstitial, rewarded, app-open, or a banner whose refresh is off.</summary>
    void Load(AdFormat format, string unitId);
    bool IsReady(AdFormat format, string unitId);
    void Show(AdFormat format, string unitId, string? placement, string? customData);

    void CreateBanner(string unitId, AdViewPosition position);
    void SetBannerExtraParameter(string unitId, string key, string value);
    void SetBannerWidth(string unitId, float width);
    void SetBannerBackgroundColor(string unitId, Color color);
    void StopBannerAutoRefresh(string unitId);
    void SetBannerPlacement(string unitId, string? placement);
    void ShowBanner(string unitId);
    void HideBanner(string unitId);
    /// <summary>The adaptive banner's height in density-independent units for this width (-1: the screen's).</summary>
    float GetAdaptiveBannerHeight(float width);
    float ScreenDensity { get; }
}
