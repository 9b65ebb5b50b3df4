/*
 * Checks calls that a behaviour schedules by method name: which methods a name can reach, what
 * happens when one throws or does not exist, and that repeating calls allocate nothing. Checker
 * counts its calls in public fields that the tests read after running frames.
 */
namespace Engine.Tests.Routines;

public class DelayedCallTests : EngineFixture
{
    public class Checker : Behaviour
    {
        public int checks, privateCalls, throws;
        /// <summary>
        /// Returns a value so that scheduling is tried on a method that is not void; the tests look
        /// only at the count.
        /// </summary>
        public bool Check() { checks++; return checks % 2 == 0; }
        void Hidden() => privateCalls++;
        public void Fail() { throws++; throw new InvalidOperationException("broken on purpose"); }
    }

    public class DerivedChecker : Checker
    {
    }

    [Fact]
    public void A_repeating_call_that_returns_a_value_allocates_nothing_a_frame()
    {
        var checkers = new List<Checker>();
        for (int i = 0; i < 200; i++)
        {
            var c = new GameObject("c" + i).AddComponent<Checker>();
            // Every frame, so each measured frame fires them all.
            c.InvokeRepeating(nameof(Checker.Check), 0f, 0.001f);
            checkers.Add(c);
        }
        Runtime.Frames(5);
        long bytes = TestSupport.Allocations.LeastOf(4, () => Runtime.Frames(10));
        Assert.Equal(0, bytes);
        // Guards the zero above: without it, calls that never fired would also allocate nothing.
        // Forty matches four runs of ten frames.
        Assert.All(checkers, c => Assert.True(c.checks >= 40));
    }

    [Fact]
    public void Private_and_inherited_methods_are_called_and_a_throwing_call_is_logged_and_keeps_repeating()
    {
        var go = new GameObject("d");
        var d = go.AddComponent<DerivedChecker>();
        var logged = new List<LogEntry>();
        void Record(LogEntry e) => logged.Add(e);
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on collecting entries from later tests.
        EngineLog.MessageLogged += Record;
        try
        {
            // Hidden is private to the base class, so nameof cannot name it here. Reflection on a
            // derived type does not return a base type's private methods, so the lookup has to
            // climb to Checker.
            d.Invoke("Hidden", 0f);
            d.InvokeRepeating(nameof(Checker.Check), 0f, 0.1f);
            d.InvokeRepeating(nameof(Checker.Fail), 0f, 0.1f);
            d.Invoke("NoSuchMethod", 0f);
            // Forty frames at 60 a second last about 0.67 s. Calls due at 0, 0.1 and so on up to
            // 0.6 make seven, and the range below allows one either way for frame rounding.
            Runtime.Frames(40);
        }
        finally { EngineLog.MessageLogged -= Record; }
        Assert.Equal(1, d.privateCalls);
        Assert.InRange(d.checks, 6, 8);
        // Both repeat on the same schedule, so equal counts show that throwing costs Fail no turn.
        Assert.Equal(d.checks, d.throws);
        Assert.Equal(d.throws, logged.Count(e => e.Level == LogLevel.Exception && e.Message.Contains("broken on purpose")));
        Assert.Single(logged, e => e.Level == LogLevel.Error && e.Message.Contains("DerivedChecker.NoSuchMethod"));
        Assert.True(d.IsInvoking(nameof(Checker.Fail)));
        Assert.False(d.IsInvoking("NoSuchMethod"));
    }
}
