/*
 * Moves the limbs toward their target bones. Each physics step, FixedUpdate has Drive push and
 * turn each limb by the ramped pin and muscle weights, checks the hips' distance from their
 * target, then calls the registered behaviours. LateUpdate measures how fast the target bones move
 * and leaves that speed on each muscle for the pins of later steps. Outside Active mode nothing is
 * driven, and LateUpdate places the limbs straight on their bones.
 */
using System.Numerics;

namespace Engine.Ragdolls;

public sealed partial class ActiveRagdoll
{
    protected override void FixedUpdate()
    {
        if (muscles.Length == 0) return;
        float dt = Time.fixedDeltaTime;
        if (!inertiaKnown) ReadInertia();
        if (modeValue == RagdollMode.Active)
        {
            if (getUpTimer >= 0f)
            {
                getUpTimer += dt;
                // A negative timer means no get-up is running, so Ramp returns full weight from
                // here on.
                if (getUpTimer >= getUpTime) getUpTimer = -1f;
            }
            float ramp = Ramp();
            float pin = pinWeight * ramp, muscle = muscleWeight * ramp;
            if (pin > 0f || muscle > 0f)
                for (int i = 0; i < muscles.Length; i++) Drive(muscles[i], pin, muscle, dt);
            CheckBalance();
        }
        int n = behaviours.Count;
        if (n > 0)
        {
            // Looping over a copy lets a behaviour add or remove behaviours during its step
            // without upsetting the loop.
            if (behaviourPass.Length < n) behaviourPass = new RagdollBehaviour[Math.Max(n, behaviourPass.Length * 2)];
            behaviours.CopyTo(behaviourPass);
            for (int i = 0; i < n; i++)
            {
                try { if (behaviourPass[i].isActiveAndEnabled) behaviourPass[i].OnRagdollStep(); }
                catch (Exception e) { EngineLog.LogException(e, behaviourPass[i]); }
            }
            // Drops the references so the reused buffer does not keep removed behaviours alive.
            Array.Clear(behaviourPass, 0, n);
        }
    }

    void ReadInertia()
    {
        inertiaKnown = true;
        foreach (var m in muscles)
        {
            var diag = m.rigidbody.inertiaTensor;
            float mean = (diag.X + diag.Y + diag.Z) / 3f;
            // An unusable tensor falls back to a hundredth of the mass: 7 kg gives 0.07.
            m.inertia = float.IsFinite(mean) && mean > 0f ? mean : m.rigidbody.mass * 0.01f;
        }
    }

    void Drive(RagdollMuscle m, float pin, float muscle, float dt)
    {
        if (m.target is not { } t) return;
        var rb = m.rigidbody;
        float pw = Math.Clamp(pin * m.pinWeightMultiplier, 0f, 1f);
        if (pw > 0f)
        {
            // At full weight and a 0.02 s step, a 0.1 m error adds 0.1 * 0.2 / 0.02 = 1 m/s, which
            // covers a fifth of the gap in one step.
            var dv = ((t.position - rb.position) * (PinSpring / dt) + (m.targetVelocity - rb.velocity) * PinDamper) * pw;
            rb.AddForce(dv, ForceMode.VelocityChange);
        }

        int parentIndex = m.limb.parent;
        // The hips have no parent limb: their turn to the target is part of the pin.
        float mw = parentIndex < 0 ? pw : Math.Clamp(muscle * m.muscleWeightMultiplier, 0f, 1f);
        if (mw <= 0f) return;
        var parent = parentIndex >= 0 ? muscles[parentIndex] : null;
        Quaternion wanted;
        // The target's rotation relative to its parent bone is applied to the parent limb's real
        // rotation, so a fallen trunk carries its arms' goals along.
        if (parent?.target is { } pt) wanted = parent.rigidbody.rotation * (Quaternion.Inverse(pt.rotation) * t.rotation);
        else wanted = t.rotation;
        var error = Quaternion.Normalize(wanted * Quaternion.Inverse(rb.rotation));
        // Negating a quaternion keeps its rotation; a positive W picks the short way, 10 degrees
        // back rather than 350 forward.
        if (error.W < 0f) error = new Quaternion(-error.X, -error.Y, -error.Z, -error.W);
        float angle = 2f * MathF.Acos(Math.Clamp(error.W, -1f, 1f));
        float sin = MathF.Sqrt(Math.Max(0f, 1f - error.W * error.W));
        var errorVector = sin > 1e-6f ? new Vector3(error.X, error.Y, error.Z) / sin * angle : Vector3.Zero;
        var relative = rb.angularVelocity - (parent?.rigidbody.angularVelocity ?? Vector3.Zero);
        var change = errorVector * (MuscleSpring * mw / dt) - relative * (muscleDamper * mw);
        float len = change.Length();
        if (len > MaxSpinChange) change *= MaxSpinChange / len;
        if (change == Vector3.Zero) return;
        if (parent is null)
        {
            rb.AddTorque(change, ForceMode.VelocityChange);
            return;
        }
        // Equal and opposite between the limb and its parent, shared by their inertia.
        float ic = m.inertia, ip = parent.inertia, sum = ic + ip;
        // With inertias 1 and 3 the limb takes 3/4 of the change and the parent 1/4 the other way,
        // so their relative spin changes by the whole amount.
        rb.AddTorque(change * (ip / sum), ForceMode.VelocityChange);
        parent.rigidbody.AddTorque(-change * (ic / sum), ForceMode.VelocityChange);
    }

    void CheckBalance()
    {
        if (stateValue != RagdollState.Alive || getUpTimer >= 0f || muscles[0].target is not { } targetHips) return;
        float d = Vector3.Distance(bodies[0].position, targetHips.position);
        // Fires once, then rearms only below half the distance: past 0.6 m, again after coming
        // under 0.3 m.
        if (!lostBalance && d > loseBalanceDistance)
        {
            lostBalance = true;
            onLoseBalance?.Invoke();
        }
        else if (lostBalance && d < loseBalanceDistance * 0.5f) lostBalance = false;
    }

    // After the animator: the targets' speeds for the pins, and the limbs on the bones when not simulated.
    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        foreach (var m in muscles)
        {
            if (m.target is not { } t) continue;
            var p = t.position;
            // Without a previous position the speed is zero, so a rebind or teleport is not read
            // as motion.
            if (dt > 0f) m.targetVelocity = m.hasLastTarget ? (p - m.lastTargetPosition) / dt : Vector3.Zero;
            m.lastTargetPosition = p;
            m.hasLastTarget = true;
            if (modeValue != RagdollMode.Active) m.rigidbody.transform.SetPositionAndRotation(p, t.rotation);
        }
    }
}
