using System.Numerics;
using Engine;
using Engine.Tweening;
using Keldra.Core;
using Utility;
using Utility.EventBusSystem.Subscription;
using Utility.EventBusSystem.EventBus;

namespace _Game.Scripts.Items;

/// <summary>
/// One pan of the balance scale: loose parts coming onto it are held there, drawn to its centre, and reported to
/// the scale as they come and go. Only the pan of a placed scale takes parts: the placer's ghost keeps its pan
/// triggers, and would carry placed parts off with it, and take them along when it goes.
/// </summary>
public class LibreColliderHandler : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public BuildingPart? currentPart;
    public LibreSection libreSection;
    public Transform? attractionCenter;
    public float attractionForce = 10f;
    public float damping = 2f;
    public float maxDistance = 1f;
    public HashSet<BuildingPart> processedParts = new();

    readonly Subscriptions subscriptions = new();
    BuildingManager? manager;

    protected override void Start()
    {
        manager = BuildingManager.Instance;
        if (manager == null) return;
        subscriptions.Add(manager.OnPrepareDestroyingBuildingPartEvent.Subscribe<BuildingPart>(OnPartGoing));
        subscriptions.Add(manager.OnBuildingPartStartEditing.Subscribe<BuildingPart>(OnPartGoing));
    }

    protected override void OnDestroy() => subscriptions.UnsubscribeAll();

    /// <summary>The part a collider belongs to, when it may weigh on a pan; its body comes with it.</summary>
    static BuildingPart? Find(Collider other, out Rigidbody? body)
    {
        body = null;
        var part = other.GetComponentInParent<BuildingPart>();
        if (part == null) return null;
        if (other.GetComponent<MountSlot>() != null || other.GetComponent<SitdownInterface>() != null) return null;
        body = part.GetComponentInParent<Rigidbody>();
        return part;
    }

    bool Working => currentPart == null || currentPart.m_State == BuildingPart.StateType.PLACED;

    public void OnTriggerEnter(Collider other)
    {
        if (!Working) return;
        var part = Find(other, out var body);
        if (part == null || processedParts.Contains(part) || body == null || body.isKinematic) return;
        processedParts.Add(part);
        part.transform.SetParent(transform, true);
        EventBus.Dispatch(new LibreEvent(this, part, libreSection));
    }

    public void OnTriggerStay(Collider other)
    {
        if (!Working) return;
        var part = other.GetComponentInParent<BuildingPart>();
        if (part == null || part.m_State == BuildingPart.StateType.PREVIEW || attractionCenter == null) return;
        var body = part.GetComponent<Rigidbody>();
        if (body == null) return;
        var d = attractionCenter.position - part.transform.position;
        float distance = d.Length();
        if (distance > 0.01f && distance <= maxDistance)
            body.AddForce(d / distance * attractionForce - body.velocity * damping, ForceMode.Force);
    }

    public void OnTriggerExit(Collider other)
    {
        var part = Find(other, out var body);
        if (part == null || !processedParts.Contains(part) || body == null || body.isKinematic) return;
        processedParts.Remove(part);
        part.transform.SetParent(null, true);
        EventBus.Dispatch(new LibreEvent(this, part, libreSection));
    }

    void OnPartGoing(BuildingPart part)
    {
        processedParts.Remove(part);
        if (part != currentPart) return;
        foreach (var held in processedParts)
            if (held) held.transform.SetParent(null, true);
        processedParts.Clear();
        EventBus.Dispatch(new LibreEvent(this, part, libreSection));
    }
}
