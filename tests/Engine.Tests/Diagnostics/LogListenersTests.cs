/*
 * Checks who hears a log line, when and on which thread. Listeners add what they receive to a
 * list, and the tests compare that list with the lines logged, including order and repeats.
 */
namespace Engine.Tests.Diagnostics;

public class LogListenersTests : EngineFixture
{
    [Fact]
    public void A_throwing_listener_never_fails_the_caller_and_the_others_still_hear()
    {
        var heard = new List<string>();
        Action<LogEntry> bad = _ => throw new InvalidOperationException("listener broke");
        Action<LogEntry> good = e => heard.Add(e.Message);
        // The throwing listener is added first, so the good one is reached only if delivery
        // carries on past the exception.
        EngineLog.MessageLogged += bad;
        EngineLog.MessageLogged += good;
        try { EngineLog.Log("hello"); }
        finally
        {
            EngineLog.MessageLogged -= bad;
            EngineLog.MessageLogged -= good;
        }
        Assert.Equal(["hello"], heard);
    }

    [Fact]
    public void A_late_subscriber_gets_the_kept_lines_first_then_the_new_ones_without_a_double()
    {
        // Five lines more than are kept push out "old 0" to "old 4", so the history starts at "old
        // 5".
        for (int i = 0; i < EngineLog.KeptLines + 5; i++) EngineLog.Log("old " + i);
        var heard = new List<string>();
        using (EngineLog.SubscribeWithHistory(e => heard.Add(e.Message)))
        {
            EngineLog.Log("new");
        }
        EngineLog.Log("after");

        Assert.Equal(EngineLog.KeptLines + 1, heard.Count);
        Assert.Equal("old 5", heard[0]);
        Assert.Equal("new", heard[^1]);
    }

    [Fact]
    public void The_main_thread_stream_hears_other_threads_at_the_next_frame()
    {
        var heard = new List<(string, bool)>();
        EngineLog.MainThreadMessageLogged += e => heard.Add((e.Message, MainThreadContext.IsMainThread));
        EngineLog.Log("here");
        var t = new Thread(() => EngineLog.Log("there"));
        t.Start();
        t.Join();
        // Join has ended the other thread, so its line is already logged but waits for the next
        // frame.
        Assert.Equal([("here", true)], heard);

        Runtime.Frame();
        Assert.Equal([("here", true), ("there", true)], heard);
    }
}
