/*
 * Checks what happens from the hub's start onwards: the order in which its services come up, the
 * hidden objects that carry engine events and coroutines, the repeated connectivity probe, and
 * stored values. A test first puts its HTTP handler, settings asset, SDK factory or time scale in
 * place and then calls AdsHub.Start, since start-up reads them and may already send the first
 * probe. Results are read from the captured log, the platform log and the hub's static state, with
 * Runtime.Frames moving time at 60 frames to the second.
 */
using Dovrane.Master;
using Engine;
using Game.Tests.services.platform;

namespace Game.Tests.services.hub;

/// <summary>The hub's start-up, its hidden helpers, the connectivity probe and its storage.</summary>
public class HubStartupTests : GameFixture
{
    /// <summary>
    /// Searches the scene's objects by exact name, so a helper created twice shows up as 2.
    /// </summary>
    static int Count(string name) => SceneManager.AllObjects().Count(go => go.name == name);

    [Fact]
    public void Start_up_brings_up_adverts_then_analytics_then_the_probe_which_reads_the_advert_settings()
    {
        var seen = new List<string>();
        Http.Handler = r =>
        {
            // Noted at the moment the probe is sent, so the line proves that adverts and analytics
            // were already up by then.
            seen.Add($"probe ads:{Ads.IsInitialized} analytics:{Dovrane.Master.Analytics.IsInitialized} timeout:{r.timeout}");
            return HttpAnswer.Code(204);
        };
        var settings = new Settings { version = "2.4.0", NetworkProbeUrl = "https://probe.invalid/generate_204" };
        // The cooldown from the advert settings comes back as the request's timeout, which shows
        // where the probe takes it from.
        settings.AdsSettings.PingNetworkCooldown = 7;
        Resources.RegisterAsset(Settings.AssetName, settings);
        AdsHub.Start();
        // No frame has run, so the one request was sent within start-up itself.
        Assert.Equal(new[] { "probe ads:True analytics:True timeout:7" }, seen);
        Assert.Same(settings.AnalyticsSettings, Dovrane.Master.Analytics.Settings);
        Assert.Same(settings.AdsSettings, Ads.Settings);
    }

    [Fact]
    public void The_version_line_comes_once_when_the_sdk_has_reported_not_during_start_up()
    {
        var log = CaptureLog();
        AdsHub.Start();
        // The SDK reports some frames after start-up, and the version line waits for it.
        Assert.DoesNotContain(log, e => e.Message.StartsWith("Dovrane Master version"));
        Runtime.Frames(120);
        Assert.Single(log, e => e.Message == "Dovrane Master version: 2.4.0");
        int initialized = AdsHub.Lines().FindIndex(l => (string)l["name"]! == "initialized");
        // FindIndex gives -1 when the entry is missing, so this asks both that the SDK reported
        // and that another entry came before it.
        Assert.True(initialized > 0);
    }

    [Fact]
    public void The_version_line_comes_once_at_start_up_when_the_sdk_is_ready_at_once()
    {
        var log = CaptureLog();
        // The factory has to be replaced before the start, which is when the provider makes its
        // SDK.
        AppLovinAds.CreateSdk = () => new ReadyAtOnceSdk();
        AdsHub.Start();
        Assert.Single(log, e => e.Message == "Dovrane Master version: 2.4.0");
        // Further frames must not bring a second line from a later look at the SDK's state.
        Runtime.Frames(10);
        Assert.Single(log, e => e.Message.StartsWith("Dovrane Master version"));
    }

