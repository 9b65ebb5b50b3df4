using Dovrane.Master;
using Engine;

namespace Game.Tests.services.platform;

/// <summary>The advert SDK stand-in: fill, failures, the placeholder's outcomes and timing, and what it writes.</summary>
public class StandInAdSdkTests : GameFixture
{
    [Fact]
    public void Without_fill_every_load_answers_no_fill_half_a_second_later()
    {
        var sdk = AdsHub.Start();
        Runtime.Frames(2);
        sdk.Load(AdFormat.Rewarded, "standin-rewarded");
        // No frame runs between the load and this reading, so it is the moment of the request on
        // the clock that the logged "t" is compared with.
        double asked = Time.realtimeSinceStartupAsDouble;
        Runtime.FramesUntil(() => AdsHub.Names().Contains("load_failed rewarded"), 120);
        var failed = AdsHub.Lines().Last(l => (string)l["name"]! == "load_failed" && (string)l["format"]! == "rewarded");
        Assert.Equal(204, (int)failed["code"]!);
        Assert.Equal("No fill", (string)failed["message"]!);
        // Half a second is 30 frames. The upper bound leaves room for an answer one frame late:
        // 0.5 + 1/60 is about 0.517.
        Assert.InRange((double)failed["t"]! - asked, 0.49, 0.52);
        Assert.False(sdk.IsReady(AdFormat.Rewarded, "standin-rewarded"));
    }

    [Fact]
    public void The_first_loads_told_to_fail_fail_and_a_filled_advert_is_ready_until_its_show_uses_it_up()
    {
        var sdk = AdsHub.Start();
        Runtime.Frames(2);
        // App-open adverts: the hub's own preload never reaches them without fill.
        sdk.Config(AdFormat.AppOpen).fill = true;
        // With fill on, the first two loads still fail, so the third round of the loop is the
        // first that can bring an advert.
        sdk.Config(AdFormat.AppOpen).failLoads = 2;
        for (int i = 0; i < 3; i++)
        {
            sdk.Load(AdFormat.AppOpen, "x");
            // Each load gets its 30 frames and one more before the next is asked for, so the
            // callbacks stand in the order of the loads.
            Runtime.Frames(31);
        }
        Assert.Equal(new[] { "load_failed", "load_failed", "loaded" },
            AdsHub.Lines().Where(l => (string?)l["unit"] == "x" && (string)l["kind"]! == "callback").Select(l => (string)l["name"]!));
        Assert.True(sdk.IsReady(AdFormat.AppOpen, "x"));
        // The show spends the advert at once: no frame runs before readiness is asked again, and
        // the placeholder is still open.
        sdk.Show(AdFormat.AppOpen, "x", "exit", null);
        Assert.False(sdk.IsReady(AdFormat.AppOpen, "x"));
        Assert.True(sdk.Screen.IsOpen);
    }

    /// <summary>
    /// Follows one rewarded placeholder from load to early close. The cross appears at three
    /// seconds and the reward would come at five, so a click in between ends the advert without it.
    /// </summary>
    [Fact]
    public void The_cross_shows_after_three_seconds_and_closing_before_the_reward_forfeits_it()
    {
        var sdk = AdsHub.Start();
        AdsHub.FillAll(sdk);
        Runtime.Frames(2);
        sdk.Load(AdFormat.Rewarded, "r");
        Runtime.Frames(31);
        sdk.Show(AdFormat.Rewarded, "r", "shop_1.0.0", null);
        Assert.Equal("rewarded", sdk.Screen.formatText!.text);
        Assert.Equal("shop_1.0.0", sdk.Screen.placementText!.text);
        Assert.Equal("Reward in 5", sdk.Screen.countdownText!.text);
        // 178 frames are about 2.97 s, just short of the cross. Three more make 181, about 3.02 s;
        // then 1.98 s are left of the five, which the countdown rounds up to 2.
        Runtime.Frames(178);
        Assert.False(sdk.Screen.CloseShown);
        Runtime.Frames(3);
        Assert.True(sdk.Screen.CloseShown);
        Assert.Equal("Reward in 2", sdk.Screen.countdownText!.text);
        // Closing goes through the button's path in the UI, as a player's click would, and not
        // through a call on the screen.
        Assert.True(Engine.UI.UiAutomation.Click(StandInAdScreen.CanvasName + "/" + StandInAdScreen.CloseButtonName));
        Runtime.Frames(2);
        Assert.False(sdk.Screen.IsOpen);
        var names = AdsHub.Names(l => (string?)l["unit"] == "r" && (string)l["kind"]! == "callback");
        // Revenue belongs to the display and not to the reward, so it is there although the reward
        // was forfeited and no reward_received line precedes hidden.
        Assert.Equal(new[] { "loaded rewarded", "displayed rewarded", "revenue_paid rewarded", "hidden rewarded" }, names);
        Assert.False((bool)AdsHub.Lines().Last(l => (string)l["name"]! == "hidden")["reward_earned"]!);
    }

