/*
 * Exercises the handles that Subscribe and SubscribeOnce return for engine events, with plain,
 * one-argument and awaitable actions. Counters in local variables show which raises got through
 * before and after Unsubscribe. An exception in a once action reaches the raiser, while one in an
 * awaitable action is logged instead. The handles also fit in a Subscriptions bag beside those of
 * EventBus.
 */
using Engine;
using Utility;
using Utility.EventBusSystem.EventBus;
using Utility.EventBusSystem.Subscription;

namespace Game.Tests.Core.Events;

public class EngineEventExtensionTests : GameFixture
{
    sealed class Subscriber : Behaviour
    {
        public int calls;
        public void OnClick() => calls++;
    }

    [Fact]
    public void Plain_handle_calls_until_released_and_a_second_release_does_nothing()
    {
        var onClick = new EngineEvent();
        int calls = 0, other = 0;
        var handle = onClick.Subscribe(() => calls++);
        onClick.AddListener(() => other++);

        onClick.Invoke();
        onClick.Invoke();
        handle.Unsubscribe();
        handle.Unsubscribe();
        // The third raise must reach the other listener alone: calls stays 2 while other reaches
        // 3, so the repeated release took nothing else with it.
        onClick.Invoke();

        Assert.Equal(2, calls);
        Assert.Equal(3, other);
    }

    /// <summary>
    /// Destroying the component does not release the handle: its method still runs on the next
    /// raise, so the owner has to call Unsubscribe itself.
    /// </summary>
    [Fact]
    public void Plain_handle_of_a_destroyed_component_still_runs_until_released()
    {
        var onClick = new EngineEvent();
        var subscriber = new GameObject("s").AddComponent<Subscriber>();
        var handle = onClick.Subscribe(subscriber.OnClick);
        EngineObject.DestroyImmediate(subscriber.gameObject);

        onClick.Invoke();
        Assert.Equal(1, subscriber.calls);

        handle.Unsubscribe();
        onClick.Invoke();
        Assert.Equal(1, subscriber.calls);
    }

    [Fact]
    public void One_argument_event_with_an_action_ignoring_it_runs_on_every_raise()
    {
        var changed = new EngineEvent<float>();
        var values = new List<float>();
        int ignored = 0;
        var typed = changed.Subscribe<float>(values.Add);
        changed.Subscribe<float>(() => ignored++);

        changed.Invoke(1f);
        typed.Unsubscribe();
        changed.Invoke(2f);

        Assert.Equal(new[] { 1f }, values);
        Assert.Equal(2, ignored);
    }

    [Fact]
    public void Once_handle_runs_on_the_first_raise_only()
    {
        var onClick = new EngineEvent();
        int calls = 0;
        onClick.SubscribeOnce(() => calls++);
        onClick.Invoke();
        onClick.Invoke();
        Assert.Equal(1, calls);

        int never = 0;
        // Released before any raise, so the action does not get its one run.
        onClick.SubscribeOnce(() => never++).Unsubscribe();
        onClick.Invoke();
        Assert.Equal(0, never);
    }

    [Fact]
    public void Once_handle_whose_action_fails_reaches_the_raiser_and_is_released()
    {
        var onClick = new EngineEvent();
        int calls = 0;
        var handle = onClick.SubscribeOnce(() => { calls++; throw new InvalidOperationException(); });

        Assert.Throws<InvalidOperationException>(onClick.Invoke);
        // Would throw again, out of this test, if the failed run had left the action registered.
        // The release after it finds nothing to undo and must not throw.
        onClick.Invoke();
        handle.Unsubscribe();

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Awaitable_handle_drops_raises_while_its_run_is_going()
    {
        var onClick = new EngineEvent();
        int runs = 0;
        onClick.Subscribe(async () =>
        {
            runs++;
            await EngineTask.Delay(2f);
        });

        onClick.Invoke();
        Runtime.Frames(30);
        // Falls inside the two-second delay of the first run, so it is dropped, not queued: after
        // the delay runs goes from 1 to 2, not to 3.
        onClick.Invoke();
        Assert.Equal(1, runs);

        Runtime.Frames(100); // past the two seconds
        onClick.Invoke();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Awaitable_handle_with_an_action_that_completes_at_once_runs_every_raise()
    {
        var changed = new EngineEvent<int>();
        var seen = new List<int>();
        // The returned task is already complete, so no run is going when the second raise comes
        // and both values arrive.
        changed.Subscribe<int>(v => { seen.Add(v); return Task.CompletedTask; });

        changed.Invoke(1);
        changed.Invoke(2);

        Assert.Equal(new[] { 1, 2 }, seen);
    }

    /// <summary>
    /// With false the action fails before its first await, with true a frame later. Either way the
    /// async lambda puts the exception in its task. A failed run must not count as still going, or
    /// the second raise would be dropped and runs would stay 1.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Awaitable_failure_is_logged_not_raised_and_the_next_raise_runs_again(bool failLater)
    {
        var log = CaptureLog();
        var onClick = new EngineEvent();
        int runs = 0, others = 0;
        onClick.Subscribe(async () =>
        {
            runs++;
            if (failLater) await EngineTask.NextFrame();
            throw new InvalidOperationException("async boom");
        });
        onClick.AddListener(() => others++);

        onClick.Invoke();
        Runtime.Frames(3);
        onClick.Invoke();

        Assert.Equal(2, runs);
        Assert.Equal(2, others);
        Assert.Contains(log, e => e.Level == LogLevel.Exception && e.Message.Contains("async boom"));
    }

    [Fact]
    public void A_bag_releases_bus_and_engine_event_handles_together()
    {
        var onClick = new EngineEvent();
        int clicks = 0, resets = 0;
        var bag = new Subscriptions()
            .Add(onClick.Subscribe(() => clicks++))
            .Add(EventBus.Subscribe<OnResetHands>(() => resets++));

        bag.UnsubscribeAll();
        bag.UnsubscribeAll();
        onClick.Invoke();
        EventBus.Dispatch(new OnResetHands());

        Assert.Equal(0, clicks);
        Assert.Equal(0, resets);
    }

    [Fact]
    public void No_event_is_a_programming_error()
    {
        Assert.Throws<ArgumentNullException>(() => EngineEventExtension.Subscribe(null!, () => { }));
        Assert.Throws<ArgumentNullException>(() => EngineEventExtension.SubscribeOnce(null!, () => { }));
        // The Task result selects the awaitable overload, so its null check is covered too.
        Assert.Throws<ArgumentNullException>(() => EngineEventExtension.Subscribe(null!, () => Task.CompletedTask));
    }
}
