/*
 * Starts whole games through GameHost.Run with good and bad paths, and checks the exit code, the
 * error text and the number of updates. The one scene holds a Marker that counts updates, so zero
 * shows that the host stopped before the first frame. Errors gather in a writer owned by the test
 * instance; xUnit makes a new instance for each case, so cases don't see each other's messages.
 */
using TestSupport;
using Xunit.Abstractions;

namespace Engine.Tests.Platform;

public class OptionPathTests(ITestOutputHelper output) : EngineFixture
{
    sealed class Marker : Behaviour
    {
        public static int frames;
        protected override void Update() => frames++;
    }

    static readonly List<SceneDefinition> scenes = new() { new("Only", _ => new GameObject("Only").AddComponent<Marker>()) };

    readonly StringWriter errors = new();

    int Run(params string[] args)
    {
        // The counter is static and outlives a run, so it is cleared before each one.
        Marker.frames = 0;
        return GameHost.Run(args, scenes, errors);
    }

    string AFile()
    {
        Directory.CreateDirectory(DataDir);
        var f = Path.Combine(DataDir, "a-file.txt");
        File.WriteAllText(f, "x");
        return f;
    }

    /// <summary>
    /// Attribute arguments must be constants, so {file} and {dir} stand for paths that the test
    /// fills in once DataDir is known.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "{file}", "is a file")]
    [InlineData("--data-dir", "{file}/below", "lies under the file")]
    [InlineData("--scene-dump", "{dir}", "is a folder")]
    [InlineData("--scene-dump", "{file}/dump.json", "lies under the file")]
    [InlineData("--ui-dump", "{dir}", "is a folder")]
    [InlineData("--ui-dump", "{file}/deeper/ui.json", "lies under the file")]
    [InlineData("--effects-dump", "{dir}", "is a folder")]
    [InlineData("--effects-dump", "{file}/effects.json", "lies under the file")]
    [InlineData("--screenshot", "{dir}", "is a folder")]
    public void A_path_that_cannot_be_written_stops_the_run_before_the_first_frame_naming_the_option(string option, string value, string said)
    {
        var data = Path.Combine(DataDir, "data");
        value = value.Replace("{file}", AFile()).Replace("{dir}", DataDir);
        // A screenshot needs a window, so that row leaves out --headless. The --data-dir rows
        // leave out the second --data-dir, since a repeated option would be refused for another
        // reason.
        var args = option == "--screenshot"
            ? new[] { "--frames", "2", option, value, "--data-dir", data }
            : option == "--data-dir" ? new[] { "--headless", "--frames", "2", option, value } : new[] { "--headless", "--frames", "2", option, value, "--data-dir", data };

        Assert.Equal(GameHost.ExitBadCommandLine, Run(args));

        Assert.Contains($"{option}: ", errors.ToString());
        Assert.Contains(said, errors.ToString());
        Assert.Equal(0, Marker.frames);
        // For the dump and screenshot rows this shows that the refusal comes before a log is made
        // in the data folder.
        Assert.False(File.Exists(Path.Combine(data, "engine.log")));
    }

    [Fact]
    public void Paths_in_folders_not_yet_made_are_fine()
    {
        var dump = Path.Combine(DataDir, "new", "deeper", "scene.json");
        Assert.Equal(GameHost.ExitOk, Run("--headless", "--frames", "2", "--data-dir", Path.Combine(DataDir, "fresh", "data"), "--scene-dump", dump));
        Assert.Equal(2, Marker.frames);
        Assert.True(File.Exists(dump));
    }

    [Fact]
    public void A_read_only_data_folder_or_dump_folder_stops_the_run_before_the_first_frame()
    {
        // Where the mount can't be made, the test returns early and counts as passed; the reason
        // appears only in its output.
        using var ro = ScratchMount.TryMount("size=64k,ro", out var whyNot);
        if (ro is null)
        {
            output.WriteLine("Skipped: a read-only file system is needed (" + whyNot + ")");
            return;
        }

        Assert.Equal(GameHost.ExitBadCommandLine, Run("--headless", "--frames", "2", "--data-dir", ro.Path));
        Assert.Contains("--data-dir: ", errors.ToString());
        Assert.Contains("Read-only", errors.ToString());

        // The data folder is writable this time, which leaves the dump path as the one to be
        // refused.
        Assert.Equal(GameHost.ExitBadCommandLine, Run("--headless", "--frames", "2", "--data-dir", Path.Combine(DataDir, "ok"), "--scene-dump", Path.Combine(ro.Path, "scene.json")));
        Assert.Contains("--scene-dump: can't write into " + ro.Path, errors.ToString());
        Assert.Equal(0, Marker.frames);
    }
}
