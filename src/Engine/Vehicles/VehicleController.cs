using System.Numerics;

namespace Engine.Vehicles;

/// <summary>
/// Drives four wheels from four inputs: gas, brake, handbrake (0..1) and steer (−1 left .. 1 right). The front wheels
/// steer, by less the faster the car goes; the driven axle gets the motor torque, which fades to nothing at the top
/// speed; holding the brake at a standstill reverses, and gas while reversing brakes. The handbrake holds the rear
/// wheels. At rest without input the car holds itself on its brakes and may fall asleep; input wakes it.
/// Hits are reported with their speed, and damage (from hits above a threshold or from the damage entry) goes to the
/// vehicle's mesh nearest the point.
/// </summary>
[ExecutionOrder(50)]
[RequireComponent(typeof(Rigidbody))]
public partial class VehicleController : Behaviour, ICollisionEnterHandler
{
    public WheelCollider? frontLeft, frontRight, rearLeft, rearRight;
    public DriveAxle driveAxle = DriveAxle.Rear;
    /// <summary>Newton metres on each driven wheel at full gas.</summary>
    public float maxMotorTorque = 450f;
    /// <summary>Newton metres on each wheel at full brake.</summary>
    public float maxBrakeTorque = 2500f;
    /// <summary>Newton metres on each rear wheel at full handbrake.</summary>
    public float handbrakeTorque = 6000f;
    /// <summary>Degrees at a standstill.</summary>
    public float maxSteerAngle = 32f;
    /// <summary>Degrees at <see cref="steerNarrowingSpeed"/> and above.</summary>
    public float highSpeedSteerAngle = 8f;
    /// <summary>km/h.</summary>
    public float steerNarrowingSpeed = 100f;
    /// <summary>Degrees a second the front wheels turn towards where the input points.</summary>
    public float steerRate = 160f;
    /// <summary>km/h.</summary>
    public float topSpeed = 120f;
    /// <summary>km/h.</summary>
    public float topReverseSpeed = 25f;
    /// <summary>Below this speed (km/h) the car counts as standing.</summary>
    public float standstillSpeed = 1f;
    /// <summary>Seconds the brake is held at a standstill before the car reverses.</summary>
    public float reverseDelay = 0.25f;
    /// <summary>Brake torque on each wheel that holds a car standing without input.</summary>
    public float parkingBrakeTorque = 800f;
    /// <summary>Brake torque on each wheel of a car rolling without gas or brake: the tyres' drag, driver or not.</summary>
    public float rollingResistanceTorque;
    /// <summary>Brake torque added on each wheel while a driver lifts off the gas with the engine running.</summary>
    public float engineBrakeTorque;
    public float idleRpm = 800f;
    public float maxRpm = 6500f;
    /// <summary>Gears the engine's rpm climbs through between a standstill and the top speed.</summary>
    public int gears = 5;
    /// <summary>Metres <see cref="QuickReset"/> lifts the car.</summary>
    public float quickResetLift = 0.5f;
    /// <summary>Impact speed (m/s) from which the car's own hits damage it.</summary>
    public float collisionDamageThreshold = 3f;
    /// <summary>Damage per m/s of impact speed.</summary>
    public float collisionDamagePerSpeed = 0.25f;
    /// <summary>The meshes damage may land on; empty means every mesh under the vehicle but the wheels'.</summary>
    public List<MeshFilter> damageableMeshes = new();

    /// <summary>Every hit of the car's colliders.</summary>
    public event VehicleCollision? onCollision;
    /// <summary>Damage landing on one of the car's meshes.</summary>
    public event VehicleDamage? onDamage;

    float gas, brake, handbrake, steer;
    bool engineOn = true;
    bool reversing;
    bool resting;
    float standstillTime, restTime;
    float currentSteer;
    int warned;
    readonly WheelCollider[] wheels = new WheelCollider[4];
    readonly List<MeshFilter> meshScratch = new();
    readonly List<WheelCollider> wheelScratch = new();

