/*
 * Drives GameHost.Run in process with command lines, as a player or script would start the game,
 * and checks exit codes, error text and what the scenes experienced. Recorder components and the
 * StartedDirectly hook append to one static list, so its order shows the order of start, updates
 * and quit. A refused command line must leave that list empty. The last test checks the blank
 * picture detector on two generated images.
 */
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Platform;

public class GameHostTests : EngineFixture
{
    sealed class Recorder : Behaviour
    {
        public static readonly List<string> log = new();
        protected override void Update() => log.Add($"update {Time.frameCount} {Time.deltaTime:0.000}");
        protected override void OnApplicationQuit() => log.Add("quit");
    }

    static readonly List<SceneDefinition> scenes = new()
    {
        new SceneDefinition("First", _ => new GameObject("First Root").AddComponent<Recorder>()) { StartedDirectly = StartedDirectly },
        new SceneDefinition("Second", _ => new GameObject("Second Root").AddComponent<Recorder>()) { StartedDirectly = StartedDirectly },
    };

    /// <summary>
    /// Looks up the scene's root object, so the entry ends in True only if the scene was already
    /// built when the hook ran; the frame count shows that no frame had passed.
    /// </summary>
    static void StartedDirectly(Scene scene) => Recorder.log.Add($"started directly {scene.name} {Time.frameCount} {GameObject.Find(scene.name + " Root") != null}");

    /// <summary>
    /// xUnit creates a new instance for each test case, so this empties the static list before each
    /// one.
    /// </summary>
    public GameHostTests() => Recorder.log.Clear();

    int Run(params string[] args) => GameHost.Run(args, scenes, errors);

    readonly StringWriter errors = new();

    [Fact]
    public void A_headless_run_plays_the_asked_frames_at_the_fixed_step_then_quits_and_dumps()
    {
        // The test doesn't create the "out" folder, so the run has to do so before it can write
        // the dump.
        var dump = Path.Combine(DataDir, "out", "scene.json");
        int code = Run("--headless", "--frames", "3", "--fixed-dt", "0.05", "--scene", "Second", "--data-dir", DataDir, "--scene-dump", dump);

        Assert.Equal(GameHost.ExitOk, code);
        // Asking for three frames gives updates 1 to 3, each with the fixed 0.05 s step, between
        // the start hook at frame 0 and a single quit.
        Assert.Equal(new[] { "started directly Second 0 True", "update 1 0.050", "update 2 0.050", "update 3 0.050", "quit" }, Recorder.log);
        var records = JArray.Parse(File.ReadAllText(dump));
        Assert.Equal("Second Root", (string)Assert.Single(records)["path"]!);
        Assert.True(File.Exists(Path.Combine(DataDir, "engine.log")));
    }

    [Fact]
    public void Without_a_scene_option_the_first_scene_of_the_build_list_runs()
    {
        var dump = Path.Combine(DataDir, "scene.json");
        Assert.Equal(GameHost.ExitOk, Run("--headless", "--frames", "1", "--data-dir", DataDir, "--scene-dump", dump));
        Assert.Equal("First Root", (string)JArray.Parse(File.ReadAllText(dump))[0]["path"]!);
    }

    // The hook runs once the scene is built, before its first frame.
    [Theory]
    [InlineData(null, new[] { "update 1", "quit" })]
    [InlineData("First", new[] { "started directly First 0 True", "update 1", "quit" })]
    public void Only_a_scene_started_by_name_from_the_command_line_hears_that_it_started_directly(string? scene, string[] expected)
    {
        var args = new List<string> { "--headless", "--frames", "1", "--fixed-dt", "0.05", "--data-dir", DataDir };
        if (scene is not null) args.AddRange(["--scene", scene]);
        Assert.Equal(GameHost.ExitOk, GameHost.Run(args, scenes, errors));
        // Cuts the step length from each entry, so "update 1 0.050" compares as "update 1".
        Assert.Equal(expected, Recorder.log.Select(l => l.Replace(" 0.050", "")));
    }

    [Fact]
    public void A_bad_input_script_line_stops_the_run_before_it_starts()
    {
        var script = Path.Combine(DataDir, "moves.txt");
        Directory.CreateDirectory(DataDir);
        // The first line is valid and the second names an unknown key, so the reported number must
        // be that of the failing line. The empty log shows that the whole script is checked before
        // frame 1.
        File.WriteAllText(script, "1 key down W\n2 key down Nope\n");
        int code = Run("--headless", "--frames", "5", "--data-dir", DataDir, "--input", script);
        Assert.Equal(GameHost.ExitBadCommandLine, code);
        Assert.Contains("line 2", errors.ToString());
        Assert.Empty(Recorder.log);
    }

    /// <summary>
    /// These cover an option value that names nothing, a value of the wrong type and a misspelt
    /// option. Each must fail before any component updates.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--scene", "Third" }, "no scene named 'Third'")]
    [InlineData(new[] { "--headless", "--frames", "x" }, "--frames")]
    [InlineData(new[] { "--ui-dumpp", "x.json" }, "unknown option")]
    public void Bad_command_lines_exit_with_the_reason(string[] args, string reason)
    {
        Assert.Equal(GameHost.ExitBadCommandLine, Run(args));
        Assert.Contains(reason, errors.ToString());
        Assert.Empty(Recorder.log);
    }

    [Fact]
    public void A_scripted_key_reaches_components_in_its_frame()
    {
        var seen = new List<int>();
        // The assignment replaces the component's own list with the test's, so the frames can
        // still be read after the run has ended.
        var list = new List<SceneDefinition> { new("Keys", _ => new GameObject("K").AddComponent<KeyWatcher>().seen = seen) };
        var script = Path.Combine(DataDir, "keys.txt");
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(script, "2 key down Space\n3 key up Space\n5 key down Space\n");
        Assert.Equal(GameHost.ExitOk, GameHost.Run(new[] { "--headless", "--frames", "6", "--data-dir", DataDir, "--input", script }, list, errors));
        // GetKeyDown is true only in the frame of the press. Releasing in frame 3 is what lets
        // frame 5 count as a second press.
        Assert.Equal(new[] { 2, 5 }, seen);
    }

    sealed class KeyWatcher : Behaviour
    {
        public List<int> seen = new();
        protected override void Update() { if (Input.GetKeyDown(Key.Space)) seen.Add(Time.frameCount); }
    }

    [Fact]
    public void A_flat_picture_is_blank_and_a_varied_one_is_not()
    {
        Directory.CreateDirectory(DataDir);
        var flat = new Texture2D(64, 32);
        flat.Fill(Color.black);
        var flatPath = Path.Combine(DataDir, "flat.png");
        File.WriteAllBytes(flatPath, flat.EncodeToPNG());
        Assert.True(GameHost.IsBlank(flatPath, out _));

        var varied = new Texture2D(64, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                varied.SetPixel(x, y, new Color(x / 64f, y / 32f, 0.5f));
        var variedPath = Path.Combine(DataDir, "varied.png");
        File.WriteAllBytes(variedPath, varied.EncodeToPNG());
        // The detector's explanation doubles as the failure message.
        Assert.False(GameHost.IsBlank(variedPath, out var why), why);
    }
}
