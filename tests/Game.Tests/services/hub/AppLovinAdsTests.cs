/*
 * Drives AppLovinAds against a test SDK whose fill, answer delay and outcome are set per format,
 * then checks callbacks, events and the SDK calls that AdsHub lists. NewProvider builds and
 * initialises the pair and ties the provider's Update to the engine's frame; Loaded goes on until
 * one format has had time to load. Time moves only through Runtime.Frames, at 60 frames to the
 * second, so the frame counts in the tests are durations. Results pass through queues in the
 * provider, so a test often has to run a frame or call Update before it can read them.
 */
using Dovrane.Master;
using Engine;
using Game.Tests.services.platform;

namespace Game.Tests.services.hub;

/// <summary>The mediation provider over the real SDK stand-in.</summary>
public class AppLovinAdsTests : GameFixture
{
    static AdsSettings StandInSettings()
    {
        // Built anew on each call, because several tests change the settings after taking them.
        var s = new AdsSettings();
        var a = s.AppLovin;
        // Every format and age group has its own id, so an id found in the log tells which of them
        // the provider picked.
        a.InterstitialId = new() { Android = "standin-interstitial", AndroidAgeRestricted = "standin-interstitial-age" };
        a.RewardedId = new() { Android = "standin-rewarded", AndroidAgeRestricted = "standin-rewarded-age" };
        a.BannerId = new() { Android = "standin-banner", AndroidAgeRestricted = "standin-banner-age" };
        a.AppOpenId = new() { Android = "standin-appopen", AndroidAgeRestricted = "standin-appopen-age" };
        return s;
    }

    (AppLovinAds Ads, StandInAdSdk Sdk) NewProvider(AdsSettings? settings = null)
    {
        // No frame runs in here, so the caller gets a provider whose SDK hasn't reported yet.
        // Tests that need a ready one run two frames first.
        var sdk = new StandInAdSdk();
        var ads = new AppLovinAds(sdk);
        ads.Initialize(settings ?? StandInSettings());
        // The provider's queues are drained once a frame, as the hub's helper does.
        EngineEvents.OnUpdate += _ => ads.Update();
        return (ads, sdk);
    }

    [Fact]
    public void Before_the_sdk_reports_nothing_loads_and_a_show_answers_false_without_a_failed_request()
    {
        var (ads, _) = NewProvider();
        bool completed = false, requestFailed = false;
        bool? shown = null;
        ads.OnAdRequestFailed += (_, _) => requestFailed = true;
        // A load asked for before the SDK has reported is dropped, not kept for later: 120 frames
        // on, when the SDK has long been up, there is still neither a completion nor a load call.
        ads.LoadAd(AdType.Interstitial, () => completed = true);
        ads.ShowInterstitial(a => shown = a, "p");
        // The answer is there without a frame in between, so the refusal doesn't go through the
        // queue.
        Assert.False(shown);
        Assert.False(requestFailed);
        Assert.False(ads.IsAdReady(AdType.Interstitial));
        Runtime.Frames(120);
        Assert.False(completed);
        Assert.DoesNotContain("load interstitial", AdsHub.Names());
    }

