using Engine;
using Keldra.Core;
using Trellmark.Features.Runtime.Buildings.Socket;

/// <summary>
/// Lights the slot markers while the placer holds a mountable part, and mounts a part the placer puts onto a
/// slot's socket.
/// </summary>
public sealed class HighlightMountingSlots : AbstractSingleton<HighlightMountingSlots>
{
    static HighlightMountingSlots? live;

    static HighlightMountingSlots() => Runtime.RegisterReset(static () => live = null);

    /// <summary>The live highlighter, or none; never creates one (slots going away must not make a new one).</summary>
    public static HighlightMountingSlots? Live => live != null ? live : null;

    public DeviceInteractionAbility? carriableController;
    public BuildingPlacer? buildingPlacer;
    public bool highlight;
    public Mountable? currentMountable;
    public Carriable? prevObject;
    public BuildingPart? currentPart;
    public BuildingPlacer.BuildMode prevMode;
    public List<MountSlot> slots = new();

    protected override void Awake()
    {
        base.Awake();
        if (live == null) live = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(live, this)) live = null;
        buildingPlacer?.OnPlacingBuildingPartOnSocketEvent.RemoveListener(OnPlacedOnSocket);
    }

    protected override void Start()
    {
        if (buildingPlacer == null) buildingPlacer = BuildingPlacer.Instance;
        buildingPlacer?.OnPlacingBuildingPartOnSocketEvent.AddListener(OnPlacedOnSocket);
    }

    public void Register(MountSlot slot)
    {
        if (slot == null) return;
        if (!slots.Contains(slot)) slots.Add(slot);
        slot.SetVisible(highlight, currentMountable);
    }

    public void Unregister(MountSlot slot)
    {
        if (slot == null) return;
        slots.Remove(slot);
        slot.SetVisible(false, null);
    }

    public void Highlight(bool state, Mountable? item)
    {
        highlight = state;
        currentMountable = item;
        for (int i = slots.Count - 1; i >= 0; i--)
        {
            if (!slots[i]) { slots.RemoveAt(i); continue; }
            slots[i].SetVisible(state, item);
        }
    }

    /// <summary>Shows the markers of the slots within the radius and hides the rest, for no item in particular.</summary>
    public void Highlight(System.Numerics.Vector3 position, float radius)
    {
        for (int i = slots.Count - 1; i >= 0; i--)
        {
            if (!slots[i]) { slots.RemoveAt(i); continue; }
            var d = slots[i].transform.position - position;
            slots[i].SetVisible(d.LengthSquared() <= radius * radius, null);
        }
    }

    protected override void Update()
    {
        var placer = buildingPlacer != null ? buildingPlacer : BuildingPlacer.Instance;
        if (placer == null)
        {
            HighlightForHands();
            return;
        }
        if (placer.m_BuildMode == BuildingPlacer.BuildMode.PLACE)
        {
            prevMode = placer.m_BuildMode;
            var preview = placer.GetCurrentPreview;
            if (ReferenceEquals(preview, currentPart)) return;
            currentPart = preview;
            var item = preview != null ? preview.GetComponent<Mountable>() : null;
            if (item != null)
            {
                if (!highlight) Highlight(true, item);
            }
            else if (highlight) Highlight(false, null);
            return;
        }
        if (prevMode == BuildingPlacer.BuildMode.PLACE)
        {
            prevMode = placer.m_BuildMode;
            currentPart = null;
            prevObject = null;
            if (highlight) Highlight(false, null);
        }
        HighlightForHands();
    }

    /// <summary>
    /// Slots are offered to the mount ability only while their markers show: they show while the hands hold a
    /// mountable item, for that item.
    /// </summary>
    void HighlightForHands()
    {
        var held = carriableController != null ? carriableController.currentItem as Carriable : null;
        if (ReferenceEquals(held, prevObject)) return;
        prevObject = held;
        var item = held != null ? held.GetComponent<Mountable>() : null;
        if (item != null) Highlight(true, item);
        else if (highlight) Highlight(false, null);
    }

    /// <summary>A part put onto a socket that belongs to a slot is mounted into that slot.</summary>
    public void OnPlacedOnSocket(BuildingPart? part, BuildingSocket? socket)
    {
        if (part == null || socket == null) return;
        var slot = socket.GetComponent<MountSlot>();
        if (slot == null && socket is MountableSocket mountable) slot = mountable.mountSlot;
        var item = part.GetComponent<Mountable>();
        if (slot != null && item != null) slot.MountFromEditMode(item);
    }
}
