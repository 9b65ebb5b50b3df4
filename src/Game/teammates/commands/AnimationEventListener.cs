using Engine;
using Engine.Animation;

/// <summary>Passes a frame's animation events on once each, by their string, after the frame's updates.</summary>
public class AnimationEventListener : Behaviour
{
    public EngineEvent<AnimationEvent> onAnimationEvent = new();
    readonly Dictionary<string, AnimationEvent> eventsToFire = new();
    readonly List<AnimationEvent> firing = new();

    /// <summary>Called by the animation system; the first event of a frame with a string wins.</summary>
    public void OnAnimationEvent(AnimationEvent evnt) => eventsToFire.TryAdd(evnt.stringParameter ?? "", evnt);

    protected override void LateUpdate()
    {
        if (eventsToFire.Count == 0) return;
        firing.Clear();
        firing.AddRange(eventsToFire.Values);
        eventsToFire.Clear();
        foreach (var e in firing) onAnimationEvent.Invoke(e);
    }
}
