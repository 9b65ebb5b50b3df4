using System.Collections;
using Engine;

/// <summary>
/// The teammate's sit-down behaviour and the seat's occupant while it sits. It serves "Use" on a seat the teammate
/// may take: it sits at once and keeps to the seat's sit pose while the command lasts; when the command ends, the seat
/// goes or the teammate goes, it leaves the seat.
/// </summary>
public class TB_SitDown : TeammateUseBehaviour, ISitter
{
    /// <summary>State: the seat of the current or last sitting.</summary>
    public SitdownInterface? sitdownTarget;

    /// <summary>State: the teammate sits by this behaviour.</summary>
    public bool sitting;

    // The body is held still on the seat; its physics come back when it stands.
    Rigidbody? heldBody;

    public TB_SitDown() => commandID = "Use";

    public Transform sitter => teammate != null ? teammate.transform : transform;

    /// <summary>The seated teammate's ragdoll, which goes limp when a launch throws it off.</summary>
    public Engine.Ragdolls.ActiveRagdoll? ragdoll => teammate != null ? teammate.ragdollPuppet : null;

    protected override void Awake()
    {
        if (teammate == null) teammate = GetComponentInParent<Teammate>(true);
    }

    /// <summary>A seat open to teammates that is free or already this one's.</summary>
    public override bool CanUse(ICommandAssignable? target) =>
        target is SitdownInterface seat && EngineObject.IsAlive(seat) && seat.canUseByAI && (!seat.busy || ReferenceEquals(seat.sitter, this));

    protected override IEnumerator BehaviourJob()
    {
        if (context?.currCommand?.target is not SitdownInterface seat || !SitOn(seat))
        {
            Done(false, true);
            yield break;
        }
        while (sitting)
        {
            Hold();
            yield return null;
        }
    }

    protected override void OnStop(bool interrupted) => StandUp();

    protected override void LateUpdate()
    {
        if (sitting) Hold();
    }

    bool SitOn(SitdownInterface seat)
    {
        if (!seat.SitDown(this)) return false;
        sitdownTarget = seat;
        sitting = true;
        if (context != null)
        {
            context.sitting = true;
            // A car carries its passengers through the lab: they do not stop to cheer.
            context.reactionsDisabled = seat.carSeat;
        }
        seat.onDestroy.AddListener(OnSeatDestroyed);
        if (teammate != null && teammate.GetComponent<Rigidbody>() is { isKinematic: false } body)
        {
            body.isKinematic = true;
            heldBody = body;
        }
        Hold();
        return true;
    }

    void Hold()
    {
        if (!EngineObject.IsAlive(sitdownTarget)) return;
        var (position, rotation) = sitdownTarget!.GetPositionAndRotation();
        sitter.SetPositionAndRotation(position, rotation);
    }

    void StandUp()
    {
        if (!sitting) return;
        sitting = false;
        if (context != null)
        {
            context.sitting = false;
            context.reactionsDisabled = false;
        }
        if (heldBody != null)
        {
            heldBody.isKinematic = false;
            heldBody = null;
        }
        var seat = sitdownTarget;
        if (seat == null) return;
        seat.onDestroy.RemoveListener(OnSeatDestroyed);
        if (EngineObject.IsAlive(seat)) seat.StandUp(this);
    }

    public void ForceStandUp()
    {
        StandUp();
        if (teammate != null) teammate.Stop();
    }

    public void OnSeatDestroyed() => ForceStandUp();

    /// <summary>Kept for the scene's teleporter; teleporting onto a seat does nothing.</summary>
    public void Teleport(SitdownInterface? seat) { }

    // A teammate removed while seated gives its seat back.
    protected override void OnDestroy() => StandUp();
}
