/*
 * Tests how a BehaviourMachine runs the job of its current state. SetState exits the old state and
 * starts the new one; UpdateState then advances the job by one step, keeping track of nested
 * enumerators. When the outermost job ends, the machine exits the state and clears currentState
 * and currentJob. Tests call UpdateState by hand, except for the one about autoUpdate, where
 * frames do it.
 */
using System.Collections;
using Engine;
using Keldra.Behaviours;

namespace Game.Tests.Core.Statemachine;

public class BehaviourMachineTests : GameFixture
{
    sealed class ScriptedState : BehaviourState
    {
        public Func<IEnumerator>? job;
        public int exits;
        public override void Exit() { exits++; base.Exit(); }
        /// <summary>
        /// Without a job, or when it returns null, the base job runs; the first test relies on that
        /// one not ending.
        /// </summary>
        public override IEnumerator Job() => job?.Invoke() ?? base.Job();
    }

    static (BehaviourMachine machine, ScriptedState state) Make(Func<IEnumerator>? job = null)
    {
        var go = new GameObject("machine");
        var m = go.AddComponent<BehaviourMachine>();
        var s = go.AddComponent<ScriptedState>();
        s.job = job;
        return (m, s);
    }

    [Fact]
    public void Default_state_runs_forever()
    {
        var (m, s) = Make();
        m.SetState(s);
        Assert.True(s.running);

        for (int i = 0; i < 50; i++) m.UpdateState();

        Assert.Same(s, m.currentState);
        Assert.NotNull(m.currentJob);
        Assert.True(s.running);
        Assert.Equal(0, s.exits);
    }

    [Fact]
    public void Nested_job_is_stepped_innermost_first_and_the_parent_resumes_in_the_same_call()
    {
        var log = new List<string>();
        IEnumerator Child()
        {
            log.Add("c1"); yield return null;
            log.Add("c2"); yield return null;
            log.Add("c3");
        }
        IEnumerator Parent()
        {
            log.Add("p1");
            yield return Child();
            log.Add("p2");
        }
        var (m, s) = Make(Parent);
        m.SetState(s);

        // Call 1 runs p1 and receives Child without stepping it. Calls 2 and 3 run c1 and c2. Call
        // 4 runs c3, finds the child finished and goes on in the parent, so p2 and the exit happen
        // in that same call.
        m.UpdateState();
        Assert.Equal(new[] { "p1" }, log);
        m.UpdateState();
        m.UpdateState();
        Assert.Equal(new[] { "p1", "c1", "c2" }, log);
        Assert.Same(s, m.currentState);

        m.UpdateState();
        Assert.Equal(new[] { "p1", "c1", "c2", "c3", "p2" }, log);
        Assert.Null(m.currentState);
        Assert.Null(m.currentJob);
        Assert.False(s.running);
        Assert.Equal(1, s.exits);
    }

    [Fact]
    public void Doubly_nested_jobs_advance_at_the_deepest_level()
    {
        var log = new List<string>();
        IEnumerator Leaf() { log.Add("leaf"); yield return null; log.Add("leaf-end"); }
        IEnumerator Middle() { yield return Leaf(); log.Add("middle-end"); }
        IEnumerator Top() { yield return Middle(); log.Add("top-end"); }
        var (m, s) = Make(Top);
        m.SetState(s);

        m.UpdateState(); // top yields middle
        m.UpdateState(); // middle yields leaf
        m.UpdateState(); // leaf steps
        Assert.Equal(new[] { "leaf" }, log);
        // Unwinds three levels in one call. Going down costs a call per level, coming up costs
        // none.
        m.UpdateState(); // leaf ends, middle ends, top ends
        Assert.Equal(new[] { "leaf", "leaf-end", "middle-end", "top-end" }, log);
        Assert.Null(m.currentState);
    }

    [Fact]
    public void Yielded_values_that_are_not_routines_only_end_the_step()
    {
        int steps = 0;
        // The 5 and the "x" end a step just as null would, and their values are ignored. The third
        // call runs the last part and ends both the job and the state.
        IEnumerator Job() { steps++; yield return 5; steps++; yield return "x"; steps++; }
        var (m, s) = Make(Job);
        m.SetState(s);

        m.UpdateState();
        m.UpdateState();
        Assert.Equal(2, steps);
        Assert.Same(s, m.currentState);
        m.UpdateState();
        Assert.Equal(3, steps);
        Assert.Null(m.currentState);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 5)]
    public void Frames_step_the_job_only_with_autoUpdate(bool autoUpdate, int expectedSteps)
    {
        int steps = 0;
        IEnumerator Job() { while (true) { steps++; yield return null; } }
        var (m, s) = Make(Job);
        m.autoUpdate = autoUpdate;
        m.SetState(s);

        // No manual UpdateState here: with autoUpdate set each frame makes one step, so 5 frames
        // give 5, and without it the job does not start.
        Runtime.Frames(5);

        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void Switching_state_exits_the_previous_one()
    {
        var (m, a) = Make();
        var b = m.gameObject.AddComponent<ScriptedState>();
        m.SetState(a);
        m.SetState(b);

        Assert.False(a.running);
        Assert.Equal(1, a.exits);
        Assert.True(b.running);

        // Null is a valid argument: it exits b, as a switch to another state would, and leaves no
        // job.
        m.SetState(null);
        Assert.Null(m.currentState);
        Assert.Null(m.currentJob);
        Assert.Equal(1, b.exits);
    }

    [Fact]
    public void Destroyed_state_is_neither_stepped_nor_exited()
    {
        int steps = 0;
        IEnumerator Job() { while (true) { steps++; yield return null; } }
        var (m, s) = Make(Job);
        m.SetState(s);
        m.UpdateState();

        // Destroyed while current. Another step would bring steps to 2, and an exit, from
        // UpdateState or from SetState(null), would bring exits to 1; neither may happen.
        EngineObject.DestroyImmediate(s);
        m.UpdateState();
        m.SetState(null);

        Assert.Equal(1, steps);
        Assert.Equal(0, s.exits);
    }
}
