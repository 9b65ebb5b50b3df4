using System.Numerics;

namespace Engine.Vehicles;

public sealed partial class WheelCollider
{
    const float MinRadius = 0.01f, MinMass = 0.01f, MinTravel = 0.001f, MinSpring = 1f;
    const float HoldBack = 0.2f; // of a held wheel's drift taken back each step
    const float SlipFloor = 1f; // m/s: below it slips are measured against this speed, so a car at rest has no huge ratios

    [Flags]
    enum Warned { None = 0, Radius = 1, Mass = 2, Travel = 4, Spring = 8, Damper = 16, Motor = 32, Brake = 64, Steer = 128, NoBody = 256, Target = 512, Blown = 1024 }

    void Warn(Warned what, string message)
    {
        if ((warned & (int)what) != 0) return;
        warned |= (int)what;
        EngineLog.LogWarning($"WheelCollider '{name}': {message}", this);
    }

    /// <summary>Clamps what a designer or code set wrongly, once with a warning each, so nothing odd reaches the body.</summary>
    void Sanitize()
    {
        if (!(radius > 0f)) { Warn(Warned.Radius, $"radius {radius} must be above 0; using {MinRadius}"); radius = MinRadius; }
        if (!(mass > 0f)) { Warn(Warned.Mass, $"mass {mass} must be above 0; using {MinMass}"); mass = MinMass; }
        if (!(suspensionDistance > 0f)) { Warn(Warned.Travel, $"suspensionDistance {suspensionDistance} must be above 0; using {MinTravel}"); suspensionDistance = MinTravel; }
        if (!(suspensionSpring.spring > 0f)) { Warn(Warned.Spring, $"spring {suspensionSpring.spring} must be above 0; using {MinSpring}"); suspensionSpring.spring = MinSpring; }
        if (!(suspensionSpring.damper >= 0f)) { Warn(Warned.Damper, $"damper {suspensionSpring.damper} must not be below 0; using 0"); suspensionSpring.damper = 0f; }
        if (!float.IsFinite(suspensionSpring.targetPosition)) { Warn(Warned.Target, "targetPosition is not a number; using 0.5"); suspensionSpring.targetPosition = 0.5f; }
        if (!float.IsFinite(motorTorque)) { Warn(Warned.Motor, $"motorTorque {motorTorque} is not finite; using 0"); motorTorque = 0f; }
        if (!float.IsFinite(brakeTorque) || brakeTorque < 0f) { Warn(Warned.Brake, $"brakeTorque {brakeTorque} must be finite and not below 0; using 0"); brakeTorque = 0f; }
        if (!float.IsFinite(steerAngle)) { Warn(Warned.Steer, $"steerAngle {steerAngle} is not finite; using 0"); steerAngle = 0f; }
    }

    /// <summary>One fixed step of the wheel: ground cast, suspension, tyre and spin. Runs before the world steps.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        Sanitize();
        var rb = Body();
        if (rb is null)
        {
            Warn(Warned.NoBody, "no rigid body above it; the wheel stays idle");
            grounded = false;
            hasCentre = false;
            return;
        }
        RefreshSiblings(rb);
        sprung = SprungShare(rb);

        float r = radius, travel = suspensionDistance, inertia = 0.5f * mass * r * r;
        var up = transform.up;
        var top = transform.TransformPoint(center);
        float target = Clamp01(suspensionSpring.targetPosition);

        // A sleeping body stays put until something asks it to move; forces would wake it every step.
        if (rb.IsSleeping() || resting)
        {
            if (motorTorque == 0f) { spin = 0f; return; }
            resting = false;
            rb.WakeUp();
        }

        bool found = Cast(rb, top, up, travel + r, out var ground);
        if (!found)
        {
            grounded = false;
            anchored = false;
            hit = default;
            compressionValue = 0f;
            hasCentre = true;
            FreeSpin(dt, inertia);
            return;
        }

        float compressionDistance = Math.Clamp(travel + r - ground.distance, 0f, travel);
        compressionValue = compressionDistance / travel;
        hasCentre = true;

        var groundBody = ground.collider.attachedRigidbody;
        var point = ground.point;
        var relative = rb.GetPointVelocity(point) - (groundBody is not null ? groundBody.GetPointVelocity(point) : Vector3.Zero);
        var gravity = Physics.gravity;

        // Spring with a preload that holds the wheel's share of the weight at the target position; it pushes, never pulls.
        float preload = sprung * MathF.Max(0f, -Vector3.Dot(gravity, up));
        float springForce = suspensionSpring.spring * (compressionDistance - target * travel) + preload;
        float damperForce = suspensionSpring.damper * -Vector3.Dot(relative, up);
        float load = MathF.Max(0f, springForce + damperForce);

