/*
 * Checks a ragdoll whose limb bodies stay parented to one another like the bones they came from,
 * rather than lying flat under one owner. Each test gets its limbs from Nested, picks some by bone
 * name through Find, and advances the physics with Steps. The checks go from the tree at rest,
 * through a collapse on a floor, to limbs that lose a joint or the body they hang from. Destroying
 * and reparenting are followed by at least one step before the outcome is judged.
 */
using System.Numerics;
using Engine.Animation.Humanoid;
using Engine.Ragdolls;
using Engine.Tests.Physics;

namespace Engine.Tests.Ragdolls;

public class NestedLimbTests : PhysicsFixture
{
    /// <summary>
    /// The shapes are moved to the wanted place before the limbs are built from them, so bodies and
    /// joints are created around the final pose. Leaving out the position puts the dummy at the
    /// origin.
    /// </summary>
    static RagdollLimb[] Nested(out GameObject owner, Vector3? at = null)
    {
        owner = new GameObject("Dummy");
        var shapes = HumanoidBuilder.Build("Dummy Shapes", HumanoidPalette.TestDummy);
        shapes.transform.position = at ?? Vector3.Zero;
        return RagdollLimbBuilder.Build(shapes, owner.transform, 70f, nested: true);
    }

    static RagdollLimb Find(RagdollLimb[] limbs, string name) => Array.Find(limbs, l => l.name == name)!;

    [Fact]
    public void Nested_limbs_keep_the_bone_tree_and_its_local_frames()
    {
        // A second dummy from the same builder and palette is never turned into limbs, so its
        // bones supply the local positions that nesting has to preserve.
        var reference = HumanoidBuilder.Build("Reference", HumanoidPalette.TestDummy);
        var limbs = Nested(out var owner);

        var forearm = Find(limbs, HumanoidBones.LeftLowerArm).body.transform;
        Assert.Same(Find(limbs, HumanoidBones.LeftUpperArm).body.transform, forearm.parent);
        Assert.Equal(HumanoidBones.Neck, Find(limbs, HumanoidBones.Head).body.transform.parent!.name);
        Assert.True(owner.transform.FindDeep(HumanoidBones.LeftHand)!.IsChildOf(forearm));
        foreach (var l in limbs)
        {
            var bone = reference.transform.FindDeep(l.name)!;
            Assert.True(Vector3.Distance(bone.localPosition, l.body.transform.localPosition) < 1e-4f, l.name);
        }
        // The joint has to follow the same parentage as the transforms: the shin's joint connects
        // to the thigh's body, not just to some common root.
        Assert.Same(Find(limbs, HumanoidBones.LeftUpperLeg).body, Find(limbs, HumanoidBones.LeftLowerLeg).joint!.connectedBody);
    }

    [Fact]
    public void Nested_it_collapses_with_every_limb_on_its_joint()
    {
        Floor();
        var limbs = Nested(out _);
        Steps(150);
        // A head below half a unit shows that the dummy really fell, so the joint check below is
        // made on a collapsed body and not on one still standing.
        Assert.True(Find(limbs, HumanoidBones.Head).body.position.Y < 0.5f);
        foreach (var l in limbs)
        {
            // A limb without a joint has nothing to be measured against, so it is passed over.
            if (l.joint == null) continue;
            var parent = l.joint.connectedBody!;
            // The connected anchor is in the parent body's local space and has to be brought into
            // world space first. The limb's own position can then be compared with it directly,
            // and 0.06 is the drift allowed.
            var anchor = parent.transform.TransformPoint(l.joint.connectedAnchor);
            Assert.True(Vector3.Distance(l.body.position, anchor) < 0.06f, $"{l.name} off its joint by {Vector3.Distance(l.body.position, anchor)}");
        }
    }

    [Fact]
    public void A_torn_upper_arm_takes_forearm_and_hand_along_and_all_go_together()
    {
        Floor();
        var limbs = Nested(out _);
        var upper = Find(limbs, HumanoidBones.RightUpperArm);
        var forearm = Find(limbs, HumanoidBones.RightLowerArm);
        var hand = upper.body.transform.FindDeep(HumanoidBones.RightHand)!;
        var chest = Find(limbs, HumanoidBones.Chest).body;
        Steps(5);

        // The arm leaves the chest's hierarchy with its world pose kept, and then loses its joint.
        // A step runs before the push so that the arm is already loose when the velocity is added.
        upper.body.transform.SetParent(null, true);
        GameObject.Destroy(upper.joint!);
        Steps(1);
        upper.body.AddForce(new Vector3(4f, 2f, 0f), ForceMode.VelocityChange);
        Steps(40);

        Assert.True(Vector3.Distance(upper.body.position, chest.position) > 0.8f, $"arm at {upper.body.position}, chest at {chest.position}");
        // The elbow is worked out from the upper arm's present pose, so the check holds wherever
        // the arm has flown.
        var elbow = upper.body.transform.TransformPoint(forearm.joint!.connectedAnchor);
        Assert.True(Vector3.Distance(forearm.body.position, elbow) < 0.06f, "the forearm still hangs from the torn arm");
        Assert.True(hand.IsChildOf(forearm.body.transform));

        // Forearm and hand are still children of the upper arm and go with its object. The chest
        // survives because it is not below the arm.
        GameObject.Destroy(upper.body.gameObject);
        Steps(1);
        Assert.False(EngineObject.IsAlive(forearm.body));
        Assert.False(EngineObject.IsAlive(hand.gameObject));
        Assert.True(EngineObject.IsAlive(chest));
    }

    [Fact]
    public void A_limb_whose_connected_limb_is_destroyed_falls_free_and_is_never_held_to_the_world()
    {
        var limbs = Nested(out _, new Vector3(0f, 3f, 0f)); // in the air, no floor
        var shin = Find(limbs, HumanoidBones.LeftLowerLeg);
        var thigh = Find(limbs, HumanoidBones.LeftUpperLeg);
        shin.body.transform.SetParent(null, true); // so only the thigh's body goes
        Steps(2);
        float start = shin.body.position.Y;

        // Only the body component is destroyed, so the thigh's object remains while the shin's
        // joint loses what it was connected to.
        GameObject.Destroy(thigh.body);
        Steps(30);
        // re-enabling the joint must not pin the shin to where the thigh was
        shin.joint!.enabled = false;
        shin.joint.enabled = true;
        Steps(30);

        // The drop is measured across both runs of 30 steps, so a shin that hung in place after
        // the joint was switched back on would fall short.
        Assert.True(start - shin.body.position.Y > 3f, $"the shin fell from {start} to {shin.body.position.Y}");
    }
}
