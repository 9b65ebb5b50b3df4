/*
 * Checks the advert rules against a RecordingProvider that logs calls and answers when the test
 * tells it to. Most tests call AdsLogic directly with an AdsState whose Time they set by hand, so
 * cooldowns need no waiting. Those for callbacks, preloading and the age restriction go through
 * the static Ads front. An advert is finished by invoking LastShow or raising a provider event,
 * and that is when the answer and the new cooldown appear. Preferences carry the first-session
 * flag and the age restriction from one start to the next.
 */
using Dovrane.Master;
using Engine;

namespace Game.Tests.services.hub;

/// <summary>The advert rules alone, over a provider that answers as told.</summary>
public class AdsRulesTests : GameFixture
{
    /// <summary>
    /// The test framework makes a new instance for each case, so calls recorded here and settings
    /// changed by one test do not reach another.
    /// </summary>
    readonly RecordingProvider provider = new();
    readonly AdsSettings settings = new() { InterCooldownAfterReward = 45 };

    /// <summary>
    /// The first-open flag has to be set before the state is initialised, since that is when it is
    /// read. State time starts at 0.
    /// </summary>
    AdsState NewState(bool laterSession)
    {
        if (laterSession) Prefs.SetInt(AdsLogic.FIRST_OPEN, 1);
        return AdsLogic.InitializeState(settings, provider, new PlayerPrefsSave(), 0f, true);
    }

    /// <summary>
    /// The first session waits 90 seconds and later ones 60, and the limit itself is enough: 89.9
    /// is refused and 90 granted. A refusal answers false at once without troubling the provider,
    /// whereas a granted show answers after the advert has finished.
    /// </summary>
    [Theory]
    [InlineData(false, 60f, false)]
    [InlineData(false, 89.9f, false)]
    [InlineData(false, 90f, true)]
    [InlineData(true, 59.9f, false)]
    [InlineData(true, 60f, true)]
    public void The_first_interstitial_waits_the_first_session_cooldown_or_the_normal_one(bool laterSession, float at, bool granted)
    {
        var state = NewState(laterSession);
        provider.Ready.Add(AdType.Interstitial);
        state.Time = at;
        bool? answer = null;
        AdsLogic.ShowInterstitial(settings, state, provider, a => answer = a, "shop");
        if (granted)
        {
            Assert.Equal("show interstitial shop", provider.Calls[^1]);
            provider.LastShow!(true);
            Assert.True(answer);
            // After the first advert the special cooldown is spent: counting restarts at the time
            // of showing, with the normal length.
            Assert.Equal(at, state.LastInterstitialTime);
            Assert.Equal(settings.InterCooldown, state.InterstitialCooldown);
            Assert.False(state.FirstInterFirstSession);
        }
        else
        {
            Assert.False(answer);
            Assert.DoesNotContain(provider.Calls, c => c.StartsWith("show"));
        }
    }

    /// <summary>
    /// Initialising writes the flag itself, so a second initialisation over the same preferences
    /// already counts as a later session and gets 60 in place of 90.
    /// </summary>
    [Fact]
    public void The_first_session_is_written_once_and_is_over_in_the_next()
    {
        var first = NewState(laterSession: false);
        Assert.True(first.FirstInterFirstSession);
        Assert.Equal(90f, first.InterstitialCooldown);
        Assert.Equal(1, Prefs.GetInt(AdsLogic.FIRST_OPEN));
        var next = AdsLogic.InitializeState(settings, provider, new PlayerPrefsSave(), 0f, true);
        Assert.False(next.FirstInterFirstSession);
        Assert.Equal(60f, next.InterstitialCooldown);
    }

    /// <summary>
    /// An interstitial must not follow closely on a rewarded advert, even one abandoned early.
    /// Finished at 20 with a cooldown of 45, it holds interstitials back until 65.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_rewarded_advert_restarts_the_interstitial_cooldown_earned_or_not(bool earned)
    {
        var state = NewState(laterSession: true);
        provider.Ready.Add(AdType.Rewarded);
        state.Time = 20f;
        bool? answer = null;
        AdsLogic.ShowRewarded(settings, state, provider, a => answer = a, "shop");
        // The flag is raised as soon as the advert is requested, so that a pause caused by the
        // advert is not taken for the player leaving the app.
        Assert.True(state.PausedByAppOpenOrReward);
        provider.LastShow!(earned);
        Assert.Equal(earned, answer);
        Assert.Equal(20f, state.LastInterstitialTime);
        Assert.Equal(45f, state.InterstitialCooldown);
    }

