/*
 * Runs the game host on a tiny mounted file system to check that a full disk doesn't stop the
 * game. Busy writes a log line and saves a preference in each frame, and can fill and free the
 * disk at frames chosen through its static fields. The tests set those fields, run 30 frames, then
 * check the exit code, the frame count and, in the second test, the files left on the disk.
 */
using TestSupport;
using Xunit.Abstractions;

namespace Engine.Tests.Platform;

public class FullDiskTests(ITestOutputHelper output) : EngineFixture
{
    /// <summary>Logs and changes a preference every frame; may fill the disk and free it again at given frames.</summary>
    sealed class Busy : Behaviour
    {
        /// <summary>
        /// Frames count from 1, so -1 matches no frame and switches the step off. These outlive a
        /// run, so each test sets them first.
        /// </summary>
        public static int frames, fillAt = -1, freeAt = -1;
        public static ScratchMount? disk;
        static string? filler;

        protected override void Update()
        {
            frames++;
            if (frames == fillAt) filler = disk!.Fill();
            if (frames == freeAt) File.Delete(filler!);
            EngineLog.Log($"busy frame {frames}");
            Prefs.SetInt("frames", frames);
            Prefs.Save();
        }
    }

    static readonly List<SceneDefinition> scenes = new() { new("Busy", _ => new GameObject("Busy").AddComponent<Busy>()) };

    ScratchMount? Mount()
    {
        // Where no mount can be made the reason goes to the test output, and callers return early
        // on null.
        var m = ScratchMount.TryMount("size=300k", out var whyNot);
        if (m is null) output.WriteLine("Skipped: a small file system of its own is needed (" + whyNot + ")");
        return m;
    }

    [Fact]
    public void On_a_data_folder_that_is_full_from_the_start_the_game_runs_to_its_last_frame_and_exits_0()
    {
        using var disk = Mount();
        if (disk is null) return;
        disk.Fill();
        Busy.frames = 0; Busy.fillAt = Busy.freeAt = -1;
        var errors = new StringWriter();

        int code = GameHost.Run(new[] { "--headless", "--frames", "30", "--data-dir", disk.Path }, scenes, errors);

        Assert.True(code == GameHost.ExitOk, errors.ToString());
        Assert.Equal(30, Busy.frames);
    }

    [Fact]
    public void A_disk_that_fills_during_the_run_and_frees_again_costs_log_lines_not_the_game()
    {
        using var disk = Mount();
        if (disk is null) return;
        // The disk is full from frame 10 until the filler file is deleted in frame 20, before that
        // frame's own writes.
        Busy.frames = 0; Busy.fillAt = 10; Busy.freeAt = 20; Busy.disk = disk;
        var errors = new StringWriter();

        int code = GameHost.Run(new[] { "--headless", "--frames", "30", "--data-dir", disk.Path }, scenes, errors);

        Assert.True(code == GameHost.ExitOk, errors.ToString());
        Assert.Equal(30, Busy.frames);
        var log = File.ReadAllText(Path.Combine(disk.Path, "engine.log"));
        Assert.Contains("busy frame 9", log);
        Assert.Contains("busy frame 30", log);
        // The notice about lost lines is itself in the log, so it must have been written after
        // space came back.
        Assert.Matches(@"\d+ log line\(s\) couldn't be written to .*engine.log \(No space left on device", log);
        // A value of 30 shows that saving works again after the failed attempts, up to the last
        // frame.
        Assert.Equal(30, (int)Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(disk.Path, Prefs.FileName)))["frames"]!);
    }
}
