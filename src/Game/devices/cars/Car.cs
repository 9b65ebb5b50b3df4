using System.Numerics;
using Engine;
using Engine.Vehicles;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>
/// A drivable car: the interactable the player enters, its driver's seat and button settings, its mount slots, and a
/// start-up assist that lets a mounted running device (a thruster) start a parked car rolling.
/// </summary>
public class Car : Interactable
{
    public const string PlayLayer = "Interactable", BuildLayer = "Default";

    public VehicleEntry? vehicle;
    public MobileCarSettings carSettings = new();
    public SitdownInterface? seat;
    public bool assistMountedThrust = true;
    public float assistGas = 0.25f;
    public float assistReleaseSpeed = 0.5f;
    public float assistMaxDuration = 3f;
    public bool assistStartEngine = true;
    public VehicleController? carController;
    public Rigidbody? carRigidbody;
    public List<MountSlot> mountSlots = new();
    public float assistTimer;
    public bool assistArmed = true;

    /// <summary>Raised by every quick reset.</summary>
    public event Action? OnQuickReset;

    /// <summary>Tells whether a mounted item's device is running; the devices' own answer plugs in here.</summary>
    public static Func<Mountable, bool> IsActiveDevice = DefaultIsActiveDevice;

    BuildingMenu? subscribedMenu;
    bool holdingGas;

    public override Type InterfaceType() => typeof(Car);

    protected override void Start()
    {
        base.Start();
        subscribedMenu = BuildingMenu.Instance;
        if (subscribedMenu != null)
        {
            subscribedMenu.onModeChanged.AddListener(ChangeLayer);
            subscribedMenu.OnNewPartSelected += DisableLayerInteraction;
            ChangeLayer(subscribedMenu.CurrentMode);
        }
        carController = GetComponent<VehicleController>();
        carRigidbody = GetComponent<Rigidbody>();
        mountSlots.Clear();
        gameObject.GetComponentsInChildren(true, mountSlots);
        foreach (var slot in mountSlots)
        {
            slot.onMount.AddListener(OnMountedItemChanged);
            slot.onUnmount.AddListener(OnMountedItemChanged);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The driver rides as a child of the seat: a car removed or switched off without the building manager's
        // warning would take him along. The car goes out of the world before its children, so he is put out first.
        if (!QuitingManager.quiting && !GameStateManager.destroing && seat != null && seat.busy) seat.OnPrepareDestroy(GetComponentInParent<BuildingPart>(true));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (QuitingManager.quiting) return;
        if (subscribedMenu != null)
        {
            subscribedMenu.onModeChanged.RemoveListener(ChangeLayer);
            subscribedMenu.OnNewPartSelected -= DisableLayerInteraction;
        }
        foreach (var slot in mountSlots)
        {
            if (slot == null) continue;
            slot.onMount.RemoveListener(OnMountedItemChanged);
            slot.onUnmount.RemoveListener(OnMountedItemChanged);
        }
    }

    public void OnMountedItemChanged(Mountable mountable)
    {
        assistArmed = true;
        assistTimer = 0f;
    }

    public bool HasActiveMountedDevice()
    {
        foreach (var slot in mountSlots)
            if (slot != null && slot.mountedItem != null && IsActiveDevice(slot.mountedItem)) return true;
        return false;
    }

    static bool DefaultIsActiveDevice(Mountable item)
    {
        foreach (var a in item.GetComponentsInChildren<IActivatable>()) if (a.IsActive) return true;
        return false;
    }

    public void ChangeLayer(BuildingMenu.Mode mode) =>
        gameObject.layer = LayerMask.GetOrAddLayer(mode is BuildingMenu.Mode.EditSelect or BuildingMenu.Mode.EditPlace or BuildingMenu.Mode.Place ? BuildLayer : PlayLayer);

    public void DisableLayerInteraction() => gameObject.layer = LayerMask.GetOrAddLayer(BuildLayer);

    /// <summary>The car physics' quick reset: upright on the spot.</summary>
    public virtual void QuickReset()
    {
        if (carController != null) carController.QuickReset();
        else GetComponent<VehicleController>()?.QuickReset();
        OnQuickReset?.Invoke();
    }

    protected override void LateUpdate() => Assist(Time.deltaTime);

    /// <summary>One frame of the start-up assist.</summary>
    public void Assist(float deltaTime)
    {
        if (!assistMountedThrust || carController == null || carRigidbody == null) return;
        // Gas written by anyone else since is theirs.
        if (holdingGas && carController.gasInput != assistGas) holdingGas = false;
        if (!HasActiveMountedDevice())
        {
            assistArmed = true;
            assistTimer = 0f;
            LetGoOfGas();
            return;
        }
        if (carRigidbody.velocity.Length() >= assistReleaseSpeed)
        {
            assistArmed = false;
            LetGoOfGas();
            return;
        }
        if (!assistArmed) return;
        // Without a driver nobody resets the gas: the assist's own is not the driver's input.
        float gas = holdingGas ? 0f : carController.gasInput;
        if (carController.brakeInput > 0.1f || carController.handbrakeInput > 0.1f || gas > 0.05f) return;
        assistTimer += deltaTime;
        if (assistTimer <= assistMaxDuration)
        {
            if (assistStartEngine && !carController.engineRunning) carController.StartEngine(true);
            carController.gasInput = assistGas;
            holdingGas = true;
        }
        else
        {
            assistArmed = false;
            LetGoOfGas();
        }
    }

    // Left on, the assist's gas would drive a parked car away for good once its device has burnt out.
    void LetGoOfGas()
    {
        if (holdingGas && carController != null) carController.gasInput = 0f;
        holdingGas = false;
    }
}