    public float gasInput { get => gas; set => gas = Checked(value, 0f, 1, nameof(gasInput)); }
    public float brakeInput { get => brake; set => brake = Checked(value, 0f, 2, nameof(brakeInput)); }
    public float handbrakeInput { get => handbrake; set => handbrake = Checked(value, 0f, 4, nameof(handbrakeInput)); }
    public float steerInput { get => steer; set => steer = Checked(value, -1f, 8, nameof(steerInput)); }

    public bool engineRunning => engineOn;

    public void StartEngine(bool on) => engineOn = on;

    public Rigidbody rigidbody => GetComponent<Rigidbody>()!;

    /// <summary>km/h along the body's forward; negative when reversing.</summary>
    public float speed => GetComponent<Rigidbody>() is { } rb ? Vector3.Dot(rb.velocity, transform.forward) * 3.6f : 0f;

    /// <summary>The engine's turns a minute: 0 when off, the idle speed at rest, climbing through the gears with speed.</summary>
    public float rpm
    {
        get
        {
            if (!engineOn) return 0f;
            float top = MathF.Max(1f, topSpeed);
            int n = Math.Max(1, gears);
            float along = Math.Clamp(MathF.Abs(speed) / top, 0f, 1f) * n;
            float inGear = along >= n ? 1f : along - MathF.Floor(along);
            if (along >= 1f) inGear = 0.35f + 0.65f * inGear; // later gears start part way up the band
            return idleRpm + (maxRpm - idleRpm) * Math.Clamp(MathF.Max(inGear, gas * 0.15f), 0f, 1f);
        }
    }

    /// <summary>True while holding the brake drives the car backwards.</summary>
    public bool isReversing => reversing;

    /// <summary>The wheels as found: front left, front right, rear left, rear right (any may be none).</summary>
    public WheelCollider? GetWheel(int index) => index is >= 0 and < 4 ? Wheels()[index] : null;

    float Checked(float value, float min, int flag, string field)
    {
        if (!float.IsFinite(value))
        {
            if ((warned & flag) == 0)
            {
                warned |= flag;
                EngineLog.LogWarning($"VehicleController '{name}': {field} {value} is not finite; using 0", this);
            }
            return 0f;
        }
        return Math.Clamp(value, min, 1f);
    }

    protected override void Start() => Wheels();


    /// <summary>The wheels set by hand, the rest found under the body by where they sit (front ahead of the centre, left of it).</summary>
    WheelCollider?[] Wheels()
    {
        wheels[0] = frontLeft!; wheels[1] = frontRight!; wheels[2] = rearLeft!; wheels[3] = rearRight!;
        if (frontLeft is not null && frontRight is not null && rearLeft is not null && rearRight is not null) return wheels;
        wheelScratch.Clear();
        gameObject.GetComponentsInChildren(false, wheelScratch);
        foreach (var w in wheelScratch)
        {
            if (w == frontLeft || w == frontRight || w == rearLeft || w == rearRight) continue;
            var local = transform.InverseTransformPoint(w.transform.TransformPoint(w.center));
            int slot = (local.Z >= 0f ? 0 : 2) + (local.X < 0f ? 0 : 1);
            if (wheels[slot] is null) wheels[slot] = w;
        }
        frontLeft = wheels[0]; frontRight = wheels[1]; rearLeft = wheels[2]; rearRight = wheels[3];
        wheelScratch.Clear();
        return wheels;
    }

