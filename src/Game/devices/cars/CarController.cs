using Engine;
using Engine.Vehicles;
using Keldra.Core;

/// <summary>
/// The game's side of the car's physics: the distance driven and hard hits into other bodies, as daily-task events.
/// After the first five metres each further metre raises one driving event.
/// </summary>
public sealed class CarController : Behaviour
{
    public const float FirstStretch = 5f, Stretch = 1f;
    public VehicleController? vehicle;
    float distance;
    bool listening;
    readonly VehicleCollision onCollision;

    public CarController() => onCollision = OnCollision;

    public float Distance => distance;

    VehicleController? Vehicle => vehicle != null ? vehicle : vehicle = GetComponent<VehicleController>();

    protected override void OnEnable()
    {
        if (Vehicle is { } v && !listening)
        {
            v.onCollision += onCollision;
            listening = true;
        }
    }

    protected override void OnDisable()
    {
        if (listening && vehicle != null) vehicle.onCollision -= onCollision;
        listening = false;
    }

    protected override void FixedUpdate()
    {
        if (Vehicle is not { } v) return;
        AddDistance(MathF.Abs(v.speed) / 3.6f * Time.fixedDeltaTime);
    }

    /// <summary>Metres driven in one step.</summary>
    public void AddDistance(float metres)
    {
        if (!float.IsFinite(metres) || metres <= 0f) return;
        distance += metres;
        if (distance >= FirstStretch)
        {
            EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.daily_drive_in_car);
            distance -= Stretch;
        }
    }

    /// <summary>The player sits at this car's wheel.</summary>
    public bool IsActivePlayerVehicle => GetComponent<VehicleEntry>()?.driver is { } d && d && d.GetComponent<EnterExitCar>() != null;

    public void OnCollision(ContactPoint contact, float relativeSpeed, Collider other)
    {
        if (Vehicle is not { } v || relativeSpeed < v.collisionDamageThreshold) return;
        if (!IsActivePlayerVehicle || other == null || other.attachedRigidbody == null) return;
        EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.daily_car_crash);
    }
}
