using System.Numerics;
using Engine;
using static Engine.Tests.Physics.Approx;

namespace Engine.Tests.Physics;

public class JointTests : PhysicsFixture
{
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
        joint.breakForce = breakForce;
        return (rb, joint, listener);
    }

    [Fact]
    public void FixedJointHoldsBelowItsBreakForce()
    {
        var (rb, joint, listener) = Hanging(40f);
        Steps(100);
        Near(5f, rb.position.Y, 0.02f);
        Assert.True(joint);
        Assert.Empty(listener.forces);
        Near(19.62f, joint.currentForce.Length(), 1f);
    }

    [Fact]
    public void FixedJointBreaksAboveItsBreakForceNotifiesAndIsGone()
    {
        var (rb, joint, listener) = Hanging(10f);
        Steps(3);
        Assert.Single(listener.forces);
        Assert.True(listener.forces[0] > 10f);
        Assert.False(joint);
        Assert.Null(rb.GetComponent<FixedJoint>());
        Steps(30);
        Assert.True(rb.position.Y < 4f);
    }

    [Fact]
    public void LoweringBreakForceAtRunTimeBreaksAHoldingJoint()
    {
        var (rb, joint, listener) = Hanging(100f);
        Steps(20);
        Assert.True(joint);
        joint.breakForce = 5f;
        Steps(2);
        Assert.False(joint);
        Assert.Single(listener.forces);
        Assert.True(rb);
    }

    [Fact]
    public void HingeSwingsAboutItsAxisAndRespectsLimits()
    {
        var rb = Box(new Vector3(1f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f));
        var hinge = rb.gameObject.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(-1f, 0f, 0f);
        hinge.axis = Vector3.UnitZ;
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -30f, max = 30f };
        Steps(100);
        // The anchor stays put.
        var anchorWorld = rb.transform.TransformPoint(new Vector3(-1f, 0f, 0f));
        Near(0f, anchorWorld.X, 0.05f);
        Near(5f, anchorWorld.Y, 0.05f);
        Near(30f, MathF.Abs(hinge.angle), 3f);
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
        j.anchor = new Vector3(0f, 0.55f, 0f);
        j.angularXMotion = ConfigurableJointMotion.Free;
        j.angularYMotion = ConfigurableJointMotion.Free;
        j.angularZMotion = ConfigurableJointMotion.Free;
        Steps(100);
        Near(3.9f, low.position.Y, 0.05f);
        low.AddForce(new Vector3(5f, 0f, 0f), ForceMode.Impulse);
        Steps(5);
        // Swinging: it moved sideways but stays at the same distance from the anchor.
        Assert.True(low.position.X > 0.1f);
        Near(1.1f, Vector3.Distance(low.position, new Vector3(0f, 5f, 0f)), 0.05f);
    }

    [Fact]
    public void SpringJointPullsBackTowardsItsRestLength()
    {
        var anchor = Box(new Vector3(0f, 5f, 0f), name: "Anchor");
        anchor.isKinematic = true;
        var weight = Box(new Vector3(0f, 3f, 0f), name: "Weight");
        weight.useGravity = false;
        var spring = weight.gameObject.AddComponent<SpringJoint>();
        spring.connectedBody = anchor;
        spring.autoConfigureConnectedAnchor = false;
        spring.connectedAnchor = Vector3.Zero;
        spring.spring = 50f;
        spring.damper = 1f;
        Steps(1);
        weight.velocity = new Vector3(0f, -3f, 0f);
        Steps(5);
        Assert.True(weight.position.Y < 3f);
        Steps(200);
        Near(3f, weight.position.Y, 0.1f);
    }
}
