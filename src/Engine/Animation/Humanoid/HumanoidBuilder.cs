using System.Numerics;

namespace Engine.Animation.Humanoid;

/// <summary>
/// Builds humanoids out of built-in shapes: a skeleton of named bones, each drawn by shapes that are its children,
/// so a pose moves them. At rest every bone faces as the character does (+Z forward, +Y up) and the arms hang down;
/// <c>Root</c> stands at the feet of a body about 1.8 m tall.
/// </summary>
public static class HumanoidBuilder
{
    // Shapes never take a bone's name, so bones are found by name without ambiguity.

    /// <summary>A whole standing body under an object named <paramref name="name"/>, its <c>Root</c> at the object's origin.</summary>
    public static GameObject Build(string name, HumanoidPalette palette, HumanoidProportions? proportions = null)
    {
        var p = proportions ?? HumanoidProportions.Standard;
        float s = p.height / 1.8f, w = p.breadth * s, g = p.girth * s;
        var go = new GameObject(name);
        go.AddComponent<HumanoidBody>();

        var root = Bone(HumanoidBones.Root, go.transform, Vector3.Zero);
        var hips = Bone(HumanoidBones.Hips, root, new Vector3(0f, 0.95f * s, 0f));
        Box(hips, "Pelvis", palette.trousers, Vector3.Zero, new Vector3(0.32f * w, 0.16f * s, 0.2f * g));
        if (palette.coatTails) Box(hips, "Coat Tails", palette.coat, new Vector3(0f, -0.08f * s, 0f), new Vector3(0.35f * w, 0.24f * s, 0.23f * g));
        var spine = Bone(HumanoidBones.Spine, hips, new Vector3(0f, 0.10f * s, 0f));
        Box(spine, "Belly", palette.coat, new Vector3(0f, 0.1f * s, 0f), new Vector3(0.3f * w, 0.22f * s, 0.19f * g));
        var chest = Bone(HumanoidBones.Chest, spine, new Vector3(0f, 0.20f * s, 0f));
        Box(chest, "Torso", palette.coat, new Vector3(0f, 0.1f * s, 0f), new Vector3(0.35f * w, 0.24f * s, 0.22f * g));
        var neck = Bone(HumanoidBones.Neck, chest, new Vector3(0f, 0.22f * s, 0f));
        Shape(neck, "Throat", PrimitiveType.Capsule, palette.skin, new Vector3(0f, 0.04f * s, 0f), new Vector3(0.09f * g, 0.05f * s, 0.09f * g));
        var head = Bone(HumanoidBones.Head, neck, new Vector3(0f, 0.08f * s, 0f));
        Shape(head, "Face", PrimitiveType.Sphere, palette.skin, new Vector3(0f, 0.13f * s, 0f), new Vector3(0.21f, 0.25f, 0.23f) * s);
        Shape(head, "Left Eye", PrimitiveType.Sphere, palette.detail, new Vector3(-0.045f, 0.15f, 0.105f) * s, new Vector3(0.035f) * s);
        Shape(head, "Right Eye", PrimitiveType.Sphere, palette.detail, new Vector3(0.045f, 0.15f, 0.105f) * s, new Vector3(0.035f) * s);

        Arm(chest, -1f, palette, s, w, g, new Vector3(-0.06f * w, 0.17f * s, 0f));
        Arm(chest, 1f, palette, s, w, g, new Vector3(0.06f * w, 0.17f * s, 0f));
        Leg(hips, -1f, palette, s, w, g);
        Leg(hips, 1f, palette, s, w, g);
        return go;
    }

    /// <summary>The first-person arms: both arms from the shoulders down, the shoulders at the object's origin ± half their spacing.</summary>
    public static GameObject BuildArms(string name, HumanoidPalette palette, HumanoidProportions? proportions = null)
    {
        var p = proportions ?? HumanoidProportions.Standard;
        float s = p.height / 1.8f, w = p.breadth * s, g = p.girth * s;
        var go = new GameObject(name);
        go.AddComponent<HumanoidBody>().armsOnly = true;
        Arm(go.transform, -1f, palette, s, w, g, new Vector3(-0.06f * w, 0f, 0f));
        Arm(go.transform, 1f, palette, s, w, g, new Vector3(0.06f * w, 0f, 0f));
        return go;
    }

