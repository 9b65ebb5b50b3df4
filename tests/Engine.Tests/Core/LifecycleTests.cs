/*
 * Checks the order and timing of the behaviour hooks, along with deferred destruction, fixed
 * stepping, component lookups and systems added in the middle of a frame. Recorder writes each
 * hook as "label.Hook" into one static list, and the tests drive the engine by hand with
 * Runtime.Frame and compare that list with the expected sequence. Most of them clear the list
 * after setup so that only the hooks of interest remain. Killer and FixedCounter are small
 * behaviours for the destruction and fixed-step tests, and Adder and Counter do the same job for
 * systems.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>Records every hook into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static List<string> Journal = new();
    public string label = "r";

    /// <summary>
    /// The label is read when the hook fires. Awake and OnEnable of an active object run inside
    /// AddComponent, so they are logged under the default "r" even if the test sets another label
    /// straight afterwards.
    /// </summary>
    void Note(string hook) => Journal.Add($"{label}.{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationQuit() => Note("Quit");
    protected override void OnApplicationFocus(bool f) => Note($"Focus({f})");
}

/// <summary>
/// The lower number goes first, so this type runs ahead of a plain Recorder, which has no such
/// attribute.
/// </summary>
[ExecutionOrder(-1000)]
public class EarlyRecorder : Recorder;

public class LifecycleTests : EngineFixture
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with an empty
    /// journal despite the static field.
    /// </summary>
    public LifecycleTests() => Recorder.Journal = new();

    static List<string> J => Recorder.Journal;

    [Fact]
    public void Hooks_run_in_order_on_an_active_object()
    {
        // Makes the fixed step as long as the test clock's frame, so that one frame yields exactly
        // one FixedUpdate in the expected lists.
        Time.fixedDeltaTime = 1f / 60f;
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, J); // inside AddComponent

        Runtime.Frame();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, J);

        J.Clear();
        EngineObject.Destroy(go);
        Assert.Empty(J); // deferred to the end of the frame
        // The engine's comparison with null reports whether the object is alive, not whether the
        // reference is set. It is still alive here and reads as null only after the next frame has
        // carried out the destruction.
        Assert.True(go != null);
        Runtime.Frame();
        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, J);
        Assert.True(go == null);
        Assert.False(EngineObject.IsAlive(go));
    }

    [Fact]
    public void Inactive_object_defers_awake_until_first_activation()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        Runtime.Frame();
        Assert.Empty(J);

        go.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, J);
        J.Clear();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable" }, J); // Awake only once
        Assert.True(r.isActiveAndEnabled);
    }

    [Fact]
    public void Parent_deactivation_disables_children_and_start_waits_for_enable()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var rec = child.AddComponent<Recorder>();
        rec.enabled = false;
        // Drops the Awake and OnEnable logged by AddComponent and the OnDisable caused by
        // switching the component off.
        J.Clear();
        Runtime.Frame();
        Assert.Empty(J); // disabled: no Start, no Update

        // No frame runs between enabling the component and deactivating its parent, so Start is
        // still owed. It has to come exactly once, after the parent is active again.
        rec.enabled = true;
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        J.Clear();
        Runtime.Frame();
        Assert.Empty(J);
        parent.SetActive(true);
        Runtime.Frame();
        Assert.Contains("r.Start", J);
        Assert.Equal(1, J.Count(x => x == "r.Start"));
    }

    [Fact]
    public void Execution_order_attribute_runs_first_whatever_the_creation_order()
    {
        // Created first on purpose: if creation order decided, "late" would update before "early".
        new GameObject("late").AddComponent<Recorder>().label = "late";
        new GameObject("early").AddComponent<EarlyRecorder>().label = "early";
        J.Clear();
        Runtime.Frame();
        var updates = J.Where(x => x.EndsWith(".Update")).ToList();
        Assert.Equal(new[] { "early.Update", "late.Update" }, updates);
    }

    [Fact]
    public void Destroy_during_update_takes_effect_at_end_of_frame_in_request_order()
    {
        var a = new GameObject("a").AddComponent<Recorder>(); a.label = "a";
        var b = new GameObject("b").AddComponent<Recorder>(); b.label = "b";
        var killer = new GameObject("k").AddComponent<Killer>();
        // Listed b before a, the reverse of creation, so the end of the expected journal can only
        // match if destruction follows the order of the requests.
        killer.victims = new List<EngineObject> { b.gameObject, a.gameObject };
        Runtime.Frame();
        J.Clear();
        Runtime.Frame();
        // Both still got their update this frame; destruction follows in request order.
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy", "a.OnDisable", "a.OnDestroy" }, J);
    }

    public class Killer : Behaviour
    {
        public List<EngineObject> victims = new();
        int frames;
        protected override void Update()
        {
            // Waits for the second frame because the test uses the first to get the Start hooks
            // out of the way before it clears the journal.
            if (++frames == 2) foreach (var v in victims) Destroy(v);
        }
    }

    [Fact]
    public void Destroyed_component_reads_as_null_and_is_gone_from_lookups()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        EngineObject.DestroyImmediate(r);
        Assert.True(r == null);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(go != null);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable", "r.OnDestroy" }, J);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_updates_and_game_time()
    {
        new GameObject("a").AddComponent<Recorder>();
        Runtime.Frame();
        Time.timeScale = 0f;
        // Taken after one normal frame, so the later comparison shows that game time stood still
        // at a value already reached.
        float t = Time.time;
        J.Clear();
        Runtime.Frames(5);
        Assert.DoesNotContain("r.FixedUpdate", J);
        Assert.Equal(5, J.Count(x => x == "r.Update"));
        Assert.Equal(t, Time.time);
        Assert.True(Time.unscaledTime > 0);
    }

    [Fact]
    public void Fixed_step_accumulates_and_is_capped_per_frame()
    {
        Time.fixedDeltaTime = 0.02f;
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        Runtime.Frame(); // Start happens; 1/60 s < 0.02
        Clock.FrameSeconds = 0.1;
        Runtime.Frame();
        // The first frame left about 0.0167 s unspent. Adding 0.1 s gives 0.1167 s, which holds
        // five steps of 0.02 s; the range leaves room for rounding.
        Assert.InRange(counter.count, 5, 6);
        counter.count = 0;
        Time.maximumFixedStepsPerFrame = 3;
        Clock.FrameSeconds = 0.3;
        Runtime.Frame();
        // A frame of 0.3 s would hold about fifteen steps of 0.02 s, so a count of exactly 3 shows
        // the cap at work.
        Assert.Equal(3, counter.count);
    }

    public class FixedCounter : Behaviour
    {
        public int count;
        protected override void FixedUpdate() => count++;
    }

    [Fact]
    public void Quit_and_focus_notifications_reach_active_behaviours()
    {
        new GameObject("a").AddComponent<Recorder>();
        var off = new GameObject("b").AddComponent<Recorder>();
        off.label = "off";
        off.enabled = false;
        Runtime.NotifyFocus(false);
        Runtime.Shutdown();
        Assert.Contains("r.Focus(False)", J);
        Assert.Contains("r.Quit", J);
        Assert.DoesNotContain("off.Quit", J);
        Assert.Contains("r.OnDestroy", J);
    }

    [Fact]
    public void Component_lookups_cover_children_parents_and_inactive()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid"); mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf"); leaf.transform.SetParent(mid.transform);
        var r = leaf.AddComponent<Recorder>();
        // The leaf's own active flag stays on, but it is now inactive in the hierarchy. That is
        // enough for the lookups without includeInactive to pass over it, upwards as well as
        // downwards.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(r, leaf.GetComponentInParent<Recorder>(includeInactive: true));
        Assert.Null(leaf.GetComponentInParent<Recorder>());
        Assert.Same(root.transform, leaf.transform.root);
        Assert.Same(leaf.transform, root.transform.Find("mid/leaf"));
        Assert.Null(EngineObject.FindFirstObjectByType<Recorder>());
        Assert.Same(r, EngineObject.FindFirstObjectByType<Recorder>(includeInactive: true));
    }
}

public class SystemPhaseOrderTests : EngineFixture
{
    sealed class Adder : EngineSystem
    {
        public int added;
        public override void PreUpdate()
        {
            // The post-increment lets only the first call add a Counter, while the engine is in
            // the middle of its PreUpdate phase.
            if (added++ == 0) Runtime.AddSystem(new Counter());
        }
    }

    sealed class Counter : EngineSystem
    {
        public int updates;
        public override void PostUpdate() => updates++;
    }

    [Fact]
    public void A_system_added_during_a_phase_joins_without_breaking_the_frame()
    {
        var log = CaptureLog();
        Runtime.AddSystem(new Adder());
        Runtime.Frames(3);
        Assert.DoesNotContain(log, l => l.Level >= LogLevel.Error);
        // Three updates in three frames means the Counter added during the first frame's PreUpdate
        // already took part in that frame's PostUpdate.
        Assert.Equal(3, Runtime.GetSystem<Counter>()!.updates);
    }
}
