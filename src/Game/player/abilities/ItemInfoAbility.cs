/*
 * Casts a ray from the camera on each physics step and keeps the collider it hits, along with the
 * building part that collider belongs to. The part's translated name becomes the ability's name,
 * which is empty when no part is in view.
 */
using Engine;
using Keldra.Interactions;

/// <summary>Names the building part under the view.</summary>
public class ItemInfoAbility : InteractAbility
{
    public Transform? cam;
    public Collider? currentObject;
    public BuildingPart? part;
    public float range = 10f;

    protected override Type? typeOfInterface => null;

    protected override void FixedUpdate()
    {
        if (cam == null) return;
        var forward = cam.forward;
        Collider? hit = Physics.Raycast(cam.position, System.Numerics.Vector3.Normalize(forward), out var info, range, Physics.DefaultRaycastLayers)
            ? info.collider : null;
        HandleObject(hit);
    }

    void HandleObject(Collider? hit)
    {
        // The old part is dropped as soon as the collider changes, including a change to nothing,
        // so the early return below cannot leave a stale name.
        if (!ReferenceEquals(hit, currentObject))
        {
            currentObject = hit;
            part = null;
        }
        if (hit == null) return;
        // The collider's own object is searched before its parents, and the search repeats on each
        // step even while the same collider stays in view.
        part = hit.GetComponent<BuildingPart>() ?? hit.GetComponentInParent<BuildingPart>();
    }

    public override string interfaceName => part != null ? LocalizationManager.GetTranslation(part.m_GeneralSettings.m_Name, "") : "";

    protected override string GetActionName() => interfaceName;

    /// <summary>Shows what lies under the view in the log.</summary>
    public void Info() => EngineLog.LogError("Current object " + currentObject, this);
}
