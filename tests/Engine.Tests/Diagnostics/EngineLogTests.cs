/*
 * Checks that logging outlives a log file that can't be written or opened. FillingStream plays the
 * disk and fails on demand, so a test can lose lines at a chosen point and then let writes succeed
 * again. Chatty logs from inside the frame loop, which shows that a failed write doesn't reach
 * game code.
 */
using System.Text;

namespace Engine.Tests.Diagnostics;

public class EngineLogTests : EngineFixture
{
    /// <summary>A log file on a disk that fills up: writes fail while <see cref="Full"/> is set.</summary>
    sealed class FillingStream : MemoryStream
    {
        public bool Full;
        /// <summary>
        /// A class derived from MemoryStream gets span writes routed through this overload too, so
        /// the check covers both.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
        public string Text => Encoding.UTF8.GetString(ToArray());
    }

    sealed class Chatty : Behaviour
    {
        public int updates;
        protected override void Update()
        {
            updates++;
            EngineLog.Log($"frame line {updates}");
            EngineLog.LogError("an error with a stack");
        }
    }

    [Fact]
    public void A_log_on_a_full_disk_drops_lines_and_the_game_goes_on()
    {
        var disk = new FillingStream { Full = true };
        EngineLog.OpenStream(disk, "/full/engine.log");
        var chatty = new GameObject("Chatty").AddComponent<Chatty>();

        Runtime.Frames(5);

        Assert.Equal(5, chatty.updates);
        // Two lines a frame for five frames make ten, and the file stays empty.
        Assert.Equal(10, EngineLog.DroppedLines);
        Assert.Equal(0, disk.Length);
    }

    [Fact]
    public void Once_the_disk_has_room_again_the_log_says_how_many_lines_were_lost_then_goes_on()
    {
        var disk = new FillingStream();
        EngineLog.OpenStream(disk, "/full/engine.log");
        EngineLog.Log("before");
        disk.Full = true;
        EngineLog.Log("lost 1");
        EngineLog.LogWarning("lost 2");
        EngineLog.Log("lost 3");
        disk.Full = false;
        EngineLog.Log("after");
        EngineLog.Log("later");

        // The notice is written ahead of the first line that gets through, so it sits where the
        // gap is: before, notice, after, later.
        var lines = disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("before", lines[0]);
        Assert.Contains("3 log line(s) couldn't be written to /full/engine.log (No space left on device) and were dropped", lines[1]);
        Assert.EndsWith("after", lines[2]);
        Assert.EndsWith("later", lines[3]);
        Assert.DoesNotContain("lost", disk.Text);
        // Reporting the loss sets the count back to zero.
        Assert.Equal(0, EngineLog.DroppedLines);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_logging_working()
    {
        // A folder where the file should be: the open fails the way a read-only or full folder does.
        var blocked = Path.Combine(DataDir, "blocked.log");
        Directory.CreateDirectory(blocked);
        EngineLog.OpenFile(blocked);
        var seen = CaptureLog();

        // Only a listener can show this line, as the path is a folder.
        EngineLog.Log("still heard");

        Assert.Contains(seen, e => e.Message == "still heard");
    }
}
