/*
 * Follows the vehicle manager's enter and exit events and swaps the screen to match. On entry the
 * car's input and the orbit camera are pointed at the right objects first, then OnEnterCar
 * switches objects, cameras and buttons; OnExitCar does the reverse and lets the building menu
 * reapply its mode. Car settings arrive separately over the event bus and are only stored until
 * the next entry reads them.
 */
using Engine;
using Engine.Vehicles;
using Utility.EventBusSystem.EventBus;
using Utility.EventBusSystem.Subscription;

/// <summary>Switches the screen between walking and driving: cameras, HUD objects and the on-screen car buttons.</summary>
public class CarEnterExitManager : Behaviour
{
    public EnterExitCar? enterExitCar;
    public Camera? outCarCamera;
    public Camera? inCarCamera;
    public List<GameObject> outCarObjects = new();
    public List<GameObject> inCarObjects = new();
    public VehicleButtons? mobileButtons;
    public MobileCarSettings mobileCarSettings = new();
    /// <summary>The stick that steers the car being driven, beside the keys.</summary>
    public IVehicleAxisSource? steeringStick;
    readonly Subscriptions subscriptions = new();

    protected override void Start()
    {
        // The search includes inactive children, so buttons that start hidden are found too.
        if (mobileButtons == null) mobileButtons = GetComponentInChildren<VehicleButtons>(true);
        VehicleManager.onEnter += Entered;
        VehicleManager.onExit += Exited;
        subscriptions.Add(EventBus.Subscribe<OnCarEnter>(e => { if (e.mobileCarSettings != null) SetCarSettings(e.mobileCarSettings); }));
    }

    protected override void OnDestroy()
    {
        // These events are static and would go on calling a destroyed manager if its handlers
        // stayed on.
        VehicleManager.onEnter -= Entered;
        VehicleManager.onExit -= Exited;
        subscriptions.UnsubscribeAll();
    }

    void Entered(VehicleOccupant occupant, VehicleEntry vehicle)
    {
        // The car being driven takes the on-screen pedals and the stick, and the car camera follows it.
        if (vehicle.GetComponent<VehicleInput>() is { } input)
        {
            input.buttons = mobileButtons;
            input.axisSource = steeringStick;
        }
        if (inCarCamera != null && inCarCamera.GetComponent<CameraControllerTP>() is { } orbit)
        {
            // The target is set before OnEnterCar activates the camera, so the camera does not
            // come on still following an earlier car.
            orbit.target = vehicle.transform;
            orbit.Reset();
        }
        OnEnterCar();
    }
    void Exited(VehicleOccupant occupant, VehicleEntry vehicle) => OnExitCar();

    protected override void Update() => enterExitCar?.Process();

    /// <summary>
    /// Changes nothing on screen by itself: settings that arrive while the buttons are already
    /// shown count from the next OnEnterCar.
    /// </summary>
    public void SetCarSettings(MobileCarSettings settings) => mobileCarSettings = settings;

    public void OnEnterCar()
    {
        // Off comes before on, so an object in both lists ends up active.
        foreach (var go in outCarObjects) if (go != null) go.SetActive(false);
        foreach (var go in inCarObjects) if (go != null) go.SetActive(true);
        // The new camera goes on before the old one goes off, so there is no gap without an active
        // camera when both are set.
        if (inCarCamera != null) inCarCamera.gameObject.SetActive(true);
        if (outCarCamera != null) outCarCamera.gameObject.SetActive(false);
        if (mobileButtons != null)
        {
            mobileButtons.SetSettings(mobileCarSettings.useGasButton, mobileCarSettings.useBrakeButton, mobileCarSettings.useHandBreakeButton);
            mobileButtons.Show();
        }
    }

    public void OnExitCar()
    {
        foreach (var go in inCarObjects) if (go != null) go.SetActive(false);
        foreach (var go in outCarObjects) if (go != null) go.SetActive(true);
        if (outCarCamera != null) outCarCamera.gameObject.SetActive(true);
        if (inCarCamera != null) inCarCamera.gameObject.SetActive(false);
        mobileButtons?.Hide();
        // Runs last, so what the menu does for its current mode is not overwritten by the object
        // lists above.
        BuildingMenu.Instance?.ReapplyCurrentMode();
    }
}
