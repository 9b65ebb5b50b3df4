/*
 * Turns solid colliders that enter the trigger into JumpEvents on the event bus. A body on the
 * collider itself is tried first; otherwise the part above it supplies one, which may be null.
 * Reported bodies stay in enteredRigidbodyes for the hold-back, and the entry checks consult that
 * set.
 */
using Engine;
using Engine.Tweening;
using Keldra.Core;
using Utility;
using Utility.EventBusSystem.EventBus;

namespace _Game.Scripts.Items;

/// <summary>The air jumper's trigger: reports each body that touches it, a body at most once every 0.3 s.</summary>
public class JumpColliderHandler : Behaviour, ITriggerEnterHandler
{
    const float HoldBack = 0.3f;

    public HashSet<Rigidbody> enteredRigidbodyes = new();

    public void OnTriggerEnter(Collider other)
    {
        if (other.isTrigger) return;
        var own = other.GetComponent<Rigidbody>();
        if (own != null && !enteredRigidbodyes.Contains(own))
        {
            Report(own);
            return;
        }
        var part = other.GetComponentInParent<BuildingPart>();
        if (part == null) return;
        if (other.GetComponent<MountSlot>() != null || other.GetComponent<SitdownInterface>() != null) return;
        var body = part.GetComponent<Rigidbody>();
        if (part.m_State == BuildingPart.StateType.PREVIEW && body != null && enteredRigidbodyes.Contains(body)) return;
        Report(body);
    }

    void Report(Rigidbody? body)
    {
        if (body != null)
        {
            enteredRigidbodyes.Add(body);
            // Unscaled time lets the hold-back run out even while the game is slowed or paused;
            // the target ties the pending removal to this component so OnDestroy can kill it.
            Tween.DelayedCall(HoldBack, () => enteredRigidbodyes.Remove(body), ignoreTimeScale: true).SetTarget(this);
        }
        EventBus.Dispatch(new JumpEvent(this, body));
    }

    protected override void OnDestroy() => Tween.Kill(this);
}
