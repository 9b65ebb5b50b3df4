/*
 * Checks that one data folder serves one holder at a time, within a process and between processes.
 * The tests take the lock through DataFolderLock.TryAcquire, then try again directly or by
 * starting GameHost on the same folder. Disposing the holder, or killing the process that has the
 * lock, must make the folder available again.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Engine.Tests.Platform;

public class DataFolderLockTests(ITestOutputHelper output) : EngineFixture
{
    sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static because the host builds the component itself, which leaves the test no instance
        /// to read; the test resets it before the run.
        /// </summary>
        public static int frames;
        protected override void Update() => frames++;
    }

    static readonly List<SceneDefinition> scenes = new() { new("Only", _ => new GameObject("Only").AddComponent<Marker>()) };

    string Folder => Path.Combine(DataDir, "shared");

    [Fact]
    public void A_held_folder_is_refused_to_a_second_holder_until_the_first_lets_go()
    {
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(Folder, out var first, out _));
        using (first)
        {
            Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(Folder, out var second, out _));
            Assert.Null(second);
        }
        // Succeeds only if leaving the using block released the lock.
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(Folder, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void A_second_copy_on_a_folder_in_use_says_so_and_exits_2_before_writing_anything()
    {
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(Folder, out var first, out _));
        using (first)
        {
            Marker.frames = 0;
            var errors = new StringWriter();
            int code = GameHost.Run(new[] { "--headless", "--frames", "3", "--data-dir", Folder }, scenes, errors, new EngineOptions { ProductName = "Sandbox", SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker });

            Assert.Equal(GameHost.ExitBadCommandLine, code);
            Assert.Contains($"Sandbox is already running with the data folder {Path.GetFullPath(Folder)}", errors.ToString());
            Assert.Equal(0, Marker.frames);
            // The lock file is from the first holder, so finding nothing else shows that the
            // refused run left no log or other file.
            Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName));
        }
    }

    [Fact]
    public void A_lock_held_by_another_process_is_refused_and_taken_over_once_that_process_is_killed()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/flock"))
        {
            output.WriteLine("Skipped: needs Linux and the flock tool to hold the lock from another process");
            return;
        }
        Directory.CreateDirectory(Folder);
        var lockFile = Path.Combine(Folder, DataFolderLock.FileName);
        // With -o, flock closes the lock's descriptor before starting sleep, so the flock process
        // alone holds the lock. Without -n it waits its turn if the loop below has the lock at
        // that moment.
        using var holder = Process.Start(new ProcessStartInfo("/usr/bin/flock", $"-x -o {lockFile} sleep 60") { RedirectStandardOutput = true })!;
        try
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            DataFolderLock.Outcome outcome;
            DataFolderLock? held;
            // The other process needs a moment to take the lock.
            while ((outcome = DataFolderLock.TryAcquire(Folder, out held, out _)) == DataFolderLock.Outcome.Held && DateTime.UtcNow < until)
            {
                // Winning means flock hasn't got the lock yet, so let go at once to give it a
                // chance. After ten seconds the loop ends with Held and the assertion below fails.
                held!.Dispose();
                Thread.Sleep(20);
            }
            Assert.Equal(DataFolderLock.Outcome.InUse, outcome);
        }
        finally
        {
            holder.Kill(entireProcessTree: true);
            // The system frees the lock as the process ends, so wait for that before trying to
            // take it.
            holder.WaitForExit();
        }

        // The killed holder leaves its lock file behind; the lock itself went with the process.
        Assert.True(File.Exists(lockFile));
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(Folder, out var taken, out _));
        taken!.Dispose();
    }
}
