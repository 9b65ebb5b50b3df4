using Engine;
using Trellmark.Features.Runtime.Buildings.Part;
using Trellmark.Features.Runtime.Buildings.Placer;
using Trellmark.Features.Runtime.Buildings.Socket;

/// <summary>
/// The seat side of a dummy on a chair: a dummy over the seat's socket is shown sitting, and one placed onto it is
/// posed, lightened, seated and kept from fighting the chair's own colliders.
/// </summary>
public class DummySeater : Behaviour
{
    public BuildingSocket? socket;
    public SitdownInterface? seat;
    public DummyPose? pose;
    public float massScale = 1f;
    public List<Collider> ignoreColliders = new();
    public Dictionary<BuildingPart, Dummy?> dummiesMap = new();

    BuildingPlacer? placer;

    protected override void Start()
    {
        if (socket != null)
        {
            socket.OnSnap += OnSnap;
            socket.OnUnSnap += OnUnSnap;
        }
        placer = BuildingPlacer.Instance;
        placer?.OnPlacingBuildingPartOnSocketEvent.AddListener(OnPlacedOnSocket);
    }

    protected override void OnDestroy()
    {
        if (socket != null)
        {
            socket.OnSnap -= OnSnap;
            socket.OnUnSnap -= OnUnSnap;
        }
        placer?.OnPlacingBuildingPartOnSocketEvent.RemoveListener(OnPlacedOnSocket);
    }

    public void OnSnap(BuildingPart part) => FindDummy(part)?.ApplyPose(pose);

    public void OnUnSnap(BuildingPart part) => FindDummy(part)?.ApplyPose(null);

    public void OnPlacedOnSocket(BuildingPart part, BuildingSocket placedOn)
    {
        if (placedOn != socket) return;
        var dummy = FindDummy(part);
        if (dummy == null) return;
        Seat(dummy);
    }

    /// <summary>Sets a dummy up as sitting on this seat: posed, lightened, seated and clear of the chair.</summary>
    public void Seat(Dummy dummy)
    {
        dummy.ApplyPose(pose);
        dummy.ApplyMassScale(massScale);
        if (seat != null) dummy.SitDown(seat);
        dummy.IgnoreColliders(ignoreColliders, true);
    }

    public Dummy? FindDummy(BuildingPart part)
    {
        if (part == null) return null;
        if (!dummiesMap.TryGetValue(part, out var dummy))
        {
            dummy = part.GetComponent<Dummy>();
            dummiesMap[part] = dummy;
        }
        return dummy;
    }
}
