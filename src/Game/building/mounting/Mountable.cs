/*
 * Attaches an item to the body that carries its slot, and undoes this on request, on a lost joint,
 * on pick-up for editing or on destruction. MountSlot parents the item first and then calls
 * OnMounted, which looks upwards from the new parent for the carrier, picks a joint or a kinematic
 * hold and switches off collisions between the two. Unmount reverses that and frees the slot
 * through MountSlot.Unmount. FixedUpdate notices when a joint has vanished, and the building
 * menu's mode sets how much a joint can bear.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Extensions;

/// <summary>
/// An item that mounts into slots: once lined up and parented by the slot it attaches itself to the carrier,
/// by a breakable fixed joint or kinematically, and stops colliding with it.
/// </summary>
public class Mountable : Behaviour, IJointBreakHandler
{
    /// <summary>
    /// Replaces the slot's own force and torque limits, 400 each by default, while a building mode
    /// is on.
    /// </summary>
    const float EditingJointLimit = 10000f;

    public string type = "";
    public Rigidbody? rb;
    public bool forceKinematic;
    public FixedJoint? joint;
    /// <summary>
    /// Set when a joint is made and cleared by Unmount; FixedUpdate takes this flag together with a
    /// missing joint as a break.
    /// </summary>
    public bool trackJointBreak;
    public Rigidbody? ignoredRb;
    public Transform? _mountPoint;
    public Vector3 _manualMountRotationOffset;
    public EngineEvent<MountSlot> onMounted = new();
    public EngineEvent<MountSlot> onUnmounted = new();
    public int _uniqID;
    public bool hideUnfittedSlots;
    public BuildingPart? myBuildingPart;
    /// <summary>
    /// The slot left for an edit, or null when there is nothing to go back to. The stored position
    /// and rotation are local to the item's parent, so they fit only under that slot's Target.
    /// </summary>
    public MountSlot? storedSlot;
    public Vector3 storedPos;
    public Quaternion storedRot = Quaternion.Identity;
    public SkipPhysicsSwitching? skipPhysicsSwitching;

    // The exact pairs switched off at mounting, so that unmounting gives back these and no others.
    readonly List<(Collider, Collider)> ignoredPairs = new();
    /// <summary>
    /// Kept from OnEnable so that OnDisable removes the listener from the same menu, whatever
    /// Instance returns by then.
    /// </summary>
    BuildingMenu? modeSource;

    public virtual Transform mountPoint => _mountPoint != null ? _mountPoint : transform;

    public Quaternion manualMountRotationOffset => QuaternionUtil.Euler(_manualMountRotationOffset);

    public MountSlot? currentSlot { get; private set; }

    public bool isMounted => currentSlot != null;

    public int uniqID
    {
        // Zero means no id yet: the first read makes one, and setting zero makes the next read
        // produce a new one.
        get
        {
            if (_uniqID == 0) _uniqID = MathExtension.GetUniqueID();
            return _uniqID;
        }
        set => _uniqID = value;
    }

    public void SetMountPoint(Transform? point) => _mountPoint = point;

    protected override void Awake()
    {
        if (myBuildingPart == null) myBuildingPart = GetComponent<BuildingPart>();
        var saver = GetComponent<MountableSaver>();
        if (saver == null)
        {
            saver = gameObject.AddComponent<MountableSaver>();
            saver.id = 0;
        }
        if (saver.mountable == null) saver.mountable = this;
    }

    protected override void Start()
    {
        if (rb == null) rb = GetComponent<Rigidbody>();
    }

    protected override void OnEnable()
    {
        modeSource = BuildingMenu.Instance;
        modeSource?.onModeChanged.AddListener(OnModeChanged);
        // Relies on Awake having filled myBuildingPart; without a part there are no edit events to
        // follow.
        ListenToPart(true);
    }

    protected override void OnDisable()
    {
        modeSource?.onModeChanged.RemoveListener(OnModeChanged);
        modeSource = null;
        ListenToPart(false);
    }

    protected override void OnDestroy()
    {
        if (isMounted) Unmount();
    }

    void ListenToPart(bool listen)
    {
        if (myBuildingPart == null) return;
        if (listen)
        {
            myBuildingPart.OnChangedStateEvent.AddListener(OnPartStateChanged);
            myBuildingPart.OnCancelEditingEvent.AddListener(OnPartEditCancelled);
        }
        else
        {
            myBuildingPart.OnChangedStateEvent.RemoveListener(OnPartStateChanged);
            myBuildingPart.OnCancelEditingEvent.RemoveListener(OnPartEditCancelled);
        }
    }

    /// <summary>Picked up for editing: the slot is freed but remembered, in case the edit is cancelled.</summary>
    void OnPartStateChanged(BuildingPart.StateType state)
    {
        if (state == BuildingPart.StateType.PREVIEW && isMounted)
        {
            // Slot and pose are taken before Unmount, which clears currentSlot and runs listeners.
            // Reaching PLACED ends the edit, so the remembered slot is dropped.
            storedSlot = currentSlot;
            storedPos = transform.localPosition;
            storedRot = transform.localRotation;
            Unmount();
        }
        else if (state == BuildingPart.StateType.PLACED) storedSlot = null;
    }

    void OnPartEditCancelled()
    {
        var slot = storedSlot;
        storedSlot = null;
        // The slot may have been destroyed or filled by another item during the edit; the item
        // then stays unmounted.
        if (slot == null || slot.busy) return;
        // Parenting comes first because the stored pose is local to Target; MountFromEditMode then
        // attaches without lining up again.
        transform.SetParent(slot.Target, true);
        transform.localPosition = storedPos;
        transform.localRotation = storedRot;
        slot.MountFromEditMode(this);
    }

    public virtual void OnMounted(MountSlot slot)
    {
        // Mounting can happen before Start has looked up the body.
        if (rb == null) rb = GetComponent<Rigidbody>();
        if (rb == null) return;
        if (joint)
        {
            var line = "[Крепление] " + name + " монтируется в слот " + slot.name + ", уже имея шарнир"
                + (currentSlot != null ? " от слота " + currentSlot.name : "")
                + " — старый шарнир удаляем, иначе он останется висеть на предмете";
            EngineLog.LogWarning(line, this);
            DropJoint();
        }
        // Must be set before IgnoreCarrier and ApplyModeStrength, which both read the slot from
        // here.
        currentSlot = slot;
        var carrier = slot.replaceRb != null ? slot.replaceRb : FindCarrier();
        string attachment;
        // One of four conditions is enough for the kinematic hold: the item or the slot demands
        // it, no carrier was found, or the carrier is itself kinematic.
        if (forceKinematic || slot.forceKinematic || carrier == null || carrier.isKinematic)
        {
            rb.isKinematic = true;
            if (carrier != null) IgnoreCarrier(carrier);
            attachment = "kinematic";
        }
        else
        {
            // A joint carries only a body that physics moves; a part may still be kinematic from its placing.
            rb.isKinematic = false;
            joint = rb.gameObject.AddComponent<FixedJoint>();
            joint.connectedBody = carrier;
            joint.breakForce = slot.breakForce;
            joint.breakTorque = slot.breakTorque;
            trackJointBreak = true;
            IgnoreCarrier(carrier);
            attachment = "joint";
        }
        // The component is remembered only when added here, so Unmount leaves alone one that was
        // already on the body.
        if (rb.isKinematic && rb.GetComponent<SkipPhysicsSwitching>() == null)
            skipPhysicsSwitching = rb.gameObject.AddComponent<SkipPhysicsSwitching>();
        MountSlot.LogThrust("[Тяга] Монтаж " + name + " в слот " + slot.name + ", носитель " + (carrier != null ? carrier.name : "нет") + ", " + attachment);
        // Runs after the joint got the slot's limits, so an item mounted while building is raised
        // to the editing limit at once.
        if (modeSource != null) ApplyModeStrength(modeSource.CurrentMode);
        onMounted.Invoke(slot);
    }

    Rigidbody? FindCarrier()
    {
        // Starts at the parent because a search from the item itself would find its own body
        // first.
        var p = transform.parent;
        return p != null ? p.GetComponentInParent<Rigidbody>() : null;
    }

    void IgnoreCarrier(Rigidbody carrier)
    {
        ignoredRb = carrier;
        var own = new List<Collider>();
        gameObject.GetComponentsInChildren(false, own);
        var others = new List<Collider>();
        carrier.gameObject.GetComponentsInChildren(false, others);
        foreach (var c in others)
        {
            // The item hangs under the carrier now: its own colliders are not the carrier's.
            if (own.Contains(c)) continue;
            foreach (var mine in own) IgnorePair(c, mine);
        }
        // The slot can name further colliders to ignore. A pair already handled above is skipped
        // by IgnorePair, so it is not recorded twice.
        if (currentSlot != null)
            foreach (var c in currentSlot.ignoreCollisions)
                if (c != null) foreach (var mine in own) IgnorePair(c, mine);
    }

    void IgnorePair(Collider a, Collider b)
    {
        if (Physics.GetIgnoreCollision(a, b)) return; // someone else's: not ours to give back
        Physics.IgnoreCollision(a, b, true);
        ignoredPairs.Add((a, b));
    }

    void RestoreCollisions()
    {
        foreach (var (a, b) in ignoredPairs)
            if (a && b) Physics.IgnoreCollision(a, b, false);
        ignoredPairs.Clear();
        ignoredRb = null;
    }

    void DropJoint()
    {
        // Also true for a joint the engine has already destroyed, where only the stale reference
        // is left to clear.
        if (!joint) { joint = null; return; }
        // Letting go of the carrier and zeroing both limits keeps the old joint from holding the
        // item should it outlast the Destroy call.
        joint!.connectedBody = null;
        joint.breakForce = 0f;
        joint.breakTorque = 0f;
        Destroy(joint);
        joint = null;
    }

    /// <summary>
    /// Leaves the item under its current parent; a caller that wants it loose must reparent it, as
    /// FixedUpdate does.
    /// </summary>
    public virtual void Unmount()
    {
        var slot = currentSlot;
        RestoreCollisions();
        if (joint) DropJoint();
        joint = null;
        if (rb != null) rb.isKinematic = false;
        MountSlot.LogThrust("[Тяга] Демонтаж " + name + (slot != null ? " из слота " + slot.name : ""));
        if (slot != null)
        {
            // Listeners run while currentSlot is still set and the slot still counts as busy; both
            // are cleared afterwards.
            onUnmounted.Invoke(slot);
            slot.Unmount(this);
        }
        currentSlot = null;
        trackJointBreak = false;
        if (skipPhysicsSwitching != null) Destroy(skipPhysicsSwitching);
        skipPhysicsSwitching = null;
    }

    protected override void FixedUpdate()
    {
        if (!trackJointBreak || joint) return;
        trackJointBreak = false;
        // Detaching with the world pose kept lets the item fall from where it broke off.
        transform.SetParent(null, true);
        Unmount();
    }

    public void OnJointBreak(float breakForce)
    {
        // Only reports the break; the clean-up follows in FixedUpdate once the joint is gone.
        if (trackJointBreak) EngineLog.LogError("Break " + breakForce + " " + joint, this);
    }

    void OnModeChanged(BuildingMenu.Mode mode) => ApplyModeStrength(mode);

    /// <summary>Building must not tear mounted items off; play gives the joints back the slot's strength.</summary>
    void ApplyModeStrength(BuildingMenu.Mode mode)
    {
        // Kinematic items have no joint to adjust. For a slot with 400, entering Place gives 10000
        // and leaving for a non-building mode gives 400 again.
        if (!joint) return;
        if (mode is BuildingMenu.Mode.EditSelect or BuildingMenu.Mode.EditPlace or BuildingMenu.Mode.Place)
        {
            joint!.breakForce = EditingJointLimit;
            joint.breakTorque = EditingJointLimit;
        }
        else if (currentSlot != null)
        {
            joint!.breakForce = currentSlot.breakForce;
            joint.breakTorque = currentSlot.breakTorque;
        }
    }
}