    /// <summary>
    /// Skip mode replaces the advert, not the timing: an interstitial is still unready at time 0
    /// and becomes ready at 60. A rewarded request is granted although readiness says false, so
    /// callers that ask for readiness first behave differently from those that just show.
    /// </summary>
    [Fact]
    public void Skip_mode_grants_rewards_and_interstitials_without_an_advert_but_readiness_of_rewards_still_asks_the_provider()
    {
        var state = NewState(laterSession: true);
        AdsLogic.SetSkipMode(state, true);
        Assert.False(AdsLogic.IsAdReady(settings, state, provider, AdType.Interstitial));
        state.Time = 60f;
        Assert.True(AdsLogic.IsAdReady(settings, state, provider, AdType.Interstitial));
        Assert.False(AdsLogic.IsAdReady(settings, state, provider, AdType.Rewarded));
        bool? reward = null;
        var log = CaptureLog();
        AdsLogic.ShowRewarded(settings, state, provider, a => reward = a, "shop");
        Assert.True(reward);
        Assert.Contains(log, e => e.Message == "[Ads] rewarded shop skipped");
        // A skipped reward leaves the interstitial clock alone, while the skipped interstitial
        // below moves it to 60.
        Assert.Equal(0f, state.LastInterstitialTime);
        bool? inter = null;
        AdsLogic.ShowInterstitial(settings, state, provider, a => inter = a, "exit");
        Assert.True(inter);
        Assert.DoesNotContain(provider.Calls, c => c.StartsWith("show"));
        Assert.Equal(60f, state.LastInterstitialTime);
    }

    /// <summary>
    /// The settings leave Log untouched, yet both lines are written. Their wording is relied on by
    /// scripted runs, so it must stay as it is. The second call also shows that a null callback is
    /// accepted.
    /// </summary>
    [Fact]
    public void A_rewarded_advert_nobody_has_answers_false_with_the_line_scripted_runs_read_whatever_the_log_switch()
    {
        var state = NewState(laterSession: true);
        var log = CaptureLog();
        bool? answer = null;
        AdsLogic.ShowRewarded(settings, state, provider, a => answer = a, "rew_button");
        Assert.False(answer);
        Assert.Contains(log, e => e.Message == "[Ads] rewarded rew_button is not available");
        provider.Ready.Add(AdType.Rewarded);
        AdsLogic.ShowRewarded(settings, state, provider, null, "rew_button");
        Assert.Contains(log, e => e.Message == "[Ads] rewarded rew_button shown");
    }

    /// <summary>
    /// Reasons are bits, and a query matches if it shares at least one: with 100 set, 110 answers
    /// true and 011 false. Interstitials answer true so that the caller's flow goes on, and they
    /// still restart the cooldown.
    /// </summary>
    [Fact]
    public void No_ads_answer_interstitials_true_without_an_advert_hide_the_banner_and_leave_rewarded_adverts_alone()
    {
        var state = NewState(laterSession: true);
        provider.Ready.Add(AdType.Interstitial);
        provider.Ready.Add(AdType.Rewarded);
        provider.Ready.Add(AdType.Banner);
        AdsLogic.AddNoAdsReasons(state, provider, 0b100);
        Assert.Equal("hide banner", provider.Calls[^1]);
        // The wish to show a banner outlives the block. That is why removing the last reason
        // brings the banner back without a new request.
        Assert.True(state.ShowBanner);
        Assert.True(AdsLogic.HasNoAdsReasons(state, 0b110));
        Assert.False(AdsLogic.HasNoAdsReasons(state, 0b011));

        state.Time = 61f;
        bool? inter = null;
        AdsLogic.ShowInterstitial(settings, state, provider, a => inter = a, "exit");
        Assert.True(inter);
        Assert.Equal(61f, state.LastInterstitialTime);
        AdsLogic.ShowBanner(settings, state, provider, "strip");
        Assert.DoesNotContain(provider.Calls, c => c.StartsWith("show interstitial") || c.StartsWith("show banner"));

        AdsLogic.ShowRewarded(settings, state, provider, null, "shop");
        Assert.Equal("show rewarded shop", provider.Calls[^1]);

        AdsLogic.RemoveNoAdsReasons(settings, state, provider, 0b100);
        Assert.Equal("show banner ", provider.Calls[^1]);
        Assert.False(AdsLogic.HasAnyNoAdsReason(state));
    }

