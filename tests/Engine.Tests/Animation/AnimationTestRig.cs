using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>Small objects and clips the animation tests share.</summary>
internal static class AnimationTestRig
{
    /// <summary>"Body" with children "Arm" (with "Hand") and "Leg", all at rest.</summary>
    public static GameObject Body(string name = "Body")
    {
        var body = new GameObject(name);
        var arm = new GameObject("Arm");
        arm.transform.SetParent(body.transform, false);
        arm.transform.localPosition = new Vector3(0.3f, 1.4f, 0f);
        var hand = new GameObject("Hand");
        hand.transform.SetParent(arm.transform, false);
        hand.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        var leg = new GameObject("Leg");
        leg.transform.SetParent(body.transform, false);
        leg.transform.localPosition = new Vector3(0.1f, 0.9f, 0f);
        return body;
    }

    public static Transform Bone(GameObject body, string name) => body.transform.FindDeep(name)!;

    /// <summary>A clip that turns one bone about X linearly from <paramref name="from"/> to <paramref name="to"/> degrees over its length.</summary>
    public static AnimationClip Turn(string name, string path, float from, float to, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.SetCurve(path, ClipProperty.LocalEulerX, AnimationCurve.Linear(0f, from, length, to));
        return clip;
    }

    public static float AngleX(Transform t)
    {
        var e = QuaternionUtil.ToEuler(t.localRotation);
        return e.X > 180f ? e.X - 360f : e.X;
    }

    /// <summary>A controller of one layer holding one state per clip, each looping unless the clip says otherwise.</summary>
    public static AnimatorControllerAsset Controller(params AnimationClip[] clips)
    {
        var asset = new AnimatorControllerAsset("Test");
        var layer = asset.AddLayer("Base");
        foreach (var c in clips)
        {
            asset.AddClip(c);
            layer.AddState(c.name, c.name);
        }
        return asset;
    }

    public static Animator Animate(GameObject go, RuntimeAnimatorController controller)
    {
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    }
}
