using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>Hands a freshly placed part over to physics when it starts: crates, barrels and balls roll and fall as loose bodies.</summary>
public class ApplyPhysics : Behaviour
{
    public BuildingPhysicsCondition? buildingPart;

    public event Action<ApplyPhysics>? onStart;

    protected override void Start()
    {
        // Previews and parts picked up for editing stay as they are.
        var part = GetComponent<BuildingPart>();
        if (part != null && part.m_State != BuildingPart.StateType.PLACED) return;
        if (buildingPart == null) return;

        // A mounted item's body is its slot's business: kinematic on a board, moved by physics on a joint. Read it
        // before the condition first takes the body, which makes it kinematic.
        var mountable = buildingPart.GetComponent<Mountable>();
        var mountedBody = mountable != null && mountable.isMounted ? buildingPart.GetComponent<Rigidbody>() : null;
        bool wasKinematic = mountedBody != null && mountedBody.isKinematic;
        buildingPart.DoApplyPhysics();
        if (mountedBody != null) mountedBody.isKinematic = wasKinematic;

        if (part != null) part.EnableChildrenSockets();
        onStart?.Invoke(this);
    }
}
