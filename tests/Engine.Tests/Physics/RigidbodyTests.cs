/*
 * Compares rigidbodies with results from simple mechanics at the 0.02 s step: falling, forces,
 * spin, constraints, drag and kinematic moves. The tests build their bodies, often run one step to
 * settle them in the world, then act, step again and compare. Gravity is turned off where it would
 * blur the result. Impulses and explosions are read back without a step because they change
 * velocity at once, while plain forces and MovePosition or MoveRotation take effect in the next
 * step.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.Approx;

namespace Engine.Tests.Physics;

public class RigidbodyTests : PhysicsFixture
{
    [Fact]
    public void DroppedBoxComesToRestOnTheFloorAtItsHalfHeight()
    {
        Floor();
        var box = Box(new Vector3(0f, 3f, 0f), new Vector3(1f, 0.6f, 1f));
        // Four seconds, far more than the fall needs, so that the bounce and settling are over
        // before speed and height are checked.
        Steps(200);
        Near(0.3f, box.transform.position.Y, 0.03f);
        Assert.True(box.velocity.Length() < 0.05f);
        Near(0f, box.transform.position.X, 0.01f);
    }

    [Fact]
    public void FreeFallGainsGravityTimesTimeAndStopsWithGravityOff()
    {
        var box = Box(new Vector3(0f, 100f, 0f));
        Steps(5);
        // Speed and height are noted after a few steps and only their changes are compared, so
        // what happens in the first steps does not matter.
        float v0 = box.velocity.Y;
        float y0 = box.position.Y;
        Steps(50); // one second
        Near(-9.81f, box.velocity.Y - v0, 0.01f);
        // Stepping adds gravity in jumps, which over one second ends about 0.1 m away from the
        // exact formula; the tolerance of 0.2 covers that.
        Near(v0 - 0.5f * 9.81f, box.position.Y - y0, 0.2f);
        box.useGravity = false;
        Steps(2);
        float v1 = box.velocity.Y;
        Steps(10);
        // The box is falling at over 10 m/s by now, so even slight drag would show here: the
        // default drag has to be zero as well.
        Near(v1, box.velocity.Y, 1e-3f);
    }

    /// <summary>
    /// A mass of 2 separates the modes that divide by mass from those that do not: the four
    /// expected changes are 0.1, 0.2, 5 and 10.
    /// </summary>
    public static TheoryData<ForceMode, float, float> ForceModes => new()
    {
        // mode, mass, expected velocity change after one step of a 10-unit push along X (step 0.02 s)
        { ForceMode.Force, 2f, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 2f, 10f * 0.02f },
        { ForceMode.Impulse, 2f, 10f / 2f },
        { ForceMode.VelocityChange, 2f, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void ForceModesChangeVelocityByTheExpectedAmount(ForceMode mode, float mass, float expected)
    {
        var rb = Box(Vector3.Zero, mass: mass);
        rb.useGravity = false;
        rb.drag = 0f;
        Steps(1);
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        Steps(1);
        Near(expected, rb.velocity.X, 1e-3f);
        // A step without a new push: a force carried over would bring the Force case from 0.1 to
        // 0.2.
        Steps(1);
        // Continuous modes last one step only.
        Near(expected, rb.velocity.X, 1e-3f);
    }

    [Fact]
    public void AccumulatedForceShowsForcesAddedSinceTheLastStep()
    {
        var rb = Box(Vector3.Zero, mass: 3f);
        rb.useGravity = false;
        Steps(1);
        rb.AddForce(new Vector3(1f, 0f, 0f));
        // An acceleration is kept as the force that causes it, so 2 along Y on a mass of 3 adds 6.
        // The plain force on X is taken as it is.
        rb.AddForce(new Vector3(0f, 2f, 0f), ForceMode.Acceleration);
        Assert.Equal(new Vector3(1f, 6f, 0f), rb.GetAccumulatedForce());
        Steps(1);
        Assert.Equal(Vector3.Zero, rb.GetAccumulatedForce());
    }

    [Fact]
    public void TorqueImpulseSpinsAUnitBoxByItsInertia()
    {
        var rb = Box(Vector3.Zero, mass: 6f);
        rb.useGravity = false;
        rb.angularDrag = 0f;
        Steps(1);
        // Unit cube of mass 6: I = m/6 = 1 about each axis.
        rb.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.Impulse);
        // Read with no step in between, as an impulse changes the spin at once: 2 / 1 = 2.
        Near(2f, rb.angularVelocity.Y, 0.05f);
    }

    [Fact]
    public void MaxAngularVelocityClampsSpin()
    {
        var rb = Box(Vector3.Zero);
        rb.useGravity = false;
        rb.maxAngularVelocity = 3f;
        Steps(1);
        rb.angularVelocity = new Vector3(0f, 50f, 0f);
        // The limit is checked after a step, so this test does not settle whether the setter
        // itself already clamps.
        Steps(1);
        Near(3f, rb.angularVelocity.Length(), 0.01f);
    }

    [Fact]
    public void FreezeRotationKeepsAPushedBoxUpright()
    {
        Floor();
        var rb = Box(new Vector3(0f, 0.5f, 0f));
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        Steps(5);
        // The push acts at the top edge's height, half a unit above the centre, and would tip a
        // box that was free to turn.
        rb.AddForceAtPosition(new Vector3(50f, 0f, 0f), rb.position + new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);
        Steps(30);
        Assert.True(Quaternion.Dot(rb.rotation, Quaternion.Identity) > 0.9999f);
        Assert.True(rb.position.X > 0.5f);
    }

    [Fact]
    public void FreezePositionYStopsFalling()
    {
        var rb = Box(new Vector3(0f, 5f, 0f));
        rb.constraints = RigidbodyConstraints.FreezePositionY;
        // Without the constraint the box would drop about 0.8 m in these 20 steps.
        Steps(20);
        Near(5f, rb.position.Y, 1e-3f);
    }

    [Fact]
    public void MovingTheTransformByHandTeleportsTheBody()
    {
        var rb = Box(new Vector3(0f, 10f, 0f));
        rb.useGravity = false;
        Steps(2);
        rb.transform.position = new Vector3(5f, 1f, 2f);
        Steps(1);
        Near(5f, rb.position.X, 1e-3f);
        Near(1f, rb.worldCenterOfMass.Y, 1e-3f);
        Assert.True(EngineObject.FindFirstObjectByType<Rigidbody>() == rb);
    }

    [Fact]
    public void KinematicBodyFollowsItsParentAndDynamicOneKeepsItsWorldPose()
    {
        var carrier = new GameObject("Carrier");
        var kin = Box(new Vector3(0f, 5f, 0f), name: "Kinematic");
        kin.isKinematic = true;
        kin.transform.SetParent(carrier.transform);
        var dyn = Box(new Vector3(3f, 5f, 0f), name: "Dynamic");
        dyn.useGravity = false;
        dyn.transform.SetParent(carrier.transform);
        Steps(1);
        // The hierarchy alone would carry both children along by 10. The kinematic body accepts
        // that, while the dynamic one belongs to the simulation and stays at 3.
        carrier.transform.position = new Vector3(10f, 0f, 0f);
        Steps(1);
        Near(10f, kin.position.X, 1e-3f);
        Near(3f, dyn.transform.position.X, 1e-3f);
    }

    [Fact]
    public void MovePositionOnAKinematicBodyPushesADynamicOne()
    {
        // The boxes start 0.2 apart: the pusher's front is at -0.7 and the other box begins at
        // -0.5.
        var pusher = Box(new Vector3(-1.2f, 0.5f, 0f), name: "Pusher");
        pusher.isKinematic = true;
        var pushed = Box(new Vector3(0f, 0.5f, 0f), name: "Pushed");
        pushed.useGravity = false;
        Steps(1);
        for (int i = 0; i < 30; i++)
        {
            // The target builds on the position the last step reached, so each move needs its own
            // step. Thirty moves of 0.05 add up to 1.5.
            pusher.MovePosition(pusher.position + new Vector3(0.05f, 0f, 0f));
            Steps(1);
        }
        Near(-1.2f + 1.5f, pusher.position.X, 1e-3f);
        Assert.True(pushed.position.X > 0.25f, $"pushed to {pushed.position.X}");
    }

    [Fact]
    public void SleepAndWakeUp()
    {
        var rb = Box(new Vector3(0f, 5f, 0f));
        rb.useGravity = false;
        Steps(1);
        rb.Sleep();
        // Two steps run before the check, to show that stepping alone does not wake the body.
        Steps(2);
        Assert.True(rb.IsSleeping());
        rb.WakeUp();
        Steps(1);
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void CenterOfMassFollowsCompoundCollidersAndCanBeSet()
    {
        var go = new GameObject("Compound");
        go.AddComponent<BoxCollider>();
        var child = new GameObject("Side");
        child.transform.SetParent(go.transform);
        child.transform.localPosition = new Vector3(2f, 0f, 0f);
        child.AddComponent<BoxCollider>();
        // The body is added last and takes in the child's collider as well. Two equal boxes at 0
        // and 2 put the centre of mass at 1.
        var rb = go.AddComponent<Rigidbody>();
        Near(1f, rb.centerOfMass.X, 1e-3f);
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.attachedRigidbody);
        rb.centerOfMass = new Vector3(0f, -1f, 0f);
        // The object stands unturned at the origin, so the local centre just set reads the same in
        // world space.
        Near(-1f, rb.worldCenterOfMass.Y, 1e-3f);
    }

    [Fact]
    public void DeactivatedBodyLeavesTheWorldAndComesBack()
    {
        Floor();
        var rb = Box(new Vector3(0f, 2f, 0f));
        Steps(1);
        rb.gameObject.SetActive(false);
        Steps(20);
        // The ray may still hit the floor, so the test fails only if what it hits is the inactive
        // box itself.
        Assert.False(global::Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit) && hit.collider.gameObject == rb.gameObject);
        rb.gameObject.SetActive(true);
        Steps(100);
        Near(0.5f, rb.position.Y, 0.03f);
    }

    [Fact]
    public void DragSlowsABody()
    {
        var rb = Box(Vector3.Zero);
        rb.useGravity = false;
        rb.drag = 1f;
        Steps(1);
        rb.velocity = new Vector3(10f, 0f, 0f);
        Steps(50);
        Assert.InRange(rb.velocity.X, 3f, 4f); // (1 - 0.02)^50 * 10 = 3.64
    }

    [Fact]
    public void ExplosionPushesBodiesInsideItsRadiusAwayAndLeavesOthers()
    {
        var near = Box(new Vector3(2f, 0f, 0f), name: "Near");
        var far = Box(new Vector3(20f, 0f, 0f), name: "Far");
        near.useGravity = far.useGravity = false;
        Steps(1);
        // Near is 2 away and inside the radius of 5; Far at 20 is outside. The centre lies level
        // with both boxes and the lift is 0, so the push has no part along Y.
        near.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        far.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        Assert.True(near.velocity.X > 0f);
        Near(0f, near.velocity.Y, 1e-3f);
        Assert.Equal(Vector3.Zero, far.velocity);
    }

    [Fact]
    public void MoveRotationTurnsAKinematicBodyOverOneStep()
    {
        var rb = Box(Vector3.Zero);
        rb.isKinematic = true;
        Steps(1);
        var target = QuaternionUtil.Euler(new Vector3(0f, 30f, 0f));
        rb.MoveRotation(target);
        Steps(1);
        Assert.True(QuaternionUtil.Angle(target, rb.rotation) < 0.5f);
        Assert.True(QuaternionUtil.Angle(target, rb.transform.rotation) < 0.5f);
        // Turning 30 degrees within one step takes a very high spin. Three more steps show that
        // none of it stays in the body and carries it past the target.
        Steps(3);
        Assert.True(QuaternionUtil.Angle(target, rb.rotation) < 0.5f);
    }
}
