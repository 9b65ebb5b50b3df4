/*
 * Covers game events and two users of them: a generic listener that relays its event to callbacks,
 * and a detector that raises one when the app pauses. Raise walks the listeners from last to first
 * and then calls Reset, which CountingEvent overrides to count the raises.
 */
using Engine;
using Keldra.Core;

namespace Game.Tests.Core.Events;

public class GameEventTests : GameFixture
{
    sealed class CountingEvent : AbstractGameEvent
    {
        public int resets;
        public List<string>? log;
        public override void Reset() { resets++; log?.Add("reset"); }
    }

    /// <summary>
    /// Logs its id first and then runs onRaised, which lets a test change the event's list in the
    /// middle of a raise.
    /// </summary>
    sealed class Listener(string id, List<string> log, Action<Listener>? onRaised = null) : IGameEventListener
    {
        public void OnEventRaised() { log.Add(id); onRaised?.Invoke(this); }
    }

    [Fact]
    public void Raise_notifies_listeners_last_to_first_then_resets()
    {
        var log = new List<string>();
        var ev = new CountingEvent { log = log };
        ev.AddListener(new Listener("A", log));
        ev.AddListener(new Listener("B", log));
        ev.AddListener(new Listener("C", log));

        ev.Raise();

        Assert.Equal(new[] { "C", "B", "A", "reset" }, log);
    }

    [Fact]
    public void Listener_may_remove_itself_and_one_added_during_a_raise_waits_for_the_next()
    {
        var log = new List<string>();
        var ev = new CountingEvent();
        var a = new Listener("A", log);
        var late = new Listener("late", log);
        ev.AddListener(a);
        // The walk goes down from the end. B removes itself and appends late behind the current
        // position, so A is still reached and late is not. The next raise finds A, C, late and
        // calls them as late, C, A.
        ev.AddListener(new Listener("B", log, self => { ev.RemoveListener(self); ev.AddListener(late); }));
        ev.AddListener(new Listener("C", log));

        ev.Raise();
        Assert.Equal(new[] { "C", "B", "A" }, log);

        log.Clear();
        ev.Raise();
        Assert.Equal(new[] { "late", "C", "A" }, log);
    }

    [Fact]
    public void Adding_twice_registers_once_and_removing_an_unknown_listener_does_nothing()
    {
        var log = new List<string>();
        var ev = new CountingEvent();
        var a = new Listener("A", log);
        ev.AddListener(a);
        ev.AddListener(a);
        ev.RemoveListener(new Listener("X", log));

        // The single A in the log shows that the second add was ignored and that removing a
        // stranger left A in place.
        ev.Raise();

        Assert.Equal(new[] { "A" }, log);
    }

    [Fact]
    public void Generic_listener_hands_its_event_to_the_callbacks_while_subscribed()
    {
        var ev = new CountingEvent();
        var listener = new GenericGameEventListener<CountingEvent> { m_Event = ev };
        var got = new List<CountingEvent>();
        listener.EventHandler += got.Add;

        listener.Subscribe();
        ev.Raise();
        listener.Unsubscribe();
        ev.Raise();

        Assert.Equal(new[] { ev }, got);
    }

    static AppPauseDetector MakeDetector(CountingEvent ev)
    {
        var d = new GameObject("pause").AddComponent<AppPauseDetector>();
        d.m_PauseEvent = ev;
        // Lets a frame pass once the event is assigned, before a test sends focus or pause
        // changes.
        Runtime.Frame();
        return d;
    }

    [Fact]
    public void Focus_loss_pauses_and_raises_once_and_focus_return_raises_nothing()
    {
        var ev = new CountingEvent();
        var d = MakeDetector(ev);
        Assert.False(d.IsPaused);

        Runtime.NotifyFocus(false);
        Assert.True(d.IsPaused);
        Assert.Equal(1, ev.resets);

        Runtime.NotifyFocus(true);
        Assert.False(d.IsPaused);
        Assert.Equal(1, ev.resets);
    }

    [Fact]
    public void Pause_then_resume_raises_once()
    {
        var ev = new CountingEvent();
        var d = MakeDetector(ev);

        Runtime.NotifyPause(true);
        Assert.True(d.IsPaused);
        // Resuming clears IsPaused without a raise, so the count stays at the 1 from the pause.
        Runtime.NotifyPause(false);
        Assert.False(d.IsPaused);

        Assert.Equal(1, ev.resets);
    }

    [Fact]
    public void Detector_without_an_event_only_tracks_the_state()
    {
        var d = new GameObject("pause").AddComponent<AppPauseDetector>();
        Runtime.Frame();

        // With m_PauseEvent unset there is nothing to raise, and that must not stop the state from
        // changing.
        Runtime.NotifyFocus(false);
        Assert.True(d.IsPaused);
    }
}
