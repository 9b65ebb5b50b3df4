using System.Numerics;
using Engine;

/// <summary>
/// The zone part of an experiment: the layout to fill (its steps with their slots) and the rules that keep it flat
/// on the ground. The run writes its own records into the steps of the placed instance, never the template's.
/// </summary>
public class ExperimentZone : Behaviour
{
    public const string PreviewMaterialPath = "Materials/ExperimentPreview";

    public string zoneID = "";
    public List<ExperimentStep> steps = new();
    public Material? _previewMaterial;

    public Material? previewMaterial => _previewMaterial ??= Resources.Load<Material>(PreviewMaterialPath);

    protected override void Start()
    {
        var part = GetComponent<BuildingPart>();
        if (part != null)
        {
            part.TryGetCollisonCondition?.AddRequiredSurface("Ground");
            part.m_PreviewSettings.m_OffsetPosition = new Vector3(0f, -0.01f, 0f);
        }
        var plane = GetComponentInChildren<ExperimentZonePlane>(true);
        if (plane != null)
        {
            var p = plane.transform.localPosition;
            plane.transform.localPosition = new Vector3(p.X, 0.05f, p.Z);
        }
    }

    /// <summary>The slot marker of mount slot z on the part made for step x, slot y; none when that part or slot is missing.</summary>
    public GameObject? FindSlot(Vector3Int slotID)
    {
        if (slotID.x < 0 || slotID.x >= steps.Count) return null;
        var step = steps[slotID.x];
        if (slotID.y < 0 || slotID.y >= step.slots.Count) return null;
        var carrier = step.slots[slotID.y].experimentPart;
        if (carrier == null) return null;
        foreach (var saver in carrier.GetComponentsInChildren<MountSlotSaver>(true))
            if (saver.id == slotID.z && saver.slot != null && saver.slot.rend != null) return saver.slot.rend.gameObject;
        return null;
    }
}
