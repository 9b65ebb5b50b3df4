/*
 * Starts the game on a damaged copy of the content and checks that it either goes on with a
 * default and logs the file, or stops with the reason on the loading screen. The constructor makes
 * the copy, StartOn damages it, initialises the engine on it and starts the Boot scene, and the
 * test then steps frames and reads the log or the screen. StartOn also fills transition and
 * bootstrap, so they are usable after it has returned.
 */
using TestSupport;
using Quabo;
using Engine;
using Engine.Audio;

namespace Game.Tests.Core;

/// <summary>The start on missing and damaged content: it goes on with a default where one serves, else it shows why it stops.</summary>
public class StartFailureTests : GameFixture
{
    /// <summary>
    /// Folder of the copy the tests may damage; the shipped content is read but not changed.
    /// </summary>
    readonly string content;
    SceneTransitionManager transition = null!;
    Bootstrap bootstrap = null!;

    public StartFailureTests()
    {
        // xUnit creates a new instance for each test case, so the damage done by one case does not
        // reach the next.
        content = Path.Combine(DataDir, "content-copy");
        foreach (var folder in new[] { "Resources", "Localization", "Animations" }) CopyTree(Path.Combine(AppPaths.ContentPath, folder), Path.Combine(content, folder));
    }

    /// <summary>
    /// Copies files with their relative paths, so empty folders are not carried over. File.Copy
    /// throws when the target exists, which means the target tree has to be new.
    /// </summary>
    static void CopyTree(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    /// <summary>
    /// Returns before a frame is stepped, so callers run the frames themselves. The adjust action
    /// gets the bootstrap inside the Boot builder, right after the scene is built.
    /// </summary>
    List<LogEntry> StartOn(Action<string> damage, Action<Bootstrap>? adjust = null)
    {
        // Done before the engine is initialised, so the engine meets the content already damaged.
        damage(content);
        Runtime.Initialize(new EngineOptions { ProductName = TestSupport.TestProduct.Name, SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker, Headless = true, DataDir = Path.Combine(DataDir, "data"), ContentDir = content, RunLoadHooks = false, RandomSeed = 1234 });
        EngineLog.ConsoleOutput = false;
        // Capturing begins before the first scene starts, so what the start-up logs is in the
        // returned list.
        var log = CaptureLog();
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("Boot", scene =>
            {
                transition = ShippedScenes.Boot(scene);
                bootstrap = EngineObject.FindFirstObjectByType<Bootstrap>()!;
                adjust?.Invoke(bootstrap);
            }),
            new SceneDefinition("Play", scene => ShippedScenes.Play(scene)),
        });
        Runtime.StartFirstScene();
        return log;
    }

    /// <summary>
    /// False both while there is no SceneBootstrap and while the one found has not finished
    /// initialising.
    /// </summary>
    static bool PlayReached => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true };

    const string MixerFile = "Resources/Audio/MainMixer.json";

    [Theory]
    [InlineData("Animations")]
    [InlineData("Animations/Controllers/Character.json")]
    public void Without_the_player_s_animation_the_play_scene_is_reached_and_the_log_names_the_file(string removed)
    {
        using var _ = MainThread.Use();
        var log = StartOn(root =>
        {
            var path = Path.Combine(root, removed);
            // The rows name either a folder or a single file, and the two need different delete
            // calls.
            if (Directory.Exists(path)) Directory.Delete(path, true); else File.Delete(path);
        });

        Runtime.FramesUntil(() => PlayReached, 1000);

        // Even with the whole folder gone the log must name this one file. Its path is expected
        // with the platform's own separators, unlike MixerFile, which is matched with forward
        // slashes.
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains(Path.Combine("Animations", "Controllers", "Character.json")));
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
    }

    [Theory]
    [InlineData("no Resources folder", "Resources", "missing")]
    [InlineData("the mixer file removed", MixerFile, "missing")]
    [InlineData("the mixer file garbage", MixerFile + "!garbage", "unreadable")]
    [InlineData("the mixer file empty", MixerFile + "!empty", "unreadable")]
    public void Without_a_readable_mixer_the_play_scene_is_reached_on_a_default_one_and_the_log_names_the_file(string what, string damaged, string state)
    {
        using var _ = MainThread.Use();
        var log = StartOn(root =>
        {
            // An exclamation mark parts the path from the kind of damage:
            // "Resources/Audio/MainMixer.json!empty" gives the path and "empty". Without the mark
            // the path is deleted.
            var parts = damaged.Split('!');
            var path = Path.Combine(root, parts[0]);
            if (parts.Length == 1) { if (Directory.Exists(path)) Directory.Delete(path, true); else File.Delete(path); }
            else File.WriteAllText(path, parts[1] == "garbage" ? "\u0001{{ not json" : "");
        });

        Runtime.FramesUntil(() => PlayReached, 1000);

        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains(MixerFile) && e.Message.Contains(state));
        var mixer = bootstrap.audioMixer!;
        // GetFloat must answer true as well, so a default mixer that lacks the parameter does not
        // pass with a plain 0.
        Assert.True(mixer.GetFloat("MusicVolume", out var music), what);
        Assert.Equal(0f, music);
        Assert.True(mixer.GetFloat("SoundVolume", out var sound));
        Assert.Equal(0f, sound);
        // A further Load must give the mixer the bootstrap already holds; a second default would
        // split the volume settings over two objects.
        Assert.Same(mixer, MainMixer.Load());
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
    }

    [Theory]
    [InlineData("", "missing")]
    [InlineData("{ not json", "unreadable")]
    public void Without_a_readable_preset_scenes_file_the_play_scene_is_reached_and_the_log_names_the_file(string text, string state)
    {
        using var _ = MainThread.Use();
        const string file = "Resources/SceneCast.json";
        var log = StartOn(root =>
        {
            var path = Path.Combine(root, file);
            // Empty text stands for deleting the file here, whereas the mixer test has a row that
            // writes an empty file.
            if (text.Length == 0) File.Delete(path); else File.WriteAllText(path, text);
        });

        Runtime.FramesUntil(() => PlayReached, 1000);

        // Single also demands that the file is reported in one error and not repeated, and returns
        // that entry for the next check.
        var named = Assert.Single(log, e => e.Level == LogLevel.Error && e.Message.Contains(file));
        Assert.Contains(state, named.Message);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void Without_a_content_folder_the_loading_screen_says_where_it_looked_and_the_start_stops()
    {
        using var _ = MainThread.Use();
        var log = StartOn(root => Directory.Delete(root, true));

        // 600 frames are about 10 s, well past the time a normal first load takes, so Play would
        // be active by now had the start gone on.
        Runtime.Frames(600);

        Assert.False(PlayReached);
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        Assert.True(transition.loadingScreen!.activeSelf);
        var shown = transition.loadingText!.text;
        Assert.Contains("content folder is missing", shown);
        Assert.Contains(content, shown);
        Assert.Contains(log, e => e.Level == LogLevel.Exception && e.Message.Contains(content));
    }

    [Fact]
    public void A_start_up_that_fails_later_puts_its_reason_on_the_loading_screen_over_the_tips()
    {
        using var _ = MainThread.Use();
        // The content stays whole; clearing the listener makes the start-up fail after the content
        // check.
        StartOn(_ => { }, b => b.listener = null);

        Runtime.Frames(600);

        Assert.True(transition.loadingScreen!.activeSelf);
        Assert.Contains("listener is not set", transition.loadingText!.text);
        string shown = transition.loadingText.text;
        // Another 10 s or so covers at least two of the four-second tip changes, so a tip routine
        // still running would overwrite the reason.
        Runtime.Frames(600);
        Assert.Equal(shown, transition.loadingText.text);
    }
}
