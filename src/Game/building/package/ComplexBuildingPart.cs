using Engine;

/// <summary>
/// The wrapper of a ready-made assembly: while it is a preview, edited or marked for removal its child parts take
/// the same state, so the assembly moves and tints as one piece.
/// </summary>
public class ComplexBuildingPart : Behaviour
{
    public BuildingPart? myPart;

    static readonly List<BuildingPart> s_Children = new();

    protected override void Awake()
    {
        myPart = GetComponent<BuildingPart>();
        if (myPart != null) myPart.OnChangedStateEvent.AddListener(StateChanged);
    }

    protected override void OnDestroy()
    {
        if (myPart != null) myPart.OnChangedStateEvent.RemoveListener(StateChanged);
    }

    public void StateChanged(BuildingPart.StateType state)
    {
        EngineLog.LogError("State changed " + this + " " + state, this);
        gameObject.GetComponentsInChildren(false, s_Children);
        // A child's state change may in turn change what is found, so walk a settled copy.
        var children = s_Children.ToArray();
        s_Children.Clear();
        foreach (var child in children)
            if (child != null && child != myPart) child.ChangeState(state);
    }
}
