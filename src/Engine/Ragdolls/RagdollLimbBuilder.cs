using System.Numerics;
using Engine.Animation.Humanoid;

namespace Engine.Ragdolls;

/// <summary>
/// Turns a built humanoid into jointed limb bodies: each limb bone becomes a rigid body (boxes for the trunk,
/// capsules for arms and legs, a sphere for the head) under one parent object, keeping its shapes, joined to its
/// parent limb by a limited configurable joint. Neighbours do not collide; everything else does.
/// </summary>
public static class RagdollLimbBuilder
{
    enum Kind { Box, Capsule, Sphere }

    // bone, parent limb, mass share of a 70 kg body, joint: twist about the side axis (low, high), swing cone; hinge when the cone is 0.
    record struct LimbPlan(string bone, string? parent, float mass, Kind kind, float low, float high, float cone);

    static readonly LimbPlan[] Plans =
    {
        new(HumanoidBones.Hips, null, 11f, Kind.Box, 0f, 0f, 0f),
        new(HumanoidBones.Spine, HumanoidBones.Hips, 8f, Kind.Box, -20f, 25f, 15f),
        new(HumanoidBones.Chest, HumanoidBones.Spine, 12f, Kind.Box, -20f, 25f, 15f),
        new(HumanoidBones.Head, HumanoidBones.Chest, 5.5f, Kind.Sphere, -40f, 40f, 35f),
        new(HumanoidBones.LeftUpperArm, HumanoidBones.Chest, 2.2f, Kind.Capsule, -150f, 60f, 70f),
        new(HumanoidBones.LeftLowerArm, HumanoidBones.LeftUpperArm, 1.8f, Kind.Capsule, -140f, 0f, 0f),
        new(HumanoidBones.RightUpperArm, HumanoidBones.Chest, 2.2f, Kind.Capsule, -150f, 60f, 70f),
        new(HumanoidBones.RightLowerArm, HumanoidBones.RightUpperArm, 1.8f, Kind.Capsule, -140f, 0f, 0f),
        new(HumanoidBones.LeftUpperLeg, HumanoidBones.Hips, 7f, Kind.Capsule, -110f, 30f, 40f),
        new(HumanoidBones.LeftLowerLeg, HumanoidBones.LeftUpperLeg, 3.5f, Kind.Capsule, 0f, 140f, 0f),
        new(HumanoidBones.LeftFoot, HumanoidBones.LeftLowerLeg, 1.2f, Kind.Box, -30f, 40f, 15f),
        new(HumanoidBones.RightUpperLeg, HumanoidBones.Hips, 7f, Kind.Capsule, -110f, 30f, 40f),
        new(HumanoidBones.RightLowerLeg, HumanoidBones.RightUpperLeg, 3.5f, Kind.Capsule, 0f, 140f, 0f),
        new(HumanoidBones.RightFoot, HumanoidBones.RightLowerLeg, 1.2f, Kind.Box, -30f, 40f, 15f),
    };

    /// <summary>The limb bones, parents before children.</summary>
    public static readonly IReadOnlyList<string> LimbBones = Array.ConvertAll(Plans, s => s.bone);

