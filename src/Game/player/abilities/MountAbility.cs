/*
 * Moves the held item into the mount slot in focus. OnInterfaceFound and OnInterfaceLost keep the
 * slot field and its selection mark up to date, Update shows the slot only while something is
 * held, and CanUse asks whether the item fits. InteractWith then takes the item out of the hands
 * and mounts it. The menu's mode event sets disabled outside play mode, which stops focus tracking
 * and use.
 */
using Engine;
using Keldra.Core;
using Keldra.Interactions;
using Utility.EventBusSystem.EventBus;

/// <summary>Mounts the item in the hands into the mount slot in focus; works in play mode only.</summary>
public class MountAbility : InteractAbility
{
    public PlayerDeviceInteraction? carriableController;
    public HandsAnimations? ikController;
    public MountSlot? slot;
    /// <summary>
    /// Caches the component lookup made for CanUse. An item without a Mountable is stored as null,
    /// so it is not searched again either.
    /// </summary>
    public Dictionary<Carriable, Mountable?> map = new();
    public bool disabled;

    BuildingMenu? menu;

    protected override Type? typeOfInterface => typeof(MountSlot);

    protected override void Start()
    {
        menu = BuildingMenu.Instance;
        menu?.onModeChanged.AddListener(OnModeChanged);
    }

    protected override void OnDestroy()
    {
        if (menu != null) menu.onModeChanged.RemoveListener(OnModeChanged);
    }

    void OnModeChanged(BuildingMenu.Mode mode)
    {
        disabled = mode != BuildingMenu.Mode.Playmode;
        // The slot must be deselected and forgotten here, because OnInterfaceLost returns early
        // while disabled and would leave it marked.
        if (!disabled || slot == null) return;
        slot.SetSelected(false);
        slot = null;
    }

    public override void OnInterfaceFound(IInteractable interf)
    {
        base.OnInterfaceFound(interf);
        if (disabled) return;
        var previous = slot;
        // A target that is not a mount slot gives null, which also deselects the previous slot
        // below.
        slot = interf as MountSlot;
        if (previous != null && !ReferenceEquals(previous, slot)) previous.SetSelected(false);
        slot?.SetSelected(true);
    }

    public override void OnInterfaceLost(IInteractable? interf)
    {
        base.OnInterfaceLost(interf);
        if (disabled) return;
        if (slot != null)
        {
            slot.SetSelected(false);
            // Update changes only the slot in focus, so one hidden because the hands were empty
            // would stay hidden after losing focus.
            slot.visible = true;
        }
        slot = null;
    }

    protected override void Update()
    {
        if (slot != null) slot.visible = HeldItem() != null;
    }

    Carriable? HeldItem() => carriableController != null ? carriableController.currentItem : null;

    Mountable? MountableOf(Carriable item)
    {
        if (!map.TryGetValue(item, out var mountable))
        {
            mountable = item.GetComponent<Mountable>();
            map[item] = mountable;
        }
        return mountable;
    }

    public override bool CanUse(IInteractable? interf, out string notUseReason)
    {
        notUseReason = "";
        var item = HeldItem();
        if (slot == null || item == null || disabled || slot.busy) return false;
        var mountable = MountableOf(item);
        return mountable != null && slot.IsFit(mountable);
    }

    public override bool InteractWith(IInteractable? interf, Action? onDone)
    {
        var item = HeldItem();
        // The target is checked afresh from the argument, not from the slot field. These refusals,
        // and the one for a missing Mountable, come before any change, so a failed press leaves
        // the item in the hands.
        if (interf is not MountSlot target || target.busy || item == null) return false;
        var mountable = item.GetComponent<Mountable>();
        if (mountable == null) return false;
        // The holder's Remove below releases the item a second time.
        item.OnRelease();
        ikController?.SetRightHandPose((Transform?)null, null);
        // The controller cannot be null here, since HeldItem got the item through it.
        carriableController!.Remove();
        EventBus.Dispatch(new OnResetHands());
        // Mounting comes last, once the item has lost its holder and the hands have been reset.
        target.Mount(mountable, 0f);
        return true;
    }
}
