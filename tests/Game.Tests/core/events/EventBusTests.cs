/*
 * Pins down the delivery rules of EventBus and the release rules of the Subscription and
 * Subscriptions handles. Handlers are registered per event class, Dispatch calls them in order of
 * registration, and Subscribe gives back a handle that undoes that one registration. A bag
 * collects such handles, and other bags, and releases them in order of adding. An exception in a
 * handler is logged by the bus, but one in a release goes to the caller.
 */
using Engine;
using Utility.EventBusSystem.EventBus;
using Utility.EventBusSystem.Interfaces;
using Utility.EventBusSystem.Subscription;

namespace Game.Tests.Core.Events;

public class EventBusTests : GameFixture
{
    sealed class Weight : IEvent
    {
        public int CurrentCapacity;
    }

    sealed class Jump : IEvent;

    [Fact]
    public void Dispatch_without_subscribers_does_nothing()
    {
        var log = CaptureLog();
        EventBus.Dispatch(new OnResetHands());
        Assert.Empty(log);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var log = CaptureLog();
        var seen = new List<int>();
        // Registered ahead of the good handler, so the 5 in seen shows that the exception did not
        // end the dispatch.
        EventBus.Subscribe<Weight>(_ => throw new InvalidOperationException("broken handler"));
        EventBus.Subscribe<Weight>(w => seen.Add(w.CurrentCapacity));

        EventBus.Dispatch(new Weight { CurrentCapacity = 5 });

        Assert.Equal(new[] { 5 }, seen);
        var line = Assert.Single(log);
        Assert.Equal(LogLevel.Exception, line.Level);
        Assert.Contains("broken handler", line.Message);
        Assert.Contains(nameof(InvalidOperationException), line.Message);
    }

    /// <summary>
    /// A dispatch works on the handlers present when it began. The first handler releases later and
    /// adds a new one midway, yet this dispatch still gives first, later; the next gives first,
    /// new.
    /// </summary>
    [Fact]
    public void Handlers_changed_during_a_dispatch_take_effect_from_the_next()
    {
        var log = new List<string>();
        ISubscription? later = null;
        EventBus.Subscribe<Jump>(_ =>
        {
            log.Add("first");
            // Makes the swap happen in the first dispatch alone, since later is null from then on.
            if (later is null) return;
            later.Unsubscribe();
            later = null;
            EventBus.Subscribe<Jump>(() => log.Add("new"));
        });
        later = EventBus.Subscribe<Jump>(() => log.Add("later"));

        EventBus.Dispatch(new Jump());
        Assert.Equal(new[] { "first", "later" }, log);

        log.Clear();
        EventBus.Dispatch(new Jump());
        Assert.Equal(new[] { "first", "new" }, log);
    }

    /// <summary>
    /// The two registrations bring a to 2, the one left brings it to 3, and after both releases it
    /// stays there. Releasing a handle twice must not take away a registration that belongs to
    /// someone else.
    /// </summary>
    [Fact]
    public void Each_release_of_a_duplicate_removes_one_registration_and_no_more()
    {
        int a = 0, b = 0;
        Action<Jump> handler = _ => a++;
        var first = EventBus.Subscribe(handler);
        var second = EventBus.Subscribe(handler);
        EventBus.Subscribe<Jump>(_ => b++);

        EventBus.Dispatch(new Jump());
        Assert.Equal(2, a);

        first.Unsubscribe();
        EventBus.Dispatch(new Jump());
        Assert.Equal(3, a);

        second.Unsubscribe();
        second.Unsubscribe();
        first.Unsubscribe();
        EventBus.Dispatch(new Jump());
        Assert.Equal(3, a);
        Assert.Equal(3, b); // the unrelated handler was never touched
    }

    [Fact]
    public void Handle_of_a_handler_without_arguments_is_the_only_way_to_undo_it()
    {
        int calls = 0;
        Action handler = () => calls++;
        var handle = EventBus.Subscribe<Jump>(handler);

        EventBus.Dispatch(new Jump());
        // This lambda is a new delegate, not the one registered, so nothing is removed and calls
        // still goes to 2.
        EventBus.Unsubscribe<Jump>(_ => handler());
        EventBus.Dispatch(new Jump());
        Assert.Equal(2, calls);

        handle.Unsubscribe();
        EventBus.Dispatch(new Jump());
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Dispatch_is_keyed_by_the_exact_class_of_the_record()
    {
        int baseCalls = 0;
        EventBus.Subscribe<IEvent>(_ => baseCalls++);
        int exact = 0;
        EventBus.Subscribe<Jump>(_ => exact++);

        EventBus.Dispatch(new Jump());
        // The type argument is IEvent, but the lookup uses the runtime class Jump: exact gets both
        // dispatches and the IEvent handler none.
        EventBus.Dispatch<IEvent>(new Jump());

        Assert.Equal(0, baseCalls);
        Assert.Equal(2, exact);
    }

    [Fact]
    public void Dispatching_null_fails_before_any_handler()
    {
        int calls = 0;
        EventBus.Subscribe<Jump>(_ => calls++);
        Assert.Throws<ArgumentNullException>(() => EventBus.Dispatch<Jump>(null!));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_bag_releases_everything_it_holds_in_order_including_nested_bags()
    {
        var order = new List<string>();
        int jumps = 0;
        var inner = new Subscriptions().Add(new Subscription(() => order.Add("inner")));
        var bag = new Subscriptions()
            .Add(EventBus.Subscribe<Jump>(_ => jumps++))
            .Add(new Subscription(() => order.Add("first")))
            .Add(new ISubscription[] { inner, new Subscription(() => order.Add("last")) });

        bag.UnsubscribeAll();
        EventBus.Dispatch(new Jump());

        Assert.Equal(new[] { "first", "inner", "last" }, order);
        Assert.Equal(0, jumps);
        Assert.Equal(0, bag.Count);

        bag.UnsubscribeAll();
        // The bag emptied itself, so the second release runs no action and order keeps its 3
        // entries.
        Assert.Equal(3, order.Count);

        // The bag can be filled again after a release.
        bag.Add(new Subscription(() => order.Add("again"))).UnsubscribeAll();
        Assert.Equal("again", order[^1]);
    }

    [Fact]
    public void A_failing_release_propagates_and_the_bag_keeps_all_its_handles()
    {
        var released = new List<string>();
        var bag = new Subscriptions()
            .Add(new Subscription(() => released.Add("a")))
            .Add(new Subscription(() => throw new InvalidOperationException()))
            .Add(new Subscription(() => released.Add("c")));

        Assert.Throws<InvalidOperationException>(bag.UnsubscribeAll);

        // The release stops at the second handle, so "c" is not reached. The count stays 3, with
        // the already released "a" still in the bag.
        Assert.Equal(new[] { "a" }, released);
        Assert.Equal(3, bag.Count);
    }
}