    protected override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb is null) return;
        float dt = Time.fixedDeltaTime;
        var ws = Wheels();
        float v = speed;
        bool still = MathF.Abs(v) < standstillSpeed;

        // Reverse: the brake held at a standstill; gas at a standstill goes forwards again.
        standstillTime = still ? standstillTime + dt : 0f;
        if (!reversing && brake > 0.1f && gas < 0.1f && standstillTime >= reverseDelay) reversing = true;
        else if (reversing && (gas > 0.1f && still || v > standstillSpeed * 2f && brake < 0.1f)) reversing = false;
        float drive = reversing ? -brake : gas;
        float braking = reversing ? gas : brake;

        float limit = reversing ? topReverseSpeed : topSpeed;
        float taper = limit > 0f ? Math.Clamp(1f - MathF.Abs(v) / limit, 0f, 1f) : 0f;
        float motor = engineOn ? drive * maxMotorTorque * MathF.Sqrt(taper) : 0f;
        bool parked = drive == 0f && braking < 0.05f && still;
        // Rolling without input slows the car: a little by its tyres, more in gear with a driver. A car nobody
        // drives is in neutral, so whatever pushes it (a mounted thruster) keeps it rolling.
        float coast = 0f;
        if (drive == 0f && braking < 0.05f && !still)
            coast = rollingResistanceTorque + (engineOn && GetComponent<VehicleEntry>() is { driver: not null } ? engineBrakeTorque : 0f);
        float wheelBrake = MathF.Max(braking * maxBrakeTorque, parked ? parkingBrakeTorque : coast);

        float narrowing = steerNarrowingSpeed > 0f ? Math.Clamp(MathF.Abs(v) / steerNarrowingSpeed, 0f, 1f) : 1f;
        float steerLimit = maxSteerAngle + (highSpeedSteerAngle - maxSteerAngle) * narrowing;
        float targetSteer = steer * steerLimit;
        float stepAngle = steerRate * dt;
        currentSteer = MathF.Abs(targetSteer - currentSteer) <= stepAngle ? targetSteer : currentSteer + MathF.Sign(targetSteer - currentSteer) * stepAngle;

        for (int i = 0; i < 4; i++)
        {
            var w = ws[i];
            if (w is null) continue;
            bool front = i < 2;
            bool driven = driveAxle == DriveAxle.Both || (driveAxle == DriveAxle.Front) == front;
            w.motorTorque = driven ? motor : 0f;
            w.brakeTorque = front ? wheelBrake : MathF.Max(wheelBrake, handbrake * handbrakeTorque);
            w.steerAngle = front ? currentSteer : 0f;
        }

        // At rest without input the body may sleep; gas, reverse or a turn of the wheel wakes it.
        bool wantsMotion = motor != 0f || MathF.Abs(targetSteer - currentSteer) > 0.01f;
        if (rb.IsSleeping())
        {
            restTime = 0f;
            if (wantsMotion)
            {
                rb.WakeUp();
                Rest(ws, false);
            }
        }
        else if (resting) Rest(ws, false); // woken by something else, or the sleep did not take: the springs carry it again
        else if (!wantsMotion && rb.velocity.LengthSquared() < 0.0025f && rb.angularVelocity.LengthSquared() < 0.0025f && AllGrounded(ws))
        {
            restTime += dt;
            if (restTime >= 1f)
            {
                rb.Sleep();
                Rest(ws, true);
                restTime = 0f;
            }
        }
        else restTime = 0f;
    }

    void Rest(WheelCollider?[] ws, bool on)
    {
        resting = on;
        foreach (var w in ws) if (w is not null) w.resting = on;
    }

    static bool AllGrounded(WheelCollider?[] ws)
    {
        foreach (var w in ws) if (w is not null && !w.isGrounded) return false;
        return true;
    }

    /// <summary>Stands the car upright where it is, a little raised, heading kept, with everything stopped.</summary>
    public void QuickReset()
    {
        var rb = GetComponent<Rigidbody>();
        var f = transform.forward;
        float yaw = MathF.Abs(f.X) + MathF.Abs(f.Z) > 1e-4f ? MathF.Atan2(f.X, f.Z) * 180f / MathF.PI : 0f;
        var position = transform.position + Vector3.UnitY * quickResetLift;
        var rotation = QuaternionUtil.Euler(0f, yaw, 0f);
        if (rb is not null)
        {
            rb.position = position;
            rb.rotation = rotation;
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.WakeUp();
        }
        else transform.SetPositionAndRotation(position, rotation);
        foreach (var w in Wheels()) w?.ResetSpin();
        reversing = false;
        restTime = 0f;
        Rest(Wheels(), false);
    }
}
