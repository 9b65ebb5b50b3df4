using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Utility.EventBusSystem.EventBus;

/// <summary>Shows a bubble above the teammate and plays a gesture when it lost the action it was ordered to do.</summary>
public class TB_ActionLost : TB_Animation
{
    public Transform? bubbleIcon;
    [NonSerializedField] public Vector3 startBubbleScale = Vector3.One;
    [NonSerializedField] Sequence? bubble;

    public override void Init(TB_Context context)
    {
        base.Init(context);
        if (bubbleIcon != null) startBubbleScale = bubbleIcon.localScale;
    }

    public override bool IsValid() => context is { invalidCondition: true };

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (context != null) context.invalidCondition = false;
    }

    /// <summary>The bubble pops up, stays two seconds and shrinks away on its own while the gesture plays.</summary>
    protected override IEnumerator BeforeAnimationStartJob()
    {
        var icon = bubbleIcon;
        if (icon != null)
        {
            icon.gameObject.SetActive(true);
            icon.localScale = Vector3.Zero;
        }
        EventBus.Dispatch(new OnBehaviourApply(teammate != null ? teammate.teamateID : "", commandID, true));
        // A bubble still up from the last lost action would hide this one when it ends.
        bubble?.Kill();
        bubble = null;
        if (icon != null)
        {
            bubble = Tween.Sequence()
                .Append(icon.ScaleTo(startBubbleScale, 0.3f))
                .AppendInterval(2f)
                .Append(icon.ScaleTo(0f, 0.2f))
                .OnComplete(() =>
                {
                    if (EngineObject.IsAlive(icon)) icon.gameObject.SetActive(false);
                });
        }
        yield return null;
    }
}
