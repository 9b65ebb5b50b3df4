using Engine;

/// <summary>Makes the placed copies of one part lighter (and optionally slippier) once the experiment is done.</summary>
public class MassScaleExperimentHandler : ExperimentCustomHandler
{
    public BuildingPart? targetPart;
    public float massScale = 0.2f;
    public PhysicMaterial? physicMaterial;
    /// <summary>Catalogue identifier that stands in for the template where that is not set.</summary>
    public string targetIdentifier = "";

    public override void Handle(ExperimentZone zone)
    {
        var id = targetPart != null ? targetPart.m_GeneralSettings.m_Identifier : targetIdentifier;
        if (string.IsNullOrEmpty(id)) return;
        foreach (var step in zone.steps)
            foreach (var slot in step.slots)
            {
                var part = slot.buildingPart;
                if (part == null || part.m_GeneralSettings.m_Identifier != id) continue;
                foreach (var body in part.GetComponentsInChildren<Rigidbody>(true)) body.mass *= massScale;
                if (physicMaterial == null) continue;
                foreach (var collider in part.GetComponentsInChildren<Collider>(true))
                    if (!collider.isTrigger) collider.sharedMaterial = physicMaterial;
            }
    }
}
