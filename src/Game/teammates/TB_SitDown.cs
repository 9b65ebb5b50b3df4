using Engine;

/// <summary>
/// The teammate's sit-down behaviour and the seat's occupant while it sits. In its least form it needs no walk:
/// while the teammate's current command is "Use" on a seat it takes the seat at once and keeps to the seat's sit
/// pose; when the command ends, the seat goes or the teammate goes, it leaves the seat.
/// </summary>
public class TB_SitDown : Behaviour, ISitter
{
    public Teammate? teammate;

    /// <summary>State: the seat of the current or last sitting.</summary>
    public SitdownInterface? sitdownTarget;

    /// <summary>State: the teammate sits by this behaviour.</summary>
    public bool sitting;

    public Transform sitter => teammate != null ? teammate.transform : transform;

    protected override void Awake()
    {
        if (teammate == null) teammate = GetComponentInParent<Teammate>(true);
    }

    public bool CanUse(ICommandAssignable? target) => target is SitdownInterface;

    protected override void Update()
    {
        if (teammate == null || !teammate.IsInitialized) return;
        var seat = teammate.currentCommand is { commandID: "Use", target: SitdownInterface s } ? s : null;
        if (sitting)
        {
            if (!ReferenceEquals(seat, sitdownTarget) || !EngineObject.IsAlive(sitdownTarget)) StandUp();
            else Hold();
            return;
        }
        if (seat != null && EngineObject.IsAlive(seat)) SitOn(seat);
    }

    protected override void LateUpdate()
    {
        if (sitting) Hold();
    }

    void SitOn(SitdownInterface seat)
    {
        // Someone else's seat: the command can't be carried out.
        if (!seat.SitDown(this))
        {
            teammate!.Stop();
            return;
        }
        sitdownTarget = seat;
        sitting = true;
        teammate!.Context.sitting = true;
        seat.onDestroy.AddListener(OnSeatDestroyed);
        Hold();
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
        if (teammate != null && teammate.IsInitialized) teammate.Context.sitting = false;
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

    // A teammate removed while seated gives its seat back.
    protected override void OnDestroy() => StandUp();
}
