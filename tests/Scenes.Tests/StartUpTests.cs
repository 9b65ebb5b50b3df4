/*
 * Starts the game's real build list and checks that it reaches a fully wired Play scene, whichever
 * way it is entered. The first test goes through Boot and reads the managers' order from captured
 * log entries. The second builds the same start in this process as a reference, then runs the game
 * host straight into Play and compares the two sets of object paths. Both hold the start order
 * against BindingOrder, so a manager added, dropped or moved in the start needs a change there.
 * The last test guards the scene names these starts rely on.
 */
using _Game.Scripts.SceneWeight;
using TestSupport;
using System.Reflection;
using Engine;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Tests;

public class StartUpTests : ScenesFixture
{
    /// <summary>
    /// Logged at error level although it is expected, so the error check in the first test exempts
    /// exactly this text.
    /// </summary>
    const string ShopStarts = "Initialize Shop Manager";

    // The first start loads the tutorial preset inside the save controller's start; the end of that load leaves the
    // chill manager to its own turn.
    static readonly string[] BindingOrder =
    {
        "L2LocalizationService", "ItemStatus", "ShopManager", "MountablesMatcher", "SceneWeightManager", "ExperimentsMenu",
        "ReactionsSystem", "SaveController", "DailyTasksManager", "ChillZonesManager", "CommandsUI", "BuildingMenu",
    };

    // A first start restores the tutorial's preset, a later one the default scene: both load inside the save
    // controller's start.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Boot_runs_into_Play_through_the_build_list_with_every_manager_wired_and_initialised_in_order(bool tutorialDone)
    {
        using var _ = MainThread.Use();
        // Set before the first scene starts, because the save controller chooses between preset
        // and default scene during its own start.
        if (tutorialDone) Prefs.SetInt(SaveController.TUTORIAL_KEY, 1);
        var log = CaptureLog();
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();

        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);

        Assert.Equal("Play", SceneManager.GetActiveScene().name);
        var bootstrap = EngineObject.FindFirstObjectByType<SceneBootstrap>()!;
        // Reflection covers each public instance field that holds an engine object, so a newly
        // added reference is checked without touching this test. A field fails when it is null or
        // when its object tests false.
        var unset = typeof(SceneBootstrap).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => typeof(EngineObject).IsAssignableFrom(f.FieldType))
            .Where(f => f.GetValue(bootstrap) is not EngineObject o || !o)
            .Select(f => f.Name)
            .ToList();
        Assert.Empty(unset);

        // The shop's routine says it starts in its own words, at error level.
        var initialised = log.Where(e => e.Message.EndsWith(" initialised", StringComparison.Ordinal) || e.Message == ShopStarts)
            .Select(e => e.Message == ShopStarts ? "ShopManager" : e.Message[..^" initialised".Length])
            .ToList();
        // Compares the whole list: a manager that is missing, logged twice or out of turn fails,
        // as does an extra one.
        Assert.Equal(BindingOrder, initialised);
        Assert.DoesNotContain(log, e => e.Level is LogLevel.Exception || e.Level is LogLevel.Error && e.Message != ShopStarts);
    }

    // The day's daily tasks are drawn at random: their cards are named after whichever tasks came up.
    static string AnyDraw(string path) => System.Text.RegularExpressions.Regex.Replace(path, "/TaskView_[^/]+", "/TaskView_*");

    [Fact]
    public void A_start_straight_into_Play_hands_the_scene_to_its_bootstrap_and_comes_up_as_a_start_from_Boot_does()
    {
        // From Boot in this process, set up as the game runs: the live objects 120 frames after the bootstrap's frame.
        Runtime.Shutdown();
        // The fixture's engine is shut down first, and this one gets a subfolder of DataDir, so it
        // does not share the fixture's stored preferences.
        Runtime.Initialize(new EngineOptions
        {
            ProductName = "Quabo", DataFolderName = "Quabo", SourceTreeMarker = "Quabo.slnx", Headless = true,
            FixedFrameSeconds = 0.0166667, DataDir = Path.Combine(DataDir, "boot"), RandomSeed = GameHost.RepeatableSeed,
        });
        EngineLog.ConsoleOutput = false;
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Boot");
        // Taken before any further frame runs, while the roots are still those of the first scene;
        // the comparison below excuses them.
        var bootRoots = EngineObject.FindObjectsByType<Transform>().Where(t => t.parent == null).Select(t => t.name).ToHashSet();
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        // The frame that finished the bootstrap plus these 119 make 120, the number passed as
        // --frames below.
        Runtime.Frames(119);
        var fromBoot = SceneDump.Build().Select(r => AnyDraw((string)r["path"]!)).ToHashSet();

        var data = Path.Combine(Path.GetTempPath(), "quabo-direct-start-" + Environment.ProcessId);
        // A folder left by an earlier process with the same id would bring old preferences and
        // logs into this run.
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var errors = new StringWriter();
        int code = GameHost.Run(["--headless", "--scene", "Play", "--frames", "120", "--fixed-dt", "0.0166667", "--data-dir", data,
            "--scene-dump", Path.Combine(data, "scene.json")], BuildList.Scenes, errors,
            new EngineOptions { ProductName = "Quabo", DataFolderName = "Quabo", SourceTreeMarker = "Quabo.slnx" });
        // The host's error text becomes the failure message.
        Assert.True(code == GameHost.ExitOk, errors.ToString());

        var direct = JArray.Parse(File.ReadAllText(Path.Combine(data, "scene.json"))).Select(r => AnyDraw((string)r["path"]!)).ToList();
        Assert.Equal(["Teammate_Quabo", "Teammate_Veskar", "Teammate_Lundrel"], direct.Where(p => p.StartsWith("Teammate_") && !p.Contains('/')));
        // The same objects, less the first scene's own.
        Assert.DoesNotContain(direct, p => !fromBoot.Contains(p));
        // The first path segment is the root's name: a path "A/B" found only in the start from
        // Boot is accepted when "A" was one of Boot's roots, and fails otherwise.
        Assert.DoesNotContain(fromBoot, p => !direct.Contains(p) && !bootRoots.Contains(p.Split('/')[0]));

        var log = File.ReadAllLines(Path.Combine(data, "engine.log"));
        // Here the log is a file, so each name is cut out of its line: from behind the last "] "
        // up to the 12 characters of " initialised". A line ending in "] SaveController
        // initialised" gives "SaveController".
        var initialised = log.Where(l => (l.EndsWith(" initialised", StringComparison.Ordinal) || l.EndsWith(ShopStarts, StringComparison.Ordinal)) && l.Contains("] "))
            .Select(l => l.EndsWith(ShopStarts, StringComparison.Ordinal) ? "ShopManager" : l[(l.LastIndexOf("] ", StringComparison.Ordinal) + 2)..^" initialised".Length])
            .ToList();
        Assert.Equal(BindingOrder, initialised);
        Assert.DoesNotContain(log, l => l.Contains(" EXCPT "));
    }

    [Fact]
    public void Every_scene_of_the_build_list_has_a_name_of_its_own()
    {
        var names = BuildList.Scenes.Select(s => s.Name).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        // The order matters too: a start without a scene name is expected to open Boot.
        Assert.Equal(new[] { "Boot", "Play" }, names.Take(2));
    }
}