    [Fact]
    public void A_format_without_an_id_warns_with_two_blanks_and_never_completes()
    {
        var settings = StandInSettings();
        // An id object with nothing set makes the format unusable while the other formats keep
        // their ids.
        settings.AppLovin.RewardedId = new();
        var (ads, _) = NewProvider(settings);
        Runtime.Frames(2);
        var log = CaptureLog();
        bool completed = false;
        ads.LoadAd(AdType.Rewarded, () => completed = true);
        Runtime.Frames(120);
        // The text is compared whole, so the two blanks before the format name are part of what is
        // checked.
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message == "ID of ad  Rewarded is not valid");
        Assert.False(completed);
        Assert.False(ads.IsAdReady(AdType.Rewarded));
    }

    [Fact]
    public void A_load_completes_the_frame_after_a_second_of_game_time_and_never_at_time_scale_0()
    {
        var (ads, sdk) = NewProvider();
        sdk.Config(AdFormat.Interstitial).fill = true;
        // The SDK answers after 0.3 s, about 18 frames, yet the provider reports at 60 to 62. The
        // second therefore runs from the request; counted from the answer it would end near frame
        // 78.
        sdk.Config(AdFormat.Interstitial).answerAfter = 0.3;
        Runtime.Frames(2);
        int loadedAt = -1;
        ads.OnAdLoaded += _ => loadedAt = Time.frameCount;
        int start = Time.frameCount;
        ads.LoadAd(AdType.Interstitial, () => { });
        Runtime.Frames(70);
        Assert.InRange(loadedAt - start, 60, 62);

        sdk.Config(AdFormat.Rewarded).fill = true;
        // With game time stopped the SDK still fills the advert, but the provider's second never
        // passes, so its completion stays out even after 300 frames.
        Time.timeScale = 0f;
        bool rewardedLoaded = false;
        ads.LoadAd(AdType.Rewarded, () => rewardedLoaded = true);
        Runtime.Frames(300);
        Assert.True(sdk.IsReady(AdFormat.Rewarded, "standin-rewarded"));
        Assert.False(rewardedLoaded);
    }

    [Fact]
    public void Failed_loads_are_tried_again_five_seconds_later_also_at_time_scale_0()
    {
        var (ads, sdk) = NewProvider();
        // Three failures and then a fill make four load calls in all.
        sdk.Config(AdFormat.Interstitial).failLoads = 3;
        sdk.Config(AdFormat.Interstitial).fill = true;
        Runtime.Frames(2);
        Time.timeScale = 0f;
        ads.LoadAd(AdType.Interstitial, () => { });
        // Loads about 5.5 s apart fall near 0, 5.5, 11 and 16.5 s, so 18 s takes in the fourth and
        // ends before a fifth could come at 22.
        Runtime.Frames(60 * 18);
        var loads = AdsHub.Lines().Where(l => (string)l["name"]! == "load").Select(l => (double)l["t"]!).ToList();
        Assert.Equal(4, loads.Count);
        for (int i = 1; i < loads.Count; i++) Assert.InRange(loads[i] - loads[i - 1], 5.49, 5.54);
        // The successful fourth load sets the attempt count back to zero.
        Assert.Equal(0, ads.Units[AdType.Interstitial].RetryAttempt);
    }

    (AppLovinAds Ads, StandInAdSdk Sdk) Loaded(AdFormat format, StandInAdOutcome outcome = StandInAdOutcome.Person)
    {
        // Gives a provider with an advert of the format loaded. The outcome has to be set before
        // the show, as it decides whether the advert displays or fails.
        var (ads, sdk) = NewProvider();
        AdsHub.FillAll(sdk);
        sdk.Config(format).outcome = outcome;
        Runtime.Frames(2);
        // Formats not named here fall through to Interstitial, so a new format needs its own arm.
        ads.LoadAd(format switch { AdFormat.Rewarded => AdType.Rewarded, AdFormat.AppOpen => AdType.AppOpen, AdFormat.Banner => AdType.Banner, _ => AdType.Interstitial }, () => { });
        // A load completes 60 to 62 frames after the request, so 70 leave a small margin.
        Runtime.Frames(70);
        return (ads, sdk);
    }

    [Fact]
    public void A_closed_interstitial_answers_true_and_completes_at_the_first_update_after_the_close_then_loads_the_next()
    {
        var (ads, sdk) = Loaded(AdFormat.Interstitial);
        var events = new List<string>();
        ads.OnAdStarted += (t, p) => events.Add("started " + t + " " + p);
        ads.OnAdCompleted += (t, p) => events.Add("completed " + t + " " + p);
        ads.ShowInterstitial(a => events.Add("callback " + a), "exit");
        // The start is reported inside the show call itself, before any frame.
        Assert.Equal(new[] { "started Interstitial exit" }, events);
        Runtime.Frames(200);
        sdk.Screen.Close();
        // Closing only queues the result. The callback and then the completed event come with the
        // next update, in that order.
        Assert.Single(events);
        Runtime.Frame();
        Assert.Equal(new[] { "started Interstitial exit", "callback True", "completed Interstitial exit" }, events);
        // Readiness checks are left out, so the last remaining call has to be the load that
        // follows the close.
        Assert.Equal("load interstitial", AdsHub.Names(l => (string)l["kind"]! == "call" && (string)l["name"]! != "is_ready")[^1]);
    }

    /// <summary>
    /// The reward falls between the two closing times: 120 frames are 2 s and too early, 330 are
    /// 5.5 s and late enough. An early close answers false and raises no completed event.
    /// </summary>
    [Theory]
    [InlineData(120, false)]
    [InlineData(330, true)]
    public void A_rewarded_advert_pays_only_when_closed_after_the_reward(int framesBeforeClose, bool earned)
    {
        var (ads, sdk) = Loaded(AdFormat.Rewarded);
        bool? answer = null;
        var completed = new List<string>();
        ads.OnAdCompleted += (t, p) => completed.Add(t + " " + p);
        ads.ShowRewarded(a => answer = a, "shop");
        Runtime.Frames(framesBeforeClose);
        sdk.Screen.Close();
        Runtime.Frame();
        Assert.Equal(earned, answer);
        Assert.Equal(earned ? new[] { "Rewarded shop" } : Array.Empty<string>(), completed);
    }

    /// <summary>
    /// App open callbacks carry no result, so a caller waiting to go on must be called even when
    /// nothing was displayed. The counters also catch a second completion.
    /// </summary>
    [Fact]
    public void An_app_open_advert_that_fails_to_display_still_completes_once()
    {
        var (ads, _) = Loaded(AdFormat.AppOpen, StandInAdOutcome.Fail);
        int completed = 0, called = 0;
        ads.OnAdCompleted += (t, _) => { if (t == AdType.AppOpen) completed++; };
        ads.ShowAppOpen(() => called++, "appopen");
        Runtime.Frames(5);
        Assert.Equal(1, completed);
        Assert.Equal(1, called);
    }

    /// <summary>
    /// Unlike app open, an interstitial passes the failure on as a false answer, with the message
    /// and code joined into one text.
    /// </summary>
    [Fact]
    public void A_display_failure_of_an_interstitial_reports_the_error_and_answers_false()
    {
        var (ads, _) = Loaded(AdFormat.Interstitial, StandInAdOutcome.Fail);
        string? error = null;
        bool? answer = null;
        ads.OnAdError += (_, _, m) => error = m;
        ads.ShowInterstitial(a => answer = a, "exit");
        Runtime.Frames(3);
        Assert.False(answer);
        Assert.Equal("Display failed         -23", error);
    }

    [Fact]
    public void A_shown_banner_reports_itself_one_update_later_and_a_hide_before_initialisation_still_reports()
    {
        var (early, _) = NewProvider();
        var states = new List<bool>();
        early.OnBannerState += states.Add;
        // The hide never reaches the SDK, which isn't up yet, but the false state is still queued.
        // Update is called directly so that no frame passes and the SDK stays uninitialised.
        early.HideBanner();
        Assert.Empty(states);
        early.Update();
        Assert.Equal(new[] { false }, states);
        Assert.DoesNotContain("hide_banner banner", AdsHub.Names());

        var (ads, sdk) = Loaded(AdFormat.Banner);
        var shown = new List<bool>();
        ads.OnBannerState += shown.Add;
        ads.ShowBanner("strip");
        // The SDK shows the banner at once, while the provider's own event waits for the next
        // update.
        Assert.Empty(shown);
        Assert.True(sdk.Banner.IsShown);
        ads.Update();
        Assert.Equal(new[] { true }, shown);
        Assert.Equal("strip_1.0.0", (string?)AdsHub.Lines().Last(l => (string)l["name"]! == "show_banner")["placement"]);
    }

    /// <summary>
    /// The version is added only to a placement with text in it; empty and null go through
    /// unchanged, and so does everything when the setting is off.
    /// </summary>
    [Theory]
    [InlineData(true, "shop", "shop_1.0.0")]
    [InlineData(true, "", "")]
    [InlineData(true, null, null)]
    [InlineData(false, "shop", "shop")]
    public void The_sdk_gets_placements_with_the_app_version(bool addVersion, string? placement, string? toSdk)
    {
        var settings = StandInSettings();
        settings.AppLovin.AddVersionToPlacement = addVersion;
        var (ads, _) = NewProvider(settings);
        Assert.Equal(toSdk, ads.GetPlacementForAd(placement));
    }

    [Theory]
    [InlineData(true, "shop_1.2.3.4", "shop")]
    [InlineData(true, "shop_2.0.1", "shop_2.0.1")]
    [InlineData(false, "shop_1.2.3.4", "shop_1.2.3.4")]
    public void Revenue_reports_lose_only_a_four_part_version(bool addVersion, string placement, string reported)
    {
        var settings = StandInSettings();
        settings.AppLovin.AddVersionToPlacement = addVersion;
        var (ads, _) = NewProvider(settings);
        Assert.Equal(reported, ads.GetPlacementForCallback(placement));
    }

    [Fact]
    public void Revenue_of_a_shown_advert_reaches_the_provider_event_with_the_callers_placement()
    {
        var (ads, _) = Loaded(AdFormat.Rewarded);
        var revenue = new List<AdRevenueData>();
        ads.OnAdRevenue += (_, d) => revenue.Add(d);
        // A show without a callback is allowed, and its revenue is still reported.
        ads.ShowRewarded(null, "shop");
        Runtime.Frame();
        var data = Assert.Single(revenue);
        Assert.Equal(0.004m, data.AdRevenue);
        Assert.Equal("USD", data.Currency);
        Assert.Equal(AdType.Rewarded, data.AdType);
        // The app's three-part version stays on, as only four-part ones are taken off.
        Assert.Equal("shop_1.0.0", data.Placement);
    }

    [Fact]
    public void The_age_restriction_set_right_after_initialising_takes_the_age_ids_for_the_first_loads_and_the_banner()
    {
        var sdk = new StandInAdSdk();
        var ads = new AppLovinAds(sdk);
        ads.Initialize(StandInSettings());
        // The order matters: the restriction comes after Initialize but before the frames in which
        // the SDK reports, so the banner and the first load are already made with the age ids.
        ads.SetAgeRestriction(true);
        Runtime.Frames(2);
        ads.LoadAd(AdType.Interstitial, () => { });
        var units = AdsHub.Lines().Where(l => l["unit"] is not null).Select(l => (string)l["unit"]!).Distinct().ToList();
        // The list is compared whole, so one call with an ordinary id would fail the test.
        Assert.Equal(new[] { "standin-banner-age", "standin-interstitial-age" }, units);
    }

    [Fact]
    public void The_banner_rectangle_is_empty_away_from_bottom_centre_and_a_zero_scale_is_refused()
    {
        var settings = StandInSettings();
        settings.AppLovin.BannerPosition = AdViewPosition.BottomRight;
        var (ads, _) = NewProvider(settings);
        Assert.Equal(new Rect(0, 0, 0, 0), ads.GetBannerRect(1, 0, 0, 0));
        // The scale is checked before the position: a zero scale throws even here, where the
        // position alone would give an empty rectangle.
        var e = Assert.Throws<ArgumentException>(() => ads.GetBannerRect(0, 0, 0, 0));
        Assert.Equal("scaleFactor", e.ParamName);
        Assert.StartsWith("Divide by zero", e.Message);
        // The provider reads the position from the settings object it was given, so a change after
        // Initialize counts at the next call.
        settings.AppLovin.BannerPosition = AdViewPosition.BottomCenter;
        // The arguments are scale 2, top margin 10, side margin 20 and bottom margin 4. Both the
        // top and bottom margins go into the height, and every value is divided by the scale.
        Assert.Equal(new Rect(0, 60 / 2f, 340 / 2f, (Screen.safeArea.y + 4 + 10 + 50) / 2f), ads.GetBannerRect(2, 10, 20, 4));
    }

    [Fact]
    public void Callbacks_queued_while_the_queue_drains_run_in_the_same_update()
    {
        var (ads, _) = NewProvider();
        var unit = ads.Units[AdType.Rewarded];
        var ran = new List<int>();
        unit.CallbacksQueue.Enqueue(() =>
        {
            ran.Add(1);
            unit.CallbacksQueue.Enqueue(() => ran.Add(2));
        });
        // The null entry lies ahead of the callback added during the drain, so the drain must step
        // over it to reach 2.
        unit.CallbacksQueue.Enqueue(null);
        ads.Update();
        Assert.Equal(new[] { 1, 2 }, ran);
    }
}
