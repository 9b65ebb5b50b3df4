using Engine;

namespace Dovrane.Master;

/// <summary>Advert rules, placements and the advert SDK's settings, kept in the hub's settings asset.</summary>
public class AdsSettings
{
    public bool Log = false;
    public int FirstInterFirstSessionCooldown = 90;
    public int InterCooldown = 60;
    public bool DropInterTimerAfterRewarded = true;
    public int InterCooldownAfterReward = 60;
    public bool FakeAdIfNotInterstitial = true;
    public string AdsDefaultPlacement = "placeholder";
    public string BannerDefaultPlacement = "banner";
    public bool AppOpenAdsActive = false;
    public int AppOpenAdsCooldown = 180;
    public string AppOpenPlacement = "appopen";
    public bool ShowBannerOnStart = true;
    public bool NeverSleep = false;
    public int SleepTimeout = 300;
    public int PingNetworkCooldown = 5;
    public AppLovinSettings AppLovin = new();

    /// <summary>The advert SDK's part of the settings; only the provider reads it, except <see cref="AutoLoad"/>.</summary>
    public class AppLovinSettings
    {
        public List<AdType> AutoLoad = new() { AdType.Interstitial, AdType.Rewarded, AdType.AppOpen, AdType.Banner };
        public string SdkKey = "";
        public bool AddVersionToPlacement = true;
        public Color BannerBackgroundColor = new(1f, 1f, 1f, 0f);
        public bool DisableBannerAutoRefresh = false;
        public bool AdaptiveBanner = false;
        public int BannerWidth = 320;
        public AdViewPosition BannerPosition = AdViewPosition.BottomCenter;
        public UnitId InterstitialId = new();
        public UnitId RewardedId = new();
        public UnitId AppOpenId = new();
        public UnitId BannerId = new();

        /// <summary>One format's unit ids; this platform reads the Android pair.</summary>
        public class UnitId
        {
            public string Android = "";
            public string AndroidAgeRestricted = "";
            public string Ios = "";
            public string IosAgeRestricted = "";
        }
    }
}
