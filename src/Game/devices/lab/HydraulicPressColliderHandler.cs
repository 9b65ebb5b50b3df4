using Engine;
using Utility;
using Utility.EventBusSystem.Subscription;

namespace _Game.Scripts.Items;

/// <summary>The area under the press head: loose parts lying in it are held here so the next stroke can clear them.</summary>
public class HydraulicPressColliderHandler : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public List<BuildingPart> processedParts = new();
    public Action<Collider>? onAreaEnter;
    public Action<Collider>? onAreaExit;

    readonly Subscriptions subscriptions = new();

    protected override void Start()
    {
        var manager = BuildingManager.Instance;
        if (manager == null) return;
        subscriptions.Add(manager.OnPrepareDestroyingBuildingPartEvent.Subscribe<BuildingPart>(Drop));
        subscriptions.Add(manager.OnBuildingPartStartEditing.Subscribe<BuildingPart>(Drop));
    }

    protected override void OnDestroy() => subscriptions.UnsubscribeAll();

    void Drop(BuildingPart part) => processedParts.Remove(part);

    // A loose part: one with a body that physics moves, reached through a collider that is not a slot or a seat.
    static BuildingPart? Loose(Collider other)
    {
        var part = other.GetComponentInParent<BuildingPart>();
        if (part == null) return null;
        if (other.GetComponent<MountSlot>() != null || other.GetComponent<SitdownInterface>() != null) return null;
        var body = part.GetComponentInParent<Rigidbody>();
        return body != null && !body.isKinematic ? part : null;
    }

    public void OnTriggerEnter(Collider other)
    {
        var part = Loose(other);
        if (part != null && !processedParts.Contains(part))
        {
            processedParts.Add(part);
            part.transform.SetParent(transform, true);
        }
        onAreaEnter?.Invoke(other);
    }

    public void OnTriggerExit(Collider other)
    {
        var part = Loose(other);
        if (part != null && processedParts.Remove(part)) part.transform.SetParent(null, true);
        onAreaExit?.Invoke(other);
    }

    /// <summary>Destroys every listed part that still exists and empties the list.</summary>
    public void Clear()
    {
        foreach (var part in processedParts)
            if (part) Destroy(part.gameObject);
        processedParts.Clear();
    }
}