    /// <summary>
    /// A substitute interstitial counts as a reward, so neither the no-ads reason nor the cooldown
    /// still running at time 5 stops it. An empty placement is sent as "placeholder", and
    /// completion sets the reward cooldown of 45 instead of the normal one.
    /// </summary>
    [Fact]
    public void The_fallback_shows_an_interstitial_when_no_rewarded_advert_is_ready_and_counts_it_as_a_reward()
    {
        var state = NewState(laterSession: true);
        AdsLogic.SetRewardsFallbackMode(state, true);
        AdsLogic.AddNoAdsReasons(state, provider, 1);
        provider.Ready.Add(AdType.Interstitial);
        state.Time = 5f;
        Assert.True(AdsLogic.IsAdReady(settings, state, provider, AdType.Rewarded));
        bool? answer = null;
        AdsLogic.ShowRewarded(settings, state, provider, a => answer = a, "");
        Assert.Equal("show interstitial placeholder", provider.Calls[^1]);
        provider.LastShow!(true);
        Assert.True(answer);
        Assert.Equal(45f, state.InterstitialCooldown);
        Assert.Equal(5f, state.LastInterstitialTime);

        provider.Ready.Clear();
        state.Time = 9f;
        AdsLogic.ShowRewardedWithFallback(settings, state, provider, a => answer = a, "shop");
        Assert.False(answer);
        // With nothing ready the answer is false, yet the interstitial clock still moves from 5 to
        // 9, so the next interstitial is put off to 54.
        Assert.Equal(9f, state.LastInterstitialTime);
    }

    /// <summary>
    /// Skip mode alone does not make rewards ready; together with the fallback it does, because the
    /// substitute interstitial counts as ready. Interstitials obey the cooldown even in skip mode,
    /// while banners ignore it.
    /// </summary>
    public static TheoryData<AdType, bool, bool, bool, AdType[], bool> Readiness => new()
    {
        // type, skip, fallback, cooldown running, ready at the provider -> answer
        { AdType.Rewarded, false, false, false, new[] { AdType.Rewarded }, true },
        { AdType.Rewarded, true, false, false, Array.Empty<AdType>(), false },
        { AdType.Rewarded, true, true, false, Array.Empty<AdType>(), true },
        { AdType.Rewarded, false, true, false, new[] { AdType.Interstitial }, true },
        { AdType.Rewarded, false, true, false, Array.Empty<AdType>(), false },
        { AdType.Interstitial, false, false, true, new[] { AdType.Interstitial }, false },
        { AdType.Interstitial, true, false, true, Array.Empty<AdType>(), false },
        { AdType.Interstitial, false, false, false, new[] { AdType.Interstitial }, true },
        { AdType.Interstitial, false, false, false, Array.Empty<AdType>(), false },
        { AdType.Banner, true, false, true, Array.Empty<AdType>(), true },
        { AdType.Banner, false, false, true, new[] { AdType.Banner }, true },
        { AdType.AppOpen, false, false, false, Array.Empty<AdType>(), false },
    };

    [Theory]
    [MemberData(nameof(Readiness))]
    public void Readiness_follows_skip_mode_the_fallback_the_cooldown_and_the_provider(AdType type, bool skip, bool fallback, bool cooldownRunning, AdType[] ready, bool expected)
    {
        var state = NewState(laterSession: true);
        AdsLogic.SetSkipMode(state, skip);
        AdsLogic.SetRewardsFallbackMode(state, fallback);
        // The later-session cooldown is 60, so 30 falls inside it and 60 is exactly at its end.
        state.Time = cooldownRunning ? 30f : 60f;
        foreach (var t in ready) provider.Ready.Add(t);
        Assert.Equal(expected, AdsLogic.IsAdReady(settings, state, provider, type));
    }