    [Fact]
    public void A_settings_asset_that_doesnt_read_gives_the_defaults_with_a_warning()
    {
        var content = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources"));
        // The JSON breaks off after the key, so the asset exists but can't be parsed.
        File.WriteAllText(Path.Combine(content, "Resources", Settings.AssetName + ".json"), "{ \"version\": ");
        Runtime.Shutdown();
        // The engine is started again to take the new content folder. Load hooks are off so that
        // the log can be captured before Startup.OnLoad is called by hand.
        Runtime.Initialize(new EngineOptions { ProductName = TestSupport.TestProduct.Name, Headless = true, DataDir = DataDir, ContentDir = content, RunLoadHooks = false });
        var log = CaptureLog();
        Startup.OnLoad();
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message == "No instance of DovraneMasterSettings found, using default values");
        // 90 is the default in the advert settings; with the provider check below it shows that
        // start-up carried on.
        Assert.Equal(90, Ads.Settings.FirstInterFirstSessionCooldown);
        Assert.NotNull(Ads.Provider);
    }

    [Fact]
    public void Two_subscriptions_share_one_helper_and_a_removal_makes_none()
    {
        Action<float> none = _ => { };
        // Removing a handler that was never added must not create the helper as a side effect, so
        // the count is still zero.
        EngineEvents.OnUpdate -= none;
        EngineEvents.OnPause -= _ => { };
        Assert.Equal(0, Count(EngineEvents.ObjectName));
        int frames = 0;
        // The first subscription creates the helper, and one to another event finds the same
        // object.
        EngineEvents.OnUpdate += _ => frames++;
        EngineEvents.OnFocus += _ => { };
        Assert.Equal(1, Count(EngineEvents.ObjectName));
        Runtime.Frames(3);
        // One call a frame; a second helper would double the count.
        Assert.Equal(3, frames);
        Coroutines.Run(Idle());
        Coroutines.Run(Idle());
        Assert.Equal(1, Count(Coroutines.ObjectName));
    }

    static System.Collections.IEnumerator Idle() { yield return null; }

    [Fact]
    public void The_helper_passes_pause_and_focus_on()
    {
        var got = new List<string>();
        EngineEvents.OnPause += p => got.Add("pause " + p);
        EngineEvents.OnFocus += f => got.Add("focus " + f);
        Runtime.Frame();
        Runtime.NotifyPause(true);
        Runtime.NotifyFocus(false);
        Assert.Equal(new[] { "pause True", "focus False" }, got);
    }

    /// <summary>
    /// An empty address counts as connected as long as the device reports a network, while an
    /// unreachable network wins over the empty address. Of the answers, 200 and 204 count as a
    /// connection, 404 and 500 don't.
    /// </summary>
    public static TheoryData<string, string, bool> Probes => new()
    {
        // case, probe address, connection afterwards
        { "204", "https://probe.invalid/", true },
        { "200", "https://probe.invalid/", true },
        { "404", "https://probe.invalid/", false },
        { "500", "https://probe.invalid/", false },
        { "time-out", "https://probe.invalid/", false },
        { "no address", "", true },
        { "HTTP off", "https://probe.invalid/", false },
        { "unreachable", "", false },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_probe_sets_the_connection_flag(string probe, string address, bool connected)
    {
        // Numeric names serve as the status code to answer with. "no address" and "HTTP off" match
        // no branch and so run without a handler.
        if (int.TryParse(probe, out int code)) Http.Handler = _ => HttpAnswer.Code(code);
        else if (probe == "time-out") Http.Handler = _ => HttpAnswer.Never;
        else if (probe == "unreachable") Application.internetReachability = NetworkReachability.NotReachable;
        Resources.RegisterAsset(Settings.AssetName, new Settings { NetworkProbeUrl = address });
        AdsHub.Start();
        // 370 frames are a little over 6 s, enough for a request that never answers to be given
        // up.
        Runtime.Frames(6 * 60 + 10);
        Assert.Equal(connected, Network.HasConnection);
        // The adverts' own copy of the flag gets another second to follow.
        Runtime.Frames(60);
        Assert.Equal(connected, Ads.State.InternetReachable);
    }

    [Fact]
    public void The_probe_asks_every_period_of_real_time_also_at_time_scale_0()
    {
        var asked = new List<double>();
        Http.Handler = _ =>
        {
            asked.Add(Time.realtimeSinceStartupAsDouble);
            return HttpAnswer.Code(204);
        };
        Resources.RegisterAsset(Settings.AssetName, new Settings { NetworkProbeUrl = "https://probe.invalid/" });
        // Stopped before the start, so the whole wait between probes has to run on real time.
        Time.timeScale = 0f;
        AdsHub.Start();
        Runtime.Frames(60 * 11);
        // Requests come at about 0, 5 and 10 s, so 11 s hold three. The period is measured between
        // the second and third, away from start-up.
        Assert.Equal(3, asked.Count);
        Assert.InRange(asked[2] - asked[1], 5.0, 5.05);
        Assert.Contains("\"service\":\"http\"", File.ReadAllText(PlatformLog.FilePath));
    }

    [Fact]
    public void A_stored_value_is_there_at_once_and_already_on_disk()
    {
        Save.SetInt("HUB_KEY", 7);
        Assert.True(Save.HasKey("HUB_KEY"));
        Assert.Equal(7, Save.GetInt("HUB_KEY"));
        // Read straight from the file with no frame and no separate save call, so SetInt itself
        // must write.
        Assert.Contains("\"HUB_KEY\": 7", File.ReadAllText(Prefs.FilePath));
    }

    sealed class ReadinessPoller : Behaviour
    {
        float waited;

        protected override void Update()
        {
            // Unscaled time keeps the polling going when the game is paused. It asks about every
            // tenth of a second, not every frame.
            waited += Time.unscaledDeltaTime;
            if (waited < 0.1f) return;
            waited = 0f;
            Ads.IsAdReady(AdType.Rewarded);
        }
    }

    [Fact]
    public void An_idle_hub_with_readiness_polled_allocates_nothing_a_frame()
    {
        var sdk = AdsHub.Start();
        AdsHub.FillAll(sdk);
        new GameObject("Poller").AddComponent<ReadinessPoller>();
        // Loading and showing the first adverts may allocate, so measuring waits for the banner,
        // at most 900 frames, and then for another second.
        Runtime.FramesUntil(() => sdk.Banner.IsShown, 900);
        Runtime.Frames(60);
        // The least of three runs counts, so a single stray allocation doesn't fail the test, but
        // one that recurs in each run does.
        Assert.Equal(0, TestSupport.Allocations.LeastOf(3, () => Runtime.Frames(30)));
    }

#pragma warning disable CS0067 // the callbacks an SDK that is only ever ready never raises
    /// <summary>An SDK that has finished initialising before it is asked.</summary>
    sealed class ReadyAtOnceSdk : IAdMediationSdk
    {
        public event Action? Initialized;
        public event Action<AdFormat, string, AdInfo>? Loaded, Displayed, Clicked, Hidden, RevenuePaid, Expanded, Collapsed;
        public event Action<AdFormat, string, AdErrorInfo>? LoadFailed;
        public event Action<AdFormat, string, AdErrorInfo, AdInfo>? DisplayFailed;
        public event Action<AdFormat, string, AdReward, AdInfo>? RewardReceived;
        /// <summary>
        /// True from the start, so a provider that asks before initialising gets a yes.
        /// </summary>
        public bool IsInitialized => true;
        public void SetSdkKey(string key) { }
        /// <summary>
        /// Raises the event inside the call, which puts the report within start-up instead of some
        /// frames later.
        /// </summary>
        public void InitializeSdk() => Initialized?.Invoke();
        public void SetHasUserConsent(bool consent) { }
        public void SetDoNotSell(bool doNotSell) { }
        public void Load(AdFormat format, string unitId) { }
        /// <summary>
        /// With Load doing nothing and this answering false, no advert ever becomes available
        /// through this SDK.
        /// </summary>
        public bool IsReady(AdFormat format, string unitId) => false;
        public void Show(AdFormat format, string unitId, string? placement, string? customData) { }
        public void CreateBanner(string unitId, AdViewPosition position) { }
        public void SetBannerExtraParameter(string unitId, string key, string value) { }
        public void SetBannerWidth(string unitId, float width) { }
        public void SetBannerBackgroundColor(string unitId, Color color) { }
        public void StopBannerAutoRefresh(string unitId) { }
        public void SetBannerPlacement(string unitId, string? placement) { }
        public void ShowBanner(string unitId) { }
        public void HideBanner(string unitId) { }
        public float GetAdaptiveBannerHeight(float width) => 50;
        public float ScreenDensity => 1;
    }
}
