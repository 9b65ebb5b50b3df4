/*
 * Builds the jointed limbs of a ragdoll from a humanoid model and checks their masses, their
 * joints and how they fall. Dummy makes a fresh set under an owner object, and Find picks a limb
 * by its bone name. Nothing drives the limbs towards a pose here, so what holds them together is
 * the joints alone.
 */
using System.Numerics;
using Engine.Animation.Humanoid;
using Engine.Ragdolls;
using Engine.Tests.Physics;

namespace Engine.Tests.Ragdolls;

public class LimbBuilderTests : PhysicsFixture
{
    static RagdollLimb[] Dummy(out GameObject owner)
    {
        owner = new GameObject("Dummy");
        var limbs = RagdollLimbBuilder.Build(HumanoidBuilder.Build("Dummy Shapes", HumanoidPalette.TestDummy), owner.transform);
        return limbs;
    }

    /// <summary>
    /// Array.Find gives the default value when no name matches, and the ! hides that from the
    /// compiler, so a wrong name fails only where the result is used.
    /// </summary>
    static RagdollLimb Find(RagdollLimb[] limbs, string name) => Array.Find(limbs, l => l.name == name)!;

    [Fact]
    public void The_limbs_weigh_a_person_and_are_jointed_to_their_parents()
    {
        var limbs = Dummy(out var owner);
        float mass = 0f;
        foreach (var l in limbs) mass += l.body.mass;
        Assert.Equal(70f, mass, 2);
        Assert.Equal(RagdollLimbBuilder.LimbBones.Count, limbs.Length);
        // The hips are the root of the chain and have no joint; other limbs connect to the body of
        // their parent bone.
        Assert.Null(Find(limbs, HumanoidBones.Hips).joint);
        Assert.Same(Find(limbs, HumanoidBones.LeftUpperLeg).body, Find(limbs, HumanoidBones.LeftLowerLeg).joint!.connectedBody);
        // The limbs are siblings under the owner, not nested like the bones, so the chain lives in
        // the joints and not in the transforms.
        foreach (var l in limbs) Assert.Same(owner.transform, l.body.transform.parent);
        Assert.NotNull(owner.transform.Find(HumanoidBones.Head));
    }

    [Fact]
    public void Dropped_from_standing_it_collapses_and_the_limbs_stay_jointed()
    {
        Floor();
        var limbs = Dummy(out _);
        Steps(150);
        var head = Find(limbs, HumanoidBones.Head).body;
        Assert.True(head.position.Y < 0.5f, $"head at {head.position}");
        var forearm = Find(limbs, HumanoidBones.LeftLowerArm);
        var upper = Find(limbs, HumanoidBones.LeftUpperArm).body;
        // The forearm's origin lies at the elbow, so its position is compared directly with the
        // anchor on the upper arm.
        Assert.True(Vector3.Distance(forearm.body.position, upper.transform.TransformPoint(forearm.joint!.connectedAnchor)) < 0.05f);
    }

    [Fact]
    public void Destroying_a_joint_tears_the_limb_off()
    {
        Floor();
        var limbs = Dummy(out _);
        var forearm = Find(limbs, HumanoidBones.RightLowerArm);
        var upper = Find(limbs, HumanoidBones.RightUpperArm).body;
        Steps(5);

        GameObject.Destroy(forearm.joint!);
        // A step runs between Destroy and the push, so that the joint is gone before the forearm
        // is thrown.
        Steps(1);
        forearm.body.AddForce(new Vector3(3f, 2f, 0f), ForceMode.VelocityChange);
        Steps(30);

        // The joint can no longer be asked for its anchor, so the elbow is given as a point 0.28
        // down the upper arm's own Y axis, wherever that arm has moved.
        var elbow = upper.transform.TransformPoint(new Vector3(0f, -0.28f, 0f));
        Assert.True(Vector3.Distance(forearm.body.position, elbow) > 0.4f, $"forearm still at the elbow: {forearm.body.position}");
    }
}