    /// <summary>
    /// Moves the limb bones of <paramref name="humanoid"/> under <paramref name="limbsParent"/> as jointed bodies weighing
    /// <paramref name="totalMass"/> in all; the rest of the humanoid's object is destroyed. The limbs keep their world poses.
    /// <paramref name="nested"/> keeps the whole bone tree instead, moved under <paramref name="limbsParent"/>: each limb
    /// stays below its parent limb in its own local frame, so a limb taken off the tree takes the limbs below it along.
    /// </summary>
    public static RagdollLimb[] Build(GameObject humanoid, Transform limbsParent, float totalMass = 70f, bool nested = false)
    {
        var body = humanoid.GetComponent<HumanoidBody>() ?? throw new ArgumentException("not a built humanoid", nameof(humanoid));
        var hips = body.Bone(HumanoidBones.Hips) ?? throw new ArgumentException("the humanoid has no hips", nameof(humanoid));
        float s = Math.Max(0.1f, hips.localPosition.Y / 0.95f);
        float massScale = totalMass / SumMass();

        // Sizes come from the bones' rest offsets, read before anything moves.
        var bones = new Transform[Plans.Length];
        var lengths = new float[Plans.Length];
        for (int i = 0; i < Plans.Length; i++)
        {
            bones[i] = body.Bone(Plans[i].bone) ?? throw new ArgumentException("missing bone " + Plans[i].bone, nameof(humanoid));
            lengths[i] = LimbLength(body, Plans[i].bone, s);
        }
        if (nested) humanoid.transform.SetParent(limbsParent, true);
        else for (int i = 0; i < Plans.Length; i++) bones[i].SetParent(limbsParent, true);

        var limbs = new RagdollLimb[Plans.Length];
        for (int i = 0; i < Plans.Length; i++)
        {
            var plan = Plans[i];
            var go = bones[i].gameObject;
            var collider = AddCollider(go, plan, lengths[i], s);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = plan.mass * massScale;
            rb.angularDrag = 0.5f;
            rb.maxAngularVelocity = 20f;
            limbs[i] = new RagdollLimb { name = plan.bone, body = rb, collider = collider, parent = plan.parent is null ? -1 : Array.FindIndex(Plans, p => p.bone == plan.parent) };
        }
        for (int i = 0; i < Plans.Length; i++)
        {
            var plan = Plans[i];
            if (limbs[i].parent < 0) continue;
            var joint = bones[i].gameObject.AddComponent<ConfigurableJoint>();
            // Every setting rebuilds the joint, so limits go in before the motions that use them.
            // The plans give angles as the bone's local X rotation (as clips do); the joint measures the other way round.
            joint.lowAngularXLimit = new SoftJointLimit { limit = -plan.high };
            joint.highAngularXLimit = new SoftJointLimit { limit = -plan.low };
            joint.angularYLimit = joint.angularZLimit = new SoftJointLimit { limit = plan.cone };
            joint.axis = Vector3.UnitX;
            joint.secondaryAxis = Vector3.UnitY;
            joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
            joint.angularXMotion = ConfigurableJointMotion.Limited;
            var swing = plan.cone > 0f ? ConfigurableJointMotion.Limited : ConfigurableJointMotion.Locked;
            joint.angularYMotion = joint.angularZMotion = swing;
            joint.connectedBody = limbs[limbs[i].parent].body;
            limbs[i].joint = joint;
        }
        if (!nested) GameObject.Destroy(humanoid);
        return limbs;
    }

    static float SumMass()
    {
        float m = 0f;
        foreach (var plan in Plans) m += plan.mass;
        return m;
    }

    // From the bone to the next bone down (or up the trunk), plus the hand for the forearm.
    static float LimbLength(HumanoidBody body, string bone, float s)
    {
        float Offset(string child) => body.Bone(child)?.localPosition.Length() ?? 0f;
        return bone switch
        {
            HumanoidBones.LeftUpperArm => Offset(HumanoidBones.LeftLowerArm),
            HumanoidBones.RightUpperArm => Offset(HumanoidBones.RightLowerArm),
            HumanoidBones.LeftLowerArm => Offset(HumanoidBones.LeftHand) + 0.12f * s,
            HumanoidBones.RightLowerArm => Offset(HumanoidBones.RightHand) + 0.12f * s,
            HumanoidBones.LeftUpperLeg => Offset(HumanoidBones.LeftLowerLeg),
            HumanoidBones.RightUpperLeg => Offset(HumanoidBones.RightLowerLeg),
            HumanoidBones.LeftLowerLeg => Offset(HumanoidBones.LeftFoot),
            HumanoidBones.RightLowerLeg => Offset(HumanoidBones.RightFoot),
            _ => 0f,
        };
    }

    static Collider AddCollider(GameObject go, LimbPlan plan, float length, float s)
    {
        switch (plan.bone)
        {
            case HumanoidBones.Hips: return Box(go, new Vector3(0f, 0f, 0f), new Vector3(0.3f, 0.16f, 0.2f) * s);
            case HumanoidBones.Spine: return Box(go, new Vector3(0f, 0.1f, 0f) * s, new Vector3(0.28f, 0.2f, 0.18f) * s);
            case HumanoidBones.Chest: return Box(go, new Vector3(0f, 0.12f, 0f) * s, new Vector3(0.32f, 0.26f, 0.2f) * s);
            case HumanoidBones.LeftFoot:
            case HumanoidBones.RightFoot: return Box(go, new Vector3(0f, -0.045f, 0.05f) * s, new Vector3(0.1f, 0.09f, 0.26f) * s);
            case HumanoidBones.Head:
                var sphere = go.AddComponent<SphereCollider>();
                sphere.center = new Vector3(0f, 0.13f, 0f) * s;
                sphere.radius = 0.12f * s;
                return sphere;
        }
        float radius = plan.bone switch
        {
            HumanoidBones.LeftUpperArm or HumanoidBones.RightUpperArm => 0.05f,
            HumanoidBones.LeftLowerArm or HumanoidBones.RightLowerArm => 0.04f,
            HumanoidBones.LeftUpperLeg or HumanoidBones.RightUpperLeg => 0.075f,
            _ => 0.06f,
        } * s;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.direction = 1;
        capsule.radius = radius;
        capsule.height = length + radius * 2f;
        capsule.center = new Vector3(0f, -length / 2f, 0f);
        return capsule;
    }

    static BoxCollider Box(GameObject go, Vector3 center, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        return box;
    }
}