    /// <summary>
    /// The absence must be longer than 180 seconds: 180 exactly shows nothing and 200 does. The
    /// pause and the return are reported as two OnPause calls, with the clock moved between them.
    /// </summary>
    [Theory]
    [InlineData(200f, true)]
    [InlineData(100f, false)]
    [InlineData(180f, false)]
    public void A_return_after_a_long_enough_absence_shows_an_app_open_advert(float away, bool shown)
    {
        settings.AppOpenAdsActive = true;
        var state = NewState(laterSession: true);
        provider.Ready.Add(AdType.AppOpen);
        // Whole seconds only, so the time away is exactly what the case says.
        Clock.FrameSeconds = 0;
        // Moves the pause away from time 0, so the time away has to be worked out as a difference:
        // 210 less 10 gives 200.
        Clock.Advance(10);
        Runtime.Frame();
        AdsLogic.OnPause(settings, state, provider, true);
        Clock.Advance(away);
        Runtime.Frame();
        AdsLogic.OnPause(settings, state, provider, false);
        Assert.Equal(shown, provider.Calls.Contains("show appopen appopen"));
        Assert.Equal(shown, state.PausedByAppOpenOrReward);
    }

    /// <summary>
    /// A rewarded advert itself pauses the app, so a return during it must not open another advert
    /// on top, even after 300 seconds.
    /// </summary>
    [Fact]
    public void No_app_open_advert_comes_back_from_a_rewarded_advert_and_one_skip_suppresses_exactly_one_return()
    {
        settings.AppOpenAdsActive = true;
        var state = NewState(laterSession: true);
        provider.Ready.Add(AdType.AppOpen);
        provider.Ready.Add(AdType.Rewarded);
        AdsLogic.ShowRewarded(settings, state, provider, null, "shop");
        void Away()
        {
            AdsLogic.OnPause(settings, state, provider, true);
            Clock.Advance(300);
            Runtime.Frame();
            AdsLogic.OnPause(settings, state, provider, false);
        }
        Away();
        Assert.DoesNotContain("show appopen appopen", provider.Calls);

        // Completing the rewarded advert ends that exemption first, so the next silent return is
        // due to the skip request alone. The request is used up by it, and the return after that
        // shows the advert.
        AdsLogic.OnAdCompleted(settings, state, provider, AdType.Rewarded);
        AdsLogic.SkipNextAppOpen(state);
        Away();
        Assert.DoesNotContain("show appopen appopen", provider.Calls);
        Away();
        Assert.Single(provider.Calls, "show appopen appopen");
    }

    /// <summary>
    /// A mask is unfolded on registration into one entry per format, so a format left out, such as
    /// the banner here, has no key at all. Callbacks receive the placement of the advert.
    /// </summary>
    [Fact]
    public void Callbacks_reach_the_formats_inside_their_mask_and_a_removed_one_leaves_an_entry_that_calls_nothing()
    {
        Ads.Initialize(settings, provider);
        var all = new List<string>();
        var rewardedOnly = new List<string>();
        Action<string> toAll = p => all.Add(p);
        Ads.AddCompletedCallback(AdTypes.All, toAll);
        Ads.AddCompletedCallback(AdType.Rewarded, p => rewardedOnly.Add(p));
        Ads.AddStartedCallback(AdTypes.AllExcept(AdType.Banner), p => all.Add("started " + p));
        Assert.Equal(new[] { AdType.Interstitial, AdType.Rewarded, AdType.Banner, AdType.AppOpen }, Ads.CompletedCallbacks.Keys);
        Assert.False(Ads.StartedCallbacks.ContainsKey(AdType.Banner));

        provider.RaiseCompleted(AdType.Interstitial, "a");
        provider.RaiseCompleted(AdType.Rewarded, "b");
        provider.RaiseCompleted(AdType.AppOpen, "c");
        provider.RaiseStarted(AdType.Banner, "d");
        provider.RaiseStarted(AdType.AppOpen, "e");
        Assert.Equal(new[] { "a", "b", "c", "started e" }, all);
        Assert.Equal(new[] { "b" }, rewardedOnly);

        // Removal needs the same delegate that was added, which is why it is held in a variable.
        // The key stays behind with nothing to call, so a key being present does not mean that
        // someone is listening.
        Ads.RemoveCompletedCallback(AdTypes.All, toAll);
        Assert.True(Ads.CompletedCallbacks.ContainsKey(AdType.Interstitial));
        provider.RaiseCompleted(AdType.Interstitial, "f");
        Assert.DoesNotContain("f", all);
    }