    // side: -1 left, +1 right (+X is the character's right).
    static void Arm(Transform parent, float side, HumanoidPalette palette, float s, float w, float g, Vector3 shoulderOffset)
    {
        string prefix = side < 0f ? "Left" : "Right";
        var shoulder = Bone(prefix + "Shoulder", parent, shoulderOffset);
        var upper = Bone(prefix + "UpperArm", shoulder, new Vector3(side * 0.15f * w, 0f, 0f));
        Shape(upper, prefix + " Shoulder Cap", PrimitiveType.Sphere, palette.coat, Vector3.Zero, new Vector3(0.115f * g));
        Shape(upper, prefix + " Upper Sleeve", PrimitiveType.Capsule, palette.coat, new Vector3(0f, -0.14f * s, 0f), new Vector3(0.1f * g, 0.15f * s, 0.1f * g));
        var lower = Bone(prefix + "LowerArm", upper, new Vector3(0f, -0.28f * s, 0f));
        if (palette.detail != palette.coat && !palette.coatTails) Shape(lower, prefix + " Elbow", PrimitiveType.Sphere, palette.detail, Vector3.Zero, new Vector3(0.095f * g));
        Shape(lower, prefix + " Lower Sleeve", PrimitiveType.Capsule, palette.coat, new Vector3(0f, -0.125f * s, 0f), new Vector3(0.085f * g, 0.135f * s, 0.085f * g));
        var hand = Bone(prefix + "Hand", lower, new Vector3(0f, -0.25f * s, 0f));
        Box(hand, prefix + " Palm", palette.skin, new Vector3(0f, -0.04f * s, 0f), new Vector3(0.045f * g, 0.09f * s, 0.085f * g));
        // The palm faces the body; the thumb sits in front, the fingers below.
        var thumb = Bone(prefix + "Thumb", hand, new Vector3(0f, -0.02f * s, 0.045f * g));
        Shape(thumb, prefix + " Thumb Tip", PrimitiveType.Capsule, palette.skin, new Vector3(0f, -0.02f * s, 0f), new Vector3(0.028f * g, 0.025f * s, 0.028f * g));
        var fingers = Bone(prefix + "Fingers", hand, new Vector3(0f, -0.085f * s, 0f));
        Box(fingers, prefix + " Finger Segment", palette.skin, new Vector3(0f, -0.035f * s, 0f), new Vector3(0.04f * g, 0.07f * s, 0.08f * g));
    }

    static void Leg(Transform hips, float side, HumanoidPalette palette, float s, float w, float g)
    {
        string prefix = side < 0f ? "Left" : "Right";
        var upper = Bone(prefix + "UpperLeg", hips, new Vector3(side * 0.095f * w, -0.05f * s, 0f));
        Shape(upper, prefix + " Thigh", PrimitiveType.Capsule, palette.trousers, new Vector3(0f, -0.21f * s, 0f), new Vector3(0.15f * g, 0.23f * s, 0.15f * g));
        var lower = Bone(prefix + "LowerLeg", upper, new Vector3(0f, -0.42f * s, 0f));
        if (!palette.coatTails) Shape(lower, prefix + " Knee", PrimitiveType.Sphere, palette.detail, Vector3.Zero, new Vector3(0.13f * g));
        Shape(lower, prefix + " Shin", PrimitiveType.Capsule, palette.trousers, new Vector3(0f, -0.2f * s, 0f), new Vector3(0.12f * g, 0.21f * s, 0.12f * g));
        var foot = Bone(prefix + "Foot", lower, new Vector3(0f, -0.39f * s, 0f));
        Box(foot, prefix + " Shoe", palette.shoes, new Vector3(0f, -0.04f * s, 0.03f * s), new Vector3(0.1f * g, 0.08f * s, 0.18f * s));
        var toes = Bone(prefix + "Toes", foot, new Vector3(0f, -0.05f * s, 0.12f * s));
        Box(toes, prefix + " Toe Cap", palette.shoes, new Vector3(0f, 0.005f * s, 0.03f * s), new Vector3(0.1f * g, 0.05f * s, 0.07f * s));
    }

    static Transform Bone(string name, Transform parent, Vector3 localPosition)
    {
        var bone = new GameObject(name);
        bone.transform.SetParent(parent, false);
        bone.transform.localPosition = localPosition;
        return bone.transform;
    }

    static void Box(Transform bone, string name, Color color, Vector3 center, Vector3 size)
        => Shape(bone, name, PrimitiveType.Cube, color, center, size);

    // Capsules and spheres are 1 wide (capsules 2 tall), so scales are diameters and half lengths.
    static void Shape(Transform bone, string name, PrimitiveType type, Color color, Vector3 center, Vector3 scale)
    {
        var shape = Primitives.Create(type, color, name);
        shape.transform.SetParent(bone, false);
        shape.transform.localPosition = center;
        shape.transform.localScale = scale;
    }
}
