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

        var mountable = buildingPart.GetComponent<Mountable>();
        bool wasKinematic = buildingPart.Rigidbody.isKinematic;
        buildingPart.DoApplyPhysics();
        if (mountable != null && mountable.isMounted) buildingPart.Rigidbody.isKinematic = wasKinematic;

        if (part != null) part.EnableChildrenSockets();
        onStart?.Invoke(this);
    }
}