    /// <summary>
    /// Loading begins after the provider has finished initialising, and each completion starts the
    /// next format: interstitial, rewarded, app open, banner. The banner is shown from its own
    /// completion, so a slow format ahead of it delays it.
    /// </summary>
    [Fact]
    public void Formats_preload_strictly_one_after_another_and_the_banner_shows_when_its_turn_completes()
    {
        // The loading messages are checked below and depend on this switch, unlike the rewarded
        // lines in the earlier test.
        settings.Log = true;
        var log = CaptureLog();
        Ads.Initialize(settings, provider);
        Assert.DoesNotContain(provider.Calls, c => c.StartsWith("load"));
        provider.FinishInitialising();
        Assert.Equal(new[] { "load Interstitial" }, provider.Calls.Where(c => c.StartsWith("load")));
        Assert.Contains(log, e => e.Message == "[Ads] [Ads] Interstitial loading...");
        provider.Complete(AdType.Interstitial);
        Assert.Contains(log, e => e.Message == "[Ads] [Ads] Interstitial loaded!");
        provider.Complete(AdType.Rewarded);
        provider.Complete(AdType.AppOpen);
        Assert.DoesNotContain(provider.Calls, c => c.StartsWith("show banner"));
        provider.Complete(AdType.Banner);
        Assert.Equal(new[] { "load Interstitial", "load Rewarded", "load AppOpen", "load Banner", "show banner " },
            provider.Calls.Where(c => c.StartsWith("load") || c.StartsWith("show")));
    }

    /// <summary>
    /// There is no timeout within the 600 frames: while the rewarded load is outstanding, neither
    /// app open nor banner is requested.
    /// </summary>
    [Fact]
    public void A_format_whose_load_never_completes_stops_the_chain()
    {
        Ads.Initialize(settings, provider);
        provider.FinishInitialising();
        provider.Complete(AdType.Interstitial);
        Runtime.Frames(600);
        Assert.Equal(new[] { "load Interstitial", "load Rewarded" }, provider.Calls.Where(c => c.StartsWith("load")));
    }

    /// <summary>
    /// The reasons print as binary digits, so 5 reads as 101. Without reasons a single 0 is
    /// printed.
    /// </summary>
    [Fact]
    public void The_state_reads_as_its_times_and_the_no_ads_bits_in_base_two()
    {
        var state = new AdsState { Time = 1.5f, LastInterstitialTime = 0.25f, InterstitialCooldown = 60, NoAdsReasons = 5 };
        Assert.Equal("time = 1.5 | pause time = 0 | inter time = 0.25 | inter cd = 60 | no ads = 101", state.ToString());
        Assert.EndsWith("no ads = 0", new AdsState().ToString());
    }

    [Fact]
    public void The_age_restriction_is_stored_and_told_to_the_provider_and_read_back_at_the_next_start()
    {
        Ads.Initialize(settings, provider);
        Assert.False(provider.AgeRestriction);
        Ads.SetAgeRestriction(true);
        Assert.Equal(1, Prefs.GetInt(AdsLogic.AGE_RESTRICTION));
        // A new provider knows nothing of the earlier call, so the restriction it reports can have
        // come just from the stored preference during initialisation.
        var next = new RecordingProvider();
        AdsLogic.InitializeState(settings, next, new PlayerPrefsSave(), 0f, true);
        Assert.True(next.AgeRestriction);
    }

    /// <summary>
    /// A decimal holds neither NaN nor infinity, and its largest value is near 7.9e28, so 1e300
    /// would overflow on conversion. Such revenue becomes 0 instead of throwing, while an ordinary
    /// 0.004 is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(0.004, 0.004)]
    [InlineData(double.NaN, 0)]
    [InlineData(double.PositiveInfinity, 0)]
    [InlineData(1e300, 0)]
    public void Revenue_that_is_not_a_number_a_decimal_holds_is_kept_as_0(double revenue, double kept)
    {
        var data = new AdRevenueData(revenue, "USD");
        Assert.Equal((decimal)kept, data.AdRevenue);
        Assert.Equal("0.004 USD revenue from shop", new AdRevenueData(0.004, "USD") { Placement = "shop" }.ToString());
    }
}
