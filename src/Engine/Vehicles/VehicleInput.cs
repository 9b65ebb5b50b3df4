namespace Engine.Vehicles;

/// <summary>
/// Feeds the driver's keys (W/Up gas, S/Down brake and reverse, A/D or Left/Right steer, Space handbrake), the on-screen
/// buttons and an optional stick into the controller, only while the vehicle has a driver; without one it leaves the
/// inputs to code. When the driver leaves, the inputs it set are let go.
/// </summary>
[RequireComponent(typeof(VehicleController))]
public sealed class VehicleInput : Behaviour
{
    public VehicleButtons? buttons;
    /// <summary>A stick the game may add (its move stick); none reads only keys and buttons.</summary>
    public IVehicleAxisSource? axisSource;
    public bool useKeyboard = true;

    bool driving;

    protected override void Update()
    {
        var controller = GetComponent<VehicleController>();
        if (controller is null) return;
        bool hasDriver = GetComponent<VehicleEntry>() is { driver: not null };
        if (!hasDriver)
        {
            if (driving)
            {
                driving = false;
                controller.gasInput = 0f;
                controller.brakeInput = 0f;
                controller.handbrakeInput = 0f;
                controller.steerInput = 0f;
            }
            return;
        }
        driving = true;

        float gas = 0f, brake = 0f, handbrake = 0f, steer = 0f;
        if (useKeyboard)
        {
            if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) gas = 1f;
            if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) brake = 1f;
            if (Input.GetKey(Key.Space)) handbrake = 1f;
            if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) steer -= 1f;
            if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) steer += 1f;
        }
        if (buttons is not null && buttons)
        {
            if (buttons.throttle) gas = 1f;
            if (buttons.brake) brake = 1f;
            if (buttons.handbrake) handbrake = 1f;
        }
        if (axisSource is not null)
        {
            float v = axisSource.vertical, h = axisSource.horizontal;
            if (float.IsFinite(v))
            {
                gas = MathF.Max(gas, v);
                brake = MathF.Max(brake, -v);
            }
            if (float.IsFinite(h)) steer += h;
        }
        controller.gasInput = gas;
        controller.brakeInput = brake;
        controller.handbrakeInput = handbrake;
        controller.steerInput = steer;
    }
}
