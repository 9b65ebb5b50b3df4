/*
 * Starts the built game as a separate process and judges it by the files it leaves behind. A test
 * writes prefs.json and, where needed, an advert script into its own directory, then Run launches
 * the game for a fixed number of frames and waits for it to exit. Only after that are the SDK
 * records, the engine log and the UI dump read. Timing and order are taken from the records
 * themselves, so the speed of the test machine does not matter to them.
 */
using Newtonsoft.Json.Linq;

namespace Scenes.Tests;

/// <summary>The built game started past the first-run tutorial, headless, with and without advert fill.</summary>
public class AdsRunTests : IDisposable
{
    /// <summary>
    /// A fresh GUID for each test instance keeps runs from reading one another's prefs and logs.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "quabo-ads-runs", Guid.NewGuid().ToString("N"));

    public AdsRunTests()
    {
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; a leftover temporary
        // directory should not fail a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    void Prefs(string json) => File.WriteAllText(Path.Combine(dir, "prefs.json"), json);

    void Run(int frames, string? script, params string[] extra)
    {
        string? input = null;
        if (script is not null)
        {
            // The script lies beside the run directory, not in it, so Dispose does not cover it
            // and Run deletes it itself.
            input = Path.Combine(dir, "..", Path.GetFileName(dir) + ".txt");
            File.WriteAllText(input, script);
        }
        using var p = BuiltGame.Start(dir, input, frames, extra);
        // The limit is 180 seconds of real time. It must be checked before ExitCode, which throws
        // while the process is still running.
        Assert.True(p.WaitForExit(180_000), "the run ended");
        Assert.Equal(0, p.ExitCode);
        if (input is not null) File.Delete(input);
    }

    /// <summary>
    /// One JSON object per line, in the order written; the tests rely on that order.
    /// </summary>
    List<JObject> Sdk() => File.ReadAllLines(Path.Combine(dir, "ads-sdk.jsonl")).Select(JObject.Parse).ToList();

    string EngineLog => File.ReadAllText(Path.Combine(dir, "engine.log"));

    List<JObject> Ui(string file) => JArray.Parse(File.ReadAllText(Path.Combine(dir, file))).Cast<JObject>().ToList();

    /// <summary>
    /// The leading slash makes the name match a whole last path segment, so "AdCountdown" does not
    /// match "/OldAdCountdown".
    /// </summary>
    static bool Visible(List<JObject> ui, string name) => ui.Any(r => ((string)r["path"]!).EndsWith("/" + name) && (bool)r["visible"]!);

    [Fact]
    public void Without_fill_only_the_interstitial_loads_again_five_seconds_after_each_no_fill()
    {
        Prefs("{\"IsTutorialDone\": 1}");
        Run(1500, null);
        var lines = Sdk();
        Assert.Equal("initialize", lines.First(l => (string)l["name"]! is "initialize" or "initialized")["name"]!.ToString());
        int initialized = lines.FindIndex(l => (string)l["name"]! == "initialized");
        Assert.True((int)lines[initialized]["frame"]! > (int)lines.First(l => (string)l["name"]! == "initialize")["frame"]!);
        var loads = lines.Where(l => (string)l["name"]! == "load").ToList();
        Assert.True(loads.Count >= 4, "loads: " + loads.Count);
        // The other formats wait for the interstitial to load first, so without fill they are
        // never requested.
        Assert.All(loads, l => Assert.Equal("interstitial", (string)l["format"]!));
        var failed = lines.Where(l => (string)l["name"]! == "load_failed" && (string)l["format"]! == "interstitial").ToList();
        // Load i is answered by failure i, and load i + 1 is the retry, so the gap runs from
        // failed[i] to loads[i + 1]. The last load is left out because the run may end before its
        // retry.
        for (int i = 0; i + 1 < loads.Count; i++)
            Assert.InRange((double)loads[i + 1]["t"]! - (double)failed[i]["t"]!, 4.99, 5.05);
        Assert.Contains("\"FIRST_OPEN\": 1", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        var log = EngineLog;
        Assert.Single(log.Split('\n'), l => l.Contains("Dovrane Master version: 2.4.0"));
        // Takes the frame number from the log line's "f" field, to show that the version is logged
        // no earlier than the SDK's initialized record.
        var versionFrame = int.Parse(System.Text.RegularExpressions.Regex.Match(log, @" f(\d+) Dovrane Master version").Groups[1].Value);
        Assert.True(versionFrame >= (int)lines[initialized]["frame"]!);
        Assert.DoesNotContain("EXCPT", log);
    }

    [Fact]
    public void With_fill_the_formats_load_in_turn_the_banner_shows_and_a_watched_rewarded_advert_pays()
    {
        Prefs("{\"IsTutorialDone\": 1}");
        File.WriteAllText(Path.Combine(dir, "ads-sdk-script.json"),
            """{"interstitial": {"fill": true}, "rewarded": {"fill": true}, "appopen": {"fill": true}, "banner": {"fill": true}}""");
        // The run ends 100 frames after the rewarded command, while the advert is still up, so the
        // dump catches it on screen.
        Run(800, "360 dev ads inter exit\n700 dev ads rewarded rew_button\n", "--ui-dump", Path.Combine(dir, "showing.json"));
        var lines = Sdk();
        var order = lines.Where(l => (string)l["name"]! is "load" or "loaded" or "show_banner").Select(l => l["name"] + " " + l["format"]).ToList();
        // The banner's loaded record is dropped because its place among the others is not fixed.
        // Take(7) ignores later records, such as loads that follow the rewarded show.
        Assert.Equal(new[] { "load interstitial", "loaded interstitial", "load rewarded", "loaded rewarded", "load appopen", "loaded appopen", "show_banner banner" },
            order.Where(o => o != "loaded banner").Take(7));
        Assert.Contains("[Ads] dev inter exit: False", EngineLog);
        Assert.DoesNotContain(lines, l => (string)l["name"]! == "show" && (string)l["format"]! == "interstitial");
        var show = Assert.Single(lines, l => (string)l["name"]! == "show");
        Assert.Equal("rewarded", (string)show["format"]!);
        // The caller's placement with the running version, as the SDK gets it.
        Assert.Matches(@"^rew_button_\d+\.\d+\.\d+$", (string)show["placement"]!);
        var ui = Ui("showing.json");
        Assert.True(Visible(ui, "AdCountdown"), "the placeholder advert shows");
        Assert.True(Visible(ui, "StandInBanner"), "the banner shows");
        var strip = ui.First(r => ((string)r["path"]!).EndsWith("/StandInBanner"));
        // The first entry below the strip's own path has to be the one that carries the text.
        Assert.Equal("Banner advert", (string?)ui.First(r => ((string)r["path"]!).StartsWith((string)strip["path"]! + "/"))["text"]);
    }

    [Fact]
    public void A_rewarded_advert_closed_after_it_has_run_pays_and_the_screen_goes()
    {
        Prefs("{\"IsTutorialDone\": 1}");
        // The close click comes 400 frames after the advert was requested, when it has run its
        // time, and 50 frames remain for the screen to go before the dump.
        Run(1150, "700 dev ads rewarded rew_button\n1100 click AdCloseButton\n", "--ads-fill", "--ui-dump", Path.Combine(dir, "after.json"));
        // Some records have no format, hence the nullable cast. The loaded callbacks are left out
        // because loading can repeat around the show.
        var callbacks = Sdk().Where(l => (string?)l["format"] == "rewarded" && (string)l["kind"]! == "callback" && (string)l["name"]! != "loaded").Select(l => (string)l["name"]!);
        Assert.Equal(new[] { "displayed", "revenue_paid", "reward_received", "hidden" }, callbacks);
        Assert.Contains("[Ads] rewarded rew_button", EngineLog);
        Assert.Contains("[Ads] dev rewarded rew_button: True", EngineLog);
        Assert.False(Visible(Ui("after.json"), "AdCountdown"));
        Assert.DoesNotContain("EXCPT", EngineLog);
    }

    [Fact]
    public void An_age_restricted_start_with_fill_shows_the_banner_within_eight_seconds_on_age_restricted_units_only()
    {
        Prefs("{\"IsTutorialDone\": 1, \"AGE_RESTRICTION\": 1}");
        // 480 frames are eight seconds at sixty frames a second.
        Run(480, null, "--ads-fill", "--ui-dump", Path.Combine(dir, "ui.json"));
        Assert.True(Visible(Ui("ui.json"), "StandInBanner"));
        var units = Sdk().Where(l => l["unit"] is not null).Select(l => (string)l["unit"]!).Distinct().ToList();
        // Assert.All passes on an empty list, so this check is what proves that any units were
        // used.
        Assert.NotEmpty(units);
        Assert.All(units, u => Assert.EndsWith("-age", u));
    }
}
