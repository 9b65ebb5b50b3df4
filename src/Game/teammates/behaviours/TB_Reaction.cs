using System.Collections;
using Engine;
using Engine.Animation;

/// <summary>Plays the reaction the reactions system put into the context, once per reaction; none while reactions are off.</summary>
public class TB_Reaction : TB_Animation
{
    // The tile stage runs only with a tile clip set: a reaction without a clip for the situation must not leave the
    // next reactions without one, so the template's clip comes back after each.
    [NonSerializedField] AnimationClip? templateTile;

    public override void Init(TB_Context context)
    {
        base.Init(context);
        templateTile = tileClip;
    }

    public override bool IsValid() => context is { reactionsDisabled: false, reaction: not null };

    public override float adjustingTime => 0.1f;

    protected override void OnStop(bool interrupted)
    {
        Log("Reaction stopped");
        if (context != null) context.reaction = null;
        base.OnStop(interrupted);
        tileClip = templateTile;
    }

    public override string Info()
    {
        var info = base.Info();
        EngineLog.LogError((animationController != null && animationController.smoothFollow) + " " + (characterController != null && characterController.smoothPhysics), this);
        return info;
    }

    /// <summary>The record's clip for sitting, for busy hands or for standing; chosen in the same step.</summary>
    protected override IEnumerator BeforeTileAnimationClipJob()
    {
        var reaction = context?.reaction;
        if (reaction == null) yield break;
        if (context!.sitting) tileClip = reaction.sitAnimation;
        else if (HoldsDevice()) tileClip = reaction.busyHandsAnimation;
        else tileClip = reaction.standAnimation;
    }

    bool HoldsDevice() => teammate != null && teammate.npcInteraction != null && teammate.npcInteraction.currentDevice != null;
}
