/*
 * Checks in which order an engine event calls its entries, how entries are matched and removed,
 * and what a copy of the owning object keeps. The tests build an event, raise it and compare what
 * the targets wrote down; Recorder stores each call as text, so one comparison covers count, order
 * and arguments. Two kinds of entry recur: delegates added with AddListener, and persistent
 * entries that name a target object and one of its methods.
 */
namespace Engine.Tests.Events;

public class EngineEventTests : EngineFixture
{
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// A plain list, so it can still be read after the component itself has been destroyed.
        /// </summary>
        public readonly List<string> calls = new();
        public void Hit() => calls.Add("hit");
        public void Took(int value) => calls.Add("took " + value);
        public void Named(string text) => calls.Add("named " + text);
        public void Both(int a, string b) => calls.Add($"both {a} {b}");
    }

    sealed class Holder : Behaviour
    {
        /// <summary>
        /// Instantiate copies the component, and the copy must end up with its own event instead of
        /// sharing this one.
        /// </summary>
        public EngineEvent onHit = new();
    }

    [Fact]
    public void Designer_entries_run_before_listeners_and_listeners_in_order_added()
    {
        var rec = new GameObject("r").AddComponent<Recorder>();
        var ev = new EngineEvent<int>();
        var order = new List<string>();
        // Delegates write to order and persistent entries to rec.calls, so each list shows the
        // sequence within its own kind.
        ev.AddListener(v => order.Add("first " + v));
        ev.AddPersistentListener(rec, nameof(Recorder.Took));
        ev.AddListener(v => order.Add("second " + v));
        // The stored constant replaces the raised value: Invoke(7) arrives here as "named const",
        // not as 7.
        ev.AddPersistentListener(rec, nameof(Recorder.Named), "const");

        ev.Invoke(7);

        Assert.Equal(new[] { "took 7", "named const" }, rec.calls);
        Assert.Equal(new[] { "first 7", "second 7" }, order);
    }

    [Fact]
    public void Designer_entry_without_matching_parameters_falls_back_to_a_method_without_any()
    {
        var rec = new GameObject("r").AddComponent<Recorder>();
        var ev = new EngineEvent<int, string>();
        ev.AddPersistentListener(rec, nameof(Recorder.Both));
        // Hit takes no parameters, so it cannot match (int, string); it is still accepted and
        // called without the arguments.
        ev.AddPersistentListener(rec, nameof(Recorder.Hit));

        ev.Invoke(3, "x");

        Assert.Equal(new[] { "both 3 x", "hit" }, rec.calls);
        // Binding is checked when the entry is added, so a wrong method name or a constant of the
        // wrong type throws here and not at the first raise.
        Assert.Throws<ArgumentException>(() => ev.AddPersistentListener(rec, "Missing"));
        Assert.Throws<ArgumentException>(() => ev.AddPersistentListener(rec, nameof(Recorder.Took), "not an int"));
    }

    [Fact]
    public void Duplicates_are_called_twice_and_one_removal_takes_out_both()
    {
        var ev = new EngineEvent();
        int count = 0;
        Action listener = () => count++;
        ev.AddListener(listener);
        ev.AddListener(listener);

        ev.Invoke();
        Assert.Equal(2, count);

        // The count stays at 2 after the next raise; had one of the two entries survived, it would
        // be 3.
        ev.RemoveListener(listener);
        ev.Invoke();
        Assert.Equal(2, count);
        ev.RemoveListener(listener); // not there: nothing happens
    }

    [Fact]
    public void Removal_matches_owner_and_function_not_the_delegate_instance()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        var ev = new EngineEvent();
        ev.AddListener(a.Hit);
        ev.AddListener(b.Hit);

        // A new delegate object, equal to the registered one in target and method. The entry for b
        // has the same method but another target, so it stays.
        ev.RemoveListener(new Action(a.Hit));
        ev.Invoke();

        Assert.Empty(a.calls);
        Assert.Single(b.calls);
    }

    [Fact]
    public void A_raise_runs_over_the_entries_present_when_it_began()
    {
        var ev = new EngineEvent();
        var log = new List<string>();
        Action late = () => log.Add("late");
        Action added = () => log.Add("added");
        ev.AddListener(() =>
        {
            log.Add("first");
            // Both changes are made in the middle of a raise and show only in the next one: the
            // first logs "first, late", the second "first, added". That second raise adds another
            // entry for added, which its own log does not show.
            ev.RemoveListener(late);
            ev.AddListener(added);
        });
        ev.AddListener(late);

        ev.Invoke();
        Assert.Equal(new[] { "first", "late" }, log);

        log.Clear();
        ev.Invoke();
        Assert.Equal(new[] { "first", "added" }, log);
    }

    [Fact]
    public void Entries_of_destroyed_owners_are_skipped_but_stay_registered()
    {
        var rec = new GameObject("r").AddComponent<Recorder>();
        var ev = new EngineEvent();
        ev.AddListener(rec.Hit);
        ev.AddPersistentListener(rec, nameof(Recorder.Hit));
        int closures = 0;
        ev.AddListener(() => closures++);

        EngineObject.DestroyImmediate(rec);
        ev.Invoke();

        Assert.Empty(rec.calls);
        Assert.Equal(1, closures);
        // Three entries were added, but the persistent one is not counted: the two are the dead
        // rec.Hit and the closure.
        Assert.Equal(2, ev.ListenerCount);
    }

    [Fact]
    public void A_failing_listener_ends_the_raise_and_reaches_the_raiser()
    {
        var ev = new EngineEvent<string>();
        var rec = new GameObject("r").AddComponent<Recorder>();
        // Registered first, so the empty call list below proves that later listeners are not
        // reached.
        ev.AddListener(_ => throw new InvalidOperationException("boom"));
        ev.AddListener(rec.Named);

        var e = Assert.Throws<InvalidOperationException>(() => ev.Invoke("x"));
        Assert.Equal("boom", e.Message);
        Assert.Empty(rec.calls);
    }

    [Fact]
    public void A_failing_designer_entry_is_not_wrapped()
    {
        var ev = new EngineEvent();
        ev.AddPersistentListener(new Thrower(), nameof(Thrower.Fail));
        // Assert.Throws accepts the exact type only, so a reflection wrapper such as
        // TargetInvocationException would fail here.
        Assert.Throws<FormatException>(() => ev.Invoke());
    }

    sealed class Thrower
    {
        public void Fail() => throw new FormatException();
    }

    [Fact]
    public void Instantiating_retargets_designer_entries_and_drops_run_time_listeners()
    {
        var go = new GameObject("source");
        var holder = go.AddComponent<Holder>();
        var rec = go.AddComponent<Recorder>();
        // The target sits on the object being copied, so the copied entry must point to the copied
        // Recorder and leave the source's list empty.
        holder.onHit.AddPersistentListener(rec, nameof(Recorder.Hit));
        int runtime = 0;
        holder.onHit.AddListener(() => runtime++);

        var copy = EngineObject.Instantiate(go);
        var copyHolder = copy.GetComponent<Holder>()!;
        var copyRec = copy.GetComponent<Recorder>()!;
        copyHolder.onHit.Invoke();

        Assert.NotSame(holder.onHit, copyHolder.onHit);
        Assert.Single(copyRec.calls);
        Assert.Empty(rec.calls);
        Assert.Equal(0, runtime);
    }

    [Fact]
    public void Four_argument_event_passes_every_argument()
    {
        var ev = new EngineEvent<int, string, bool, float>();
        string? seen = null;
        ev.AddListener((a, b, c, d) => seen = $"{a} {b} {c} {d}");
        ev.Invoke(1, "two", true, 4f);
        Assert.Equal("1 two True 4", seen);
    }
}
