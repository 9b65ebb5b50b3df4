using System.Numerics;
using Utility.EventBusSystem.EventBus;

public partial class Teammate
{
    /// <summary>Something pleasing happened within sight: pick a happy clip and say a matching line.</summary>
    public void Reaction()
    {
        if (!MayReact()) return;
        var reaction = PickHappyReaction();
        if (reaction != null && TryGetSoundByReaction(reaction, out var key))
            EventBus.Dispatch(new OnBehaviourApply(teamateID, key, true));
        Context.reaction = reaction;
    }

    /// <summary>The teammate is carried by the device that was switched on: it joins in, silently.</summary>
    public void Participant()
    {
        if (!MayReact()) return;
        Context.reaction = PickHappyReaction();
    }

    /// <summary>A body is about to hit the teammate from <paramref name="from"/>; the first danger stands until it is dodged.</summary>
    public void Danger(Vector3 from, Vector3 velocity)
    {
        var state = Context;
        if (state.dangerSource != null) return;
        if (!MayDodge()) return;
        state.dangerSource = from;
        state.dangerVelocity = velocity;
    }

    /// <summary>The voice key said with a reaction; empty and false when the reaction has none.</summary>
    public bool TryGetSoundByReaction(ReactionAnimationData? reaction, out string key)
    {
        key = "";
        return animationContainer != null && animationContainer.GetAnimation(reaction, out key);
    }

    ReactionAnimationData? PickHappyReaction()
    {
        bool sit = Context.sitting;
        bool busyHands = !sit && npcInteraction != null && npcInteraction.currentDevice != null;
        var system = ReactionsSystem.Instance;
        return system != null ? system.GetRandomAnimation(EmotionType.happy, sit, busyHands) : null;
    }

    // Only idle, walking or seated teammates are free to react; whoever holds a command job is busy.
    bool MayReact()
    {
        var main = CurrentBehaviour(0);
        return main is TB_Wandering or TB_SitDown or TB_MoveToPoint || CurrentBehaviour(1) is TB_MoveInternal;
    }

    // Seated teammates cannot jump aside.
    bool MayDodge()
    {
        var main = CurrentBehaviour(0);
        return main is TB_Wandering or TB_MoveToPoint || CurrentBehaviour(1) is TB_MoveInternal;
    }
}
