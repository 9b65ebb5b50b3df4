/*
 * Covers two ways of waiting for something to become available. ReadyController combines a list of
 * IReady providers into one answer, and WaitGameObject returns a task that completes once an
 * active object with the wanted component exists. The gate tests use small IReady helpers whose
 * answers they control. The search tests use Marker and, where the task has to wait, install the
 * main-thread context and advance frames themselves.
 */
using TestSupport;
using Engine;

namespace Game.Tests.Core;

/// <summary>
/// A component, so unlike the plain Flag class below it can be destroyed while a gate still lists
/// it.
/// </summary>
public sealed class SwitchableReady : Behaviour, IReady
{
    public bool ready;
    public bool IsReady => ready;
}

public sealed class Marker : Behaviour;

public class ReadinessAndWaitTests : GameFixture
{
    sealed class Flag(bool ready) : IReady
    {
        /// <summary>
        /// The initialiser reads the constructor parameter, while IsReady reads this field, so a
        /// test can change the answer after construction.
        /// </summary>
        public bool ready = ready;
        public bool IsReady => ready;
    }

    [Fact]
    public void Gate_of_only_empty_entries_is_ready()
    {
        var gate = new GameObject("gate").AddComponent<ReadyController>();
        gate.iReadyObjects.Add(null);
        var destroyed = new GameObject("gone").AddComponent<SwitchableReady>();
        gate.iReadyObjects.Add(destroyed);
        // Destroyed while its `ready` is still false: the gate can pass only if it skips the entry
        // instead of asking it.
        EngineObject.DestroyImmediate(destroyed.gameObject);

        Assert.True(gate.Ready());
        Assert.True(gate.IsReady);
    }

    [Fact]
    public void Nested_gate_that_is_not_ready_holds_the_outer_gate()
    {
        var inner = new GameObject("inner").AddComponent<ReadyController>();
        var innerFlag = new Flag(false);
        inner.iReadyObjects.Add(innerFlag);
        var outer = new GameObject("outer").AddComponent<ReadyController>();
        outer.iReadyObjects.AddRange(new IReady?[] { new Flag(true), null, inner });

        Assert.False(outer.Ready());
        // The outer gate must ask again on each call; a stored answer would keep it closed after
        // the inner flag changes.
        innerFlag.ready = true;
        Assert.True(outer.Ready());
    }

    [Fact]
    public void Scan_stops_at_the_first_provider_that_is_not_ready()
    {
        int asked = 0;
        var gate = new GameObject("gate").AddComponent<ReadyController>();
        gate.iReadyObjects.Add(new Flag(false));
        // Placed after a provider that is not ready, so any request that reaches it would raise
        // `asked` above 0.
        gate.iReadyObjects.Add(new Counting(() => asked++));
        Assert.False(gate.Ready());
        Assert.Equal(0, asked);
    }

    sealed class Counting(Action onAsk) : IReady
    {
        public bool IsReady { get { onAsk(); return true; } }
    }

    [Fact]
    public void Find_of_an_existing_object_completes_at_the_call()
    {
        var marker = new GameObject("m").AddComponent<Marker>();
        var task = WaitGameObject.FindComponentAsync<Marker>();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Same(marker, MainThread.ResultOf(task));
    }

    [Fact]
    public void Find_retries_every_100_ms_and_completes_at_the_retry_after_the_object_appears()
    {
        using var _ = MainThread.Use();
        var task = WaitGameObject.FindComponentAsync<Marker>();
        Marker? marker = null;
        int createdFrame = 0;
        // Retries fall at about 100, 200 and 300 ms. Creating the object at 250 ms means two
        // searches have failed and the third finds it, some 50 ms later.
        Runtime.FramesUntil(() => Time.realtimeSinceStartup >= 0.25f);
        marker = new GameObject("late").AddComponent<Marker>();
        createdFrame = Time.frameCount;

        Runtime.FramesUntil(() => task.IsCompleted, 60);

        Assert.Same(marker, MainThread.ResultOf(task));
        // Third retry: about 300 ms after the call.
        Assert.InRange(Time.realtimeSinceStartup, 0.3f, 0.3f + 3f / 60f);
        Assert.True(Time.frameCount - createdFrame <= 7, "completes within about 100 ms of the object's creation");
    }

    [Fact]
    public void Inactive_objects_are_not_found()
    {
        using var _ = MainThread.Use();
        var go = new GameObject("hidden");
        go.AddComponent<Marker>();
        go.SetActive(false);
        var task = WaitGameObject.WaitForFindGameObjectAsync<Marker>();
        // Twenty frames at 1/60 s are about 333 ms, enough for several retries to pass over the
        // inactive object.
        Runtime.Frames(20);
        Assert.False(task.IsCompleted);
        go.SetActive(true);
        Runtime.FramesUntil(() => task.IsCompleted, 10);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Cancelled_wait_ends_with_a_cancellation()
    {
        using var _ = MainThread.Use();
        using var cts = new CancellationTokenSource();
        var task = WaitGameObject.FindComponentAsync<Marker>(cts.Token);
        Runtime.Frames(3);
        cts.Cancel();
        // Five frames in all are about 83 ms, less than one retry interval, so the cancellation
        // has to end the wait without a further search.
        Runtime.Frames(2);
        Assert.True(task.IsCanceled);

        // With a token already cancelled, the task is cancelled as soon as it is returned, with no
        // frame in between.
        var already = WaitGameObject.FindComponentAsync<Marker>(cts.Token);
        Assert.True(already.IsCanceled);
    }
}
