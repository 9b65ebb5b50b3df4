/*
 * Polls the placer's current preview every frame and shows one of three objects, depending on
 * whether the preview has an impact receiver and whether that receiver's physics is on. The
 * receiver is looked up once per preview, while its physics flag is read each frame. Objects are
 * switched only when the resulting state differs from the stored one.
 */
using Engine;

/// <summary>The freeze button's look while editing: inactive, freeze (physics on) or unfreeze (physics off).</summary>
public class FreezeButtonState : Behaviour
{
    public enum State
    {
        inactive = 0,
        freeze = 1,
        unfreeze = 2,
    }

    public GameObject? inactiveState;
    public GameObject? activeFreeze;
    public GameObject? activeUnfreeze;
    public State state;
    public BuildingPart? prevPart;
    public ImpactReceiverBuildingPart? prevReceiver;

    protected override void Start() => Apply(State.inactive);

    protected override void OnDisable()
    {
        // Forgetting the preview makes the first Update after re-enabling look up the receiver
        // again, even for the same part.
        prevPart = null;
        Apply(State.inactive);
    }

    protected override void Update()
    {
        var placer = BuildingPlacer.Instance;
        var preview = placer != null ? placer.GetCurrentPreview : null;
        // A known preview without a receiver matches no branch below and so stays inactive.
        var next = state;
        if (preview != null)
        {
            if (!ReferenceEquals(preview, prevPart))
            {
                prevReceiver = preview.GetComponent<ImpactReceiverBuildingPart>();
                next = prevReceiver != null ? ByPhysics(prevReceiver) : State.inactive;
            }
            else if (prevReceiver != null) next = ByPhysics(prevReceiver);
            prevPart = preview;
        }
        else
        {
            prevPart = null;
            prevReceiver = null;
            next = State.inactive;
        }
        if (next != state) Apply(next);
    }

    static State ByPhysics(ImpactReceiverBuildingPart receiver) => receiver.physicsOn ? State.freeze : State.unfreeze;

    void Apply(State s)
    {
        state = s;
        if (inactiveState != null) inactiveState.SetActive(s == State.inactive);
        if (activeFreeze != null) activeFreeze.SetActive(s == State.freeze);
        if (activeUnfreeze != null) activeUnfreeze.SetActive(s == State.unfreeze);
    }
}
