/*
 * Checks that reading the save slots takes a small, bounded number of frames even when the disk is
 * slow. SlowDisk passes its calls on to the real disk and only delays ReadAllBytes. The test
 * stores three slot files and the tutorial flag first, then builds the save world on that disk and
 * steps frames until the reading flag clears.
 */
using _Game.Scripts.SaveSystem;
using Engine;
using TestSupport;

namespace Game.Tests.building.saves;

public class SlotReadRepeatTests : GameFixture
{
    /// <summary>The disk, with every read taking the given time, as a loaded machine's does.</summary>
    sealed class SlowDisk(int readMilliseconds) : ISaveFileSystem
    {
        readonly DiskSaveFileSystem disk = DiskSaveFileSystem.Instance;
        public IReadOnlyList<string> ListFileNames(string folder) => disk.ListFileNames(folder);
        public IReadOnlyList<string> ListFolderNames(string folder) => disk.ListFolderNames(folder);
        public bool Exists(string path) => disk.Exists(path);
        public long GetLength(string path) => disk.GetLength(path);
        public DateTime GetLastWriteTime(string path) => disk.GetLastWriteTime(path);
        /// <summary>
        /// The sleep holds the thread that does the read, so it costs wall time but leaves the
        /// frame count alone.
        /// </summary>
        public byte[] ReadAllBytes(string path) { Thread.Sleep(readMilliseconds); return disk.ReadAllBytes(path); }
        public Task WriteAndFlushAsync(string path, byte[] bytes) => disk.WriteAndFlushAsync(path, bytes);
        public void Copy(string from, string to) => disk.Copy(from, to);
        public void Move(string from, string to) => disk.Move(from, to);
        public void Delete(string path) => disk.Delete(path);
    }

    [Fact]
    public void On_the_manual_clock_the_slots_are_read_at_the_same_frame_however_slow_the_disk()
    {
        using var _ = MainThread.Use();
        Directory.CreateDirectory(DataDir);
        for (int slot = 1; slot <= 3; slot++)
            File.WriteAllText(Path.Combine(DataDir, "QuaboSaves_" + slot + ".txt"), SaveWorld.Scene(2));
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build(new SlowDisk(40));
        int start = Time.frameCount;
        // Frames alone, no waiting in wall time: a run on the manual clock may not depend on how fast the disk is.
        for (int i = 0; i < 30 && world.Saves.IsReadingSlots; i++) Runtime.Frame();
        Assert.False(world.Saves.IsReadingSlots, "the slots were still being read after 30 frames");
        // The lower bound of 1 proves that reading was still going on when Build returned; the
        // upper bound is stricter than the loop's limit of 30.
        Assert.InRange(Time.frameCount - start, 1, 10);
    }
}