    /// <summary>
    /// The callbacks expected after loading, in order. Watch alone brings reward_received, and Fail
    /// never gets displayed, so it has neither a revenue line nor a hidden one.
    /// </summary>
    public static TheoryData<StandInAdOutcome, string[]> Outcomes => new()
    {
        { StandInAdOutcome.Watch, new[] { "displayed", "revenue_paid", "reward_received", "hidden" } },
        { StandInAdOutcome.Close, new[] { "displayed", "revenue_paid", "hidden" } },
        { StandInAdOutcome.Fail, new[] { "display_failed" } },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_rewarded_placeholder_ends_as_its_outcome_says(StandInAdOutcome outcome, string[] callbacks)
    {
        var sdk = AdsHub.Start();
        AdsHub.FillAll(sdk);
        // The set outcome lets the placeholder finish by itself, so this test needs no click.
        sdk.Config(AdFormat.Rewarded).outcome = outcome;
        Runtime.Frames(2);
        sdk.Load(AdFormat.Rewarded, "r");
        Runtime.Frames(31);
        sdk.Show(AdFormat.Rewarded, "r", "p", null);
        // Six seconds outlast the five of the reward countdown, so even the watched placeholder
        // has closed by then.
        Runtime.Frames(6 * 60);
        Assert.False(sdk.Screen.IsOpen);
        Assert.Equal(callbacks, AdsHub.Lines().Where(l => (string?)l["unit"] == "r" && (string)l["kind"]! == "callback" && (string)l["name"]! != "loaded").Select(l => (string)l["name"]!));
    }

    [Fact]
    public void Readiness_is_written_only_when_it_changes_and_no_key_is_written()
    {
        var sdk = AdsHub.Start();
        Runtime.Frames(2);
        sdk.SetSdkKey("very-secret-key");
        // The first answer counts as a change and is written as false; the other nine repeat it
        // and write nothing.
        for (int i = 0; i < 10; i++) sdk.IsReady(AdFormat.Banner, "b");
        sdk.Config(AdFormat.Banner).fill = true;
        sdk.Load(AdFormat.Banner, "b");
        Runtime.Frames(31);
        // After the load the answer is true, which gives one more line: twenty polls leave two
        // lines in the log.
        for (int i = 0; i < 10; i++) sdk.IsReady(AdFormat.Banner, "b");
        var ready = AdsHub.Lines().Where(l => (string)l["name"]! == "is_ready" && (string?)l["unit"] == "b").Select(l => (bool)l["ready"]!);
        Assert.Equal(new[] { false, true }, ready);
        // The raw text is searched instead of parsed fields, so the key would be found wherever it
        // had been written.
        var text = File.ReadAllText(Path.Combine(AppPaths.PersistentDataPath, StandInAdSdk.LogFileName));
        Assert.DoesNotContain("very-secret-key", text);
        // The call itself is still logged, with a flag that a key was given in place of the key.
        Assert.True((bool)AdsHub.Lines().Last(l => (string)l["name"]! == "set_sdk_key")["given"]!);
    }

    [Fact]
    public void A_fill_script_tunes_each_format_and_a_value_that_doesnt_read_keeps_its_default_with_one_error()
    {
        // Written before the start because the hub's start reads it. Three things in it don't
        // read: a text for length, a number for the banner's fill, and video, which is no format.
        File.WriteAllText(Path.Combine(DataDir, StandInAdSdk.ScriptFileName),
            """{"rewarded": {"fill": true, "length": "long", "close_after": 1, "outcome": "watch"}, "banner": {"fill": 1}, "video": {}}""");
        var log = CaptureLog();
        var sdk = AdsHub.Start();
        var rewarded = sdk.Config(AdFormat.Rewarded);
        Assert.True(rewarded.fill);
        // The length keeps its default of 5 while close_after beside it is taken, so a bad value
        // costs only itself and not the rest of its format.
        Assert.Equal(5, rewarded.length);
        Assert.Equal(1, rewarded.closeAfter);
        Assert.Equal(StandInAdOutcome.Watch, rewarded.outcome);
        Assert.False(sdk.Config(AdFormat.Banner).fill);
        var errors = log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, m => m.Contains("rewarded.length"));
        Assert.Contains(errors, m => m.Contains("banner.fill"));
        Assert.Contains(errors, m => m.Contains("'video'"));
    }

    [Fact]
    public void A_fill_script_that_doesnt_read_is_named_in_one_error_and_the_stand_in_keeps_its_defaults()
    {
        // Breaks off after the first key, so nothing in it can be parsed and the script is dropped
        // as a whole.
        File.WriteAllText(Path.Combine(DataDir, StandInAdSdk.ScriptFileName), "{ rewarded: ");
        var log = CaptureLog();
        var sdk = AdsHub.Start();
        Assert.Single(log, e => e.Level == LogLevel.Error && e.Message.Contains(StandInAdSdk.ScriptFileName));
        Assert.False(sdk.Config(AdFormat.Rewarded).fill);
    }

    [Fact]
    public void The_fill_flag_fills_every_format()
    {
        Restart();
        Runtime.Shutdown();
        Runtime.Initialize(new EngineOptions
        {
            ProductName = TestSupport.TestProduct.Name, SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker, Headless = true, DataDir = DataDir,
            RunLoadHooks = false, Flags = new HashSet<string> { StandInAdSdk.FillFlag },
        });
        var sdk = new StandInAdSdk();
        // Goes over the enum's values, so a format added later is checked as well.
        Assert.All(Enum.GetValues<AdFormat>(), f => Assert.True(sdk.Config(f).fill));
    }
}
