/*
 * Steps the physics world with joints in place and checks that they hold, limit, drive, wait for a
 * disabled body and break. Each test builds bodies with the fixture's Box, adds a joint, sets its
 * fields, advances with Steps and reads back poses, speeds or joint forces. A joint left without a
 * connectedBody ties its body to the world. Break tests share Hanging or attach a BreakListener,
 * whose list shows both that a break was announced and how often. Expected values come from 0.02 s
 * steps and gravity of 9.81 m/s².
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.Approx;

namespace Engine.Tests.Physics;

public class JointTests : PhysicsFixture
{
    /// <summary>
    /// Keeps one entry per break message, so a single entry proves the handler ran exactly once and
    /// an empty list proves the joint held.
    /// </summary>
    sealed class BreakListener : Behaviour, IJointBreakHandler
    {
        public readonly List<float> forces = new();
        public void OnJointBreak(float breakForce) => forces.Add(breakForce);
    }

    /// <summary>A 2 kg box hanging from the world by a fixed joint: it needs about 19.6 N to hold.</summary>
    (Rigidbody body, FixedJoint joint, BreakListener listener) Hanging(float breakForce)
    {
        var rb = Box(new Vector3(0f, 5f, 0f), mass: 2f);
        var listener = rb.gameObject.AddComponent<BreakListener>();
        var joint = rb.gameObject.AddComponent<FixedJoint>();
        // Set before the first step, so the limit already applies when the joint first takes the
        // weight.
        joint.breakForce = breakForce;
        return (rb, joint, listener);
    }

    [Fact]
    public void FixedJointHoldsBelowItsBreakForce()
    {
        // The limit is about twice the load, so settling has room to overshoot without breaking
        // the joint.
        var (rb, joint, listener) = Hanging(40f);
        Steps(100);
        Near(5f, rb.position.Y, 0.02f);
        Assert.True(joint);
        Assert.Empty(listener.forces);
        // 2 kg × 9.81 m/s² = 19.62 N, the force that cancels gravity once the box hangs still.
        Near(19.62f, joint.currentForce.Length(), 1f);
    }

    [Fact]
    public void FixedJointBreaksAboveItsBreakForceNotifiesAndIsGone()
    {
        // 10 N is about half the weight of the box, so gravity alone breaks the joint within the
        // three steps.
        var (rb, joint, listener) = Hanging(10f);
        Steps(3);
        Assert.Single(listener.forces);
        Assert.True(listener.forces[0] > 10f);
        // The C# reference is still set here; the joint converts to false because the engine
        // object behind it is destroyed.
        Assert.False(joint);
        Assert.Null(rb.GetComponent<FixedJoint>());
        // 30 steps are 0.6 s, a free fall of about 1.8 m, which takes the box from 5 to well below
        // 4.
        Steps(30);
        Assert.True(rb.position.Y < 4f);
    }

    [Fact]
    public void LoweringBreakForceAtRunTimeBreaksAHoldingJoint()
    {
        var (rb, joint, listener) = Hanging(100f);
        Steps(20);
        Assert.True(joint);
        // The joint already carries about 19.6 N, so a limit of 5 N must take effect on a live
        // joint without any new load.
        joint.breakForce = 5f;
        Steps(2);
        Assert.False(joint);
        Assert.Single(listener.forces);
        // Only the joint goes; the body it was on stays alive.
        Assert.True(rb);
    }

    [Fact]
    public void HingeSwingsAboutItsAxisAndRespectsLimits()
    {
        var rb = Box(new Vector3(1f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f));
        var hinge = rb.gameObject.AddComponent<HingeJoint>();
        // The box is 2 long and centred at x = 1, so this local anchor is its left end, at world x
        // = 0.
        hinge.anchor = new Vector3(-1f, 0f, 0f);
        hinge.axis = Vector3.UnitZ;
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -30f, max = 30f };
        Steps(100);
        // The anchor stays put.
        var anchorWorld = rb.transform.TransformPoint(new Vector3(-1f, 0f, 0f));
        Near(0f, anchorWorld.X, 0.05f);
        Near(5f, anchorWorld.Y, 0.05f);
        // Gravity swings the free end down until the limit stops it. The magnitude is compared, so
        // the test doesn't depend on which way the angle counts as positive.
        Near(30f, MathF.Abs(hinge.angle), 3f);
        // Widening the limits on a live hinge must let it fall on; 10 steps are enough to pass the
        // old stop at 30 by more than 5 degrees.
        hinge.limits = new JointLimits { min = -80f, max = 80f };
        Steps(10);
        Assert.True(MathF.Abs(hinge.angle) > 35f, $"angle {hinge.angle}");
        Assert.True(MathF.Abs(hinge.velocity) > 1f);
    }

    [Fact]
    public void ChainOfJointsToAnotherBodyHangsTogether()
    {
        var top = Box(new Vector3(0f, 5f, 0f), name: "Top");
        top.isKinematic = true;
        var low = Box(new Vector3(0f, 3.9f, 0f), name: "Low");
        var j = low.gameObject.AddComponent<ConfigurableJoint>();
        j.connectedBody = top;
        // Puts the pivot at 3.9 + 0.55 = 4.45, halfway between the two centres, which are 1.1
        // apart.
        j.anchor = new Vector3(0f, 0.55f, 0f);
        // Only turning is freed; the linear axes keep their default, which must hold the pivot in
        // place.
        j.angularXMotion = ConfigurableJointMotion.Free;
        j.angularYMotion = ConfigurableJointMotion.Free;
        j.angularZMotion = ConfigurableJointMotion.Free;
        Steps(100);
        Near(3.9f, low.position.Y, 0.05f);
        low.AddForce(new Vector3(5f, 0f, 0f), ForceMode.Impulse);
        Steps(5);
        // Swinging: it moved sideways but stays at the same distance from the anchor.
        Assert.True(low.position.X > 0.1f);
        // Measured to the centre of the top box, not to the pivot. For a swing by angle a this
        // distance is 1.1 × cos(a / 2), which stays within 0.05 up to about 34 degrees, so more
        // steps or a harder push would leave the tolerance.
        Near(1.1f, Vector3.Distance(low.position, new Vector3(0f, 5f, 0f)), 0.05f);
    }

    [Fact]
    public void SpringJointPullsBackTowardsItsRestLength()
    {
        var anchor = Box(new Vector3(0f, 5f, 0f), name: "Anchor");
        anchor.isKinematic = true;
        var weight = Box(new Vector3(0f, 3f, 0f), name: "Weight");
        // Under gravity the spring would settle lower, by about 9.81 / 50 = 0.2 m per kilogram,
        // and miss the 0.1 tolerance below.
        weight.useGravity = false;
        var spring = weight.gameObject.AddComponent<SpringJoint>();
        spring.connectedBody = anchor;
        // Turned off so the zero connected anchor set next, the centre of the anchor box, is the
        // one used.
        spring.autoConfigureConnectedAnchor = false;
        spring.connectedAnchor = Vector3.Zero;
        spring.spring = 50f;
        spring.damper = 1f;
        // One step runs with the weight at rest 2 m below the anchor, before it is kicked; the
        // last check expects it back at that distance.
        Steps(1);
        weight.velocity = new Vector3(0f, -3f, 0f);
        Steps(5);
        Assert.True(weight.position.Y < 3f);
        Steps(200);
        Near(3f, weight.position.Y, 0.1f);
    }

    [Fact]
    public void HingeMotorTurnsAtItsTargetSpeed()
    {
        var rb = Box(new Vector3(0f, 5f, 0f));
        // With neither gravity nor angular drag, nothing but the motor sets the steady speed.
        rb.useGravity = false;
        rb.angularDrag = 0f;
        var hinge = rb.gameObject.AddComponent<HingeJoint>();
        hinge.axis = Vector3.UnitY;
        hinge.useMotor = true;
        hinge.motor = new JointMotor { targetVelocity = 90f, force = 100f };
        Steps(50);
        Near(90f, hinge.velocity, 5f);
        // The hinge reports degrees per second and the body radians per second: 90 degrees is
        // about 1.571 radians.
        Near(90f * MathF.PI / 180f, MathF.Abs(rb.angularVelocity.Y), 0.1f);
    }

    [Fact]
    public void ConfigurableJointKeepsALimitedAxisWithinItsLimit()
    {
        var rb = Box(new Vector3(0f, 5f, 0f));
        var j = rb.gameObject.AddComponent<ConfigurableJoint>();
        j.xMotion = ConfigurableJointMotion.Free;
        j.yMotion = ConfigurableJointMotion.Limited;
        // The box may move 0.5 either way from its start at 5, so gravity takes it to 4.5.
        j.linearLimit = new SoftJointLimit { limit = 0.5f };
        Steps(100);
        // Hangs at the bottom of its range, cannot drift sideways in Z, turning is locked.
        Near(4.5f, rb.position.Y, 0.05f);
        // Pushes equally along X and Z, so the free axis and the locked one are tested by the same
        // kick.
        rb.AddForce(new Vector3(2f, 0f, 2f), ForceMode.VelocityChange);
        Steps(20);
        Assert.True(rb.position.X > 0.3f);
        Near(0f, rb.position.Z, 0.02f);
        Assert.True(Quaternion.Dot(rb.rotation, Quaternion.Identity) > 0.999f);
    }

    [Fact]
    public void ConfigurableJointDriveTurnsTowardsTargetRotation()
    {
        var rb = Box(new Vector3(0f, 5f, 0f));
        rb.useGravity = false;
        var j = rb.gameObject.AddComponent<ConfigurableJoint>();
        j.angularXMotion = ConfigurableJointMotion.Free;
        j.angularYMotion = ConfigurableJointMotion.Free;
        j.angularZMotion = ConfigurableJointMotion.Free;
        j.rotationDriveMode = RotationDriveMode.Slerp;
        j.slerpDrive = new JointDrive { positionSpring = 200f, positionDamper = 20f, maximumForce = 1000f };
        var target = QuaternionUtil.Euler(new Vector3(0f, 60f, 0f));
        j.targetRotation = target;
        Steps(200);
        // The box starts unrotated, so its angle from identity is the whole turn. Only the size is
        // checked, not the direction.
        float angle = QuaternionUtil.Angle(rb.rotation, Quaternion.Identity);
        Near(60f, angle, 5f);
    }

    [Fact]
    public void JointToADisabledBodyWaitsAndComesBackWithIt()
    {
        var top = Box(new Vector3(0f, 5f, 0f), name: "Top");
        top.isKinematic = true;
        var low = Box(new Vector3(0f, 3.9f, 0f), name: "Low");
        var j = low.gameObject.AddComponent<FixedJoint>();
        j.connectedBody = top;
        Steps(10);
        Near(3.9f, low.position.Y, 0.02f);
        top.gameObject.SetActive(false);
        // 10 steps without support are 0.2 s, a fall of about 0.2 m, just enough to get below 3.8.
        Steps(10);
        Assert.True(low.position.Y < 3.8f);
        Assert.True(j);
        // The box goes back to its jointed place with no speed before the other body returns, so
        // the final check sees the joint holding and not hauling it up.
        low.transform.position = new Vector3(0f, 3.9f, 0f);
        low.velocity = Vector3.Zero;
        top.gameObject.SetActive(true);
        Steps(20);
        Near(3.9f, low.position.Y, 0.03f);
    }

    [Theory]
    [InlineData(typeof(FixedJoint))]
    [InlineData(typeof(ConfigurableJoint))]
    public void FullyLockedJointToAMovingBodyCarriesItAndBreaksOnlyAboveItsLimits(Type jointType)
    {
        var seat = Box(new Vector3(0f, 5f, 0f), name: "Seat");
        seat.isKinematic = true;
        // The centres are 1.05 apart, which leaves a 0.05 gap between the boxes, so the joint and
        // not contact carries the rider.
        var rider = Box(new Vector3(0f, 6.05f, 0f), mass: 2f, name: "Rider");
        var listener = rider.gameObject.AddComponent<BreakListener>();
        // Neither type gets any further motion settings, so the configurable joint is tested as
        // fully locked by default.
        var joint = (Joint)rider.gameObject.AddComponent(jointType);
        joint.connectedBody = seat;
        // Starting to move takes 2 kg to 1 m/s in one 0.02 s step: about 100 N.
        joint.breakForce = 150f;
        joint.breakTorque = 150f;
        Steps(30);
        Near(6.05f, rider.position.Y, 0.01f);
        for (int i = 0; i < 50; i++)
        {
            // 50 moves of 0.02 m make 1 m at 1 m/s, so the rider should end near x = 1.
            seat.MovePosition(seat.position + new Vector3(0.02f, 0f, 0f));
            Steps(1);
        }
        Near(1f, rider.position.X, 0.05f);
        Near(6.05f, rider.position.Y, 0.05f);
        Assert.Empty(listener.forces);
        // Now below the rider's weight of about 19.6 N, so the joint breaks without further
        // movement of the seat.
        joint.breakForce = 10f;
        Steps(2);
        Assert.Single(listener.forces);
        Assert.False(joint);
    }
    [Fact]
    public void Stepping_limb_joints_reads_their_impulses_without_allocating()
    {
        // A limb chain as a ragdoll has: every joint's break test reads its impulses each step.
        var top = Box(new Vector3(0f, 8f, 0f), name: "Top");
        top.isKinematic = true;
        var above = top;
        for (int i = 0; i < 6; i++)
        {
            // Limbs hang 1.1 apart, so an anchor 0.55 above each centre lies midway to the body
            // above.
            var limb = Box(new Vector3(0f, 6.9f - i * 1.1f, 0f), name: "Limb" + i);
            var j = limb.gameObject.AddComponent<ConfigurableJoint>();
            j.connectedBody = above;
            j.anchor = new Vector3(0f, 0.55f, 0f);
            j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
            j.angularXMotion = ConfigurableJointMotion.Limited;
            j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Free;
            above = limb;
        }
        above.AddForce(new Vector3(3f, 0f, 0f), ForceMode.Impulse);
        // Runs first so that work done only when the joints start up is not counted as a cost of
        // stepping.
        Steps(60);
        Assert.Equal(0, TestSupport.Allocations.LeastOf(4, () => Steps(30)));
    }
}