        // Contact frame: the wheel's heading laid onto the ground.
        var normal = ground.normal;
        var heading = Vector3.Transform(Vector3.UnitZ, transform.rotation * QuaternionUtil.Euler(0f, steerAngle, 0f));
        var forward = heading - normal * Vector3.Dot(heading, normal);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(transform.right, normal));
        var side = Vector3.Cross(normal, forward);

        float vLong = Vector3.Dot(relative, forward), vLat = Vector3.Dot(relative, side);
        float gLong = Vector3.Dot(gravity, forward), gLat = Vector3.Dot(gravity, side);
        float share = MathF.Max(sprung, 1e-3f);
        float mLong = EffectiveMass(rb, point, forward, share), mLat = EffectiveMass(rb, point, side, share);

        // A held wheel on still ground keeps to the spot it stopped on: what it drifted from there is taken back, so a
        // parked car does not creep by the little each step leaves over.
        bool holding = brakeTorque > 0f && motorTorque == 0f && groundBody is null && MathF.Abs(vLong) < 0.05f && MathF.Abs(vLat) < 0.05f;
        if (holding)
        {
            if (!anchored) { anchor = point; anchored = true; }
            var drift = point - anchor;
            vLong += HoldBack * Vector3.Dot(drift, forward) / dt;
            vLat += HoldBack * Vector3.Dot(drift, side) / dt;
        }
        else anchored = false;

        float slipNow = (spin * r - vLong) / MathF.Max(SlipFloor, MathF.Max(MathF.Abs(vLong), MathF.Abs(spin * r)));
        float slipSide = vLat / MathF.Max(SlipFloor, MathF.Abs(vLong));

        // Longitudinal: the force that leaves the wheel rolling without slip after this step, against the car's share of
        // mass and the wheel's inertia; a brake strong enough holds the wheel still instead.
        float motor = motorTorque, brake = brakeTorque;
        bool locked = false;
        float brakeApplied = 0f, fx;
        float lockForce = -(mLong * vLong / dt + share * gLong);
        if (brake > 0f)
        {
            float need = motor - lockForce * r + inertia * spin / dt;
            if (MathF.Abs(need) <= brake) { locked = true; brakeApplied = need; }
            else brakeApplied = brake * MathF.Sign(need);
        }
        fx = locked ? lockForce : (spin * r - vLong - gLong * dt + (motor - brakeApplied) * r * dt / inertia) / (dt * (r * r / inertia + 1f / mLong));

        // Lateral: the force that stops the sideways slide in this step.
        float fy = -(mLat * vLat / dt + share * gLat);

        // Grip available: up to the curve's peak while the tyre holds, the curve's sliding value once it slips past the peak.
        float longGrip = load * Available(forwardFriction, slipNow);
        float sideGrip = load * Available(sidewaysFriction, slipSide);
        float ex = longGrip > 1e-6f ? fx / longGrip : (fx == 0f ? 0f : float.PositiveInfinity);
        float ey = sideGrip > 1e-6f ? fy / sideGrip : (fy == 0f ? 0f : float.PositiveInfinity);
        float ellipse = ex * ex + ey * ey;
        if (ellipse > 1f)
        {
            if (float.IsFinite(ellipse))
            {
                float scale = 1f / MathF.Sqrt(ellipse);
                fx *= scale;
                fy *= scale;
            }
            else { fx = 0f; fy = 0f; }
        }

        // Spin after the step.
        if (locked)
        {
            float need = motor - fx * r + inertia * spin / dt;
            spin = MathF.Abs(need) <= brake ? 0f : spin + (motor - brake * MathF.Sign(need) - fx * r) * dt / inertia;
        }
        else
        {
            float free = spin + (motor - fx * r) * dt / inertia;
            float next = spin + (motor - brakeApplied - fx * r) * dt / inertia;
            spin = brake > 0f && next * free < 0f ? 0f : next;
        }

        var appAt = point + up * forceAppPointDistance;
        var force = up * load + forward * fx + side * fy;
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z) || !float.IsFinite(spin))
        {
            Warn(Warned.Blown, "the wheel's forces are not finite; skipped");
            spin = 0f;
        }
        else
        {
            rb.AddForceAtPosition(force, appAt);
            if (groundBody is not null && !groundBody.isKinematic) groundBody.AddForceAtPosition(-force, appAt);
        }
        spinAngle = (spinAngle + spin * dt * (180f / MathF.PI)) % 360f;

        grounded = true;
        hit = new WheelHit
        {
            collider = ground.collider,
            point = point,
            normal = normal,
            force = load,
            forwardDir = forward,
            sidewaysDir = side,
            forwardSlip = (spin * r - vLong) / MathF.Max(SlipFloor, MathF.Max(MathF.Abs(vLong), MathF.Abs(spin * r))),
            sidewaysSlip = slipSide,
        };
    }

    /// <summary>
    /// This wheel's part of the mass the body shows at the contact along <paramref name="direction"/>: the body leans and
    /// turns as it is pushed there, so it gives way more than its mass alone would; all wheels pushing together then
    /// stop a slide in one step without overshooting it.
    /// </summary>
    static float EffectiveMass(Rigidbody rb, Vector3 point, Vector3 direction, float share)
    {
        float mass = MathF.Max(rb.mass, 1e-6f);
        if (rb.jbody is null) return share;
        var arm = Vector3.Cross(point - rb.worldCenterOfMass, direction);
        float k = 1f / mass + Vector3.Dot(arm, rb.ApplyInverseInertia(arm));
        return k > 0f && float.IsFinite(k) ? share / mass / k : share;
    }

    static float Available(in WheelFrictionCurve curve, float slip)
        => MathF.Abs(slip) <= curve.extremumSlip ? curve.extremumValue * MathF.Max(0f, curve.stiffness) : curve.Evaluate(slip);

    void FreeSpin(float dt, float inertia)
    {
        float next = spin + (motorTorque - brakeTorque * MathF.Sign(spin)) * dt / inertia;
        // A brake stops a free wheel; it never turns it backwards.
        spin = brakeTorque > 0f && next * spin < 0f ? 0f : next;
        if (!float.IsFinite(spin)) spin = 0f;
        spinAngle = (spinAngle + spin * dt * (180f / MathF.PI)) % 360f;
    }

    /// <summary>The nearest hit along the suspension that is not the vehicle's own collider nor a trigger.</summary>
    bool Cast(Rigidbody rb, Vector3 top, Vector3 up, float length, out RaycastHit ground)
    {
        int n = gameObject.scene.GetPhysicsScene().RaycastNonAlloc(top, -up, castHits, length, groundMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = castHits[i].collider;
            if (c is null || c.isTrigger || c.attachedRigidbody == rb) continue;
            ground = castHits[i];
            for (int j = 0; j < n; j++) castHits[j] = default;
            return true;
        }
        for (int j = 0; j < n; j++) castHits[j] = default;
        ground = default;
        return false;
    }

    /// <summary>
    /// This wheel's share of the body's weight: the smallest set of shares that add up to the mass and balance about the
    /// centre of mass (in the body's ground plane); no share is negative.
    /// </summary>
    float SprungShare(Rigidbody rb)
    {
        int count = siblings.Count;
        float total = rb.mass;
        if (count <= 1) return total;
        var com = rb.worldCenterOfMass;
        var right = rb.transform.right;
        var fwd = rb.transform.forward;
        // Normal equations of A w = (M, 0, 0), A's rows being 1, x and z of each wheel about the centre of mass.
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        int self = -1;
        for (int i = 0; i < count; i++)
        {
            var w = siblings[i];
            if (w == this) self = i;
            var p = w.transform.TransformPoint(w.center) - com;
            double x = Vector3.Dot(p, right), z = Vector3.Dot(p, fwd);
            sx += x; sz += z; sxx += x * x; szz += z * z; sxz += x * z;
        }
        // Solve (A Aᵀ) λ = b with b = (M, 0, 0): λ = M × first column of the inverse.
        double a = count, b = sx, c = sz, d = sxx, e = sxz, f = szz;
        double det = a * (d * f - e * e) - b * (b * f - e * c) + c * (b * e - d * c);
        if (Math.Abs(det) < 1e-9 * Math.Max(1.0, a * d * f)) return total / count;
        double l0 = total * (d * f - e * e) / det;
        double l1 = total * -(b * f - c * e) / det;
        double l2 = total * (b * e - c * d) / det;
        double sum = 0, mine = 0;
        for (int i = 0; i < count; i++)
        {
            var w = siblings[i];
            var p = w.transform.TransformPoint(w.center) - com;
            double share = Math.Max(0.0, l0 + l1 * Vector3.Dot(p, right) + l2 * Vector3.Dot(p, fwd));
            sum += share;
            if (i == self) mine = share;
        }
        return sum > 0 ? (float)(mine / sum * total) : total / count;
    }
}
