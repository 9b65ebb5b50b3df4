using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;

namespace Quabo.Scenes.Laboratory;

/// <summary>The crew's gesture, sleeping and dance clips, keyed on the humanoid's bones in code.</summary>
public static class TeammateClips
{
    /// <summary>The moment of the grab gesture the hand closes on the item.</summary>
    public const float GrabMoment = 0.45f;
    public const string GrabEvent = "Grab";

    static AnimationClip? grab, sleeping, dance;

    /// <summary>A bend forward with the right hand reaching down, raising its event as the hand gets there.</summary>
    public static AnimationClip Grab => EngineObject.IsAlive(grab) ? grab! : grab = MakeGrab();

    /// <summary>Lying on the back, breathing slowly.</summary>
    public static AnimationClip Sleeping => EngineObject.IsAlive(sleeping) ? sleeping! : sleeping = MakeSleeping();

    /// <summary>Four seconds of swaying, stepping and waving both arms in turn.</summary>
    public static AnimationClip Dance => EngineObject.IsAlive(dance) ? dance! : dance = MakeDance();

    static AnimationCurve Keys(bool loop, params (float time, float value)[] keys)
    {
        var curve = new AnimationCurve(keys.Select(k => new Keyframe(k.time, k.value)).ToArray());
        curve.SmoothTangents(loop);
        return curve;
    }

    static void Rotate(AnimationClip clip, string bone, char axis, params (float, float)[] keys)
        => clip.SetCurve(bone, "localEulerAngles." + axis, Keys(clip.isLooping, keys));

    static AnimationClip MakeGrab()
    {
        // Back to the rest pose at the end: the pose layer holds the last frame until another clip replaces it.
        var clip = new AnimationClip("TeammateGrab", 1f, false);
        // The bend is the chest's: the upper-body pose layer leaves the spine to the legs' half.
        Rotate(clip, HumanoidBones.Chest, 'x', (0f, 0f), (GrabMoment, 38f), (1f, 0f));
        Rotate(clip, HumanoidBones.RightUpperArm, 'x', (0f, 0f), (GrabMoment, -58f), (1f, 0f));
        Rotate(clip, HumanoidBones.RightLowerArm, 'x', (0f, 0f), (GrabMoment, -18f), (0.8f, -30f), (1f, 0f));
        Rotate(clip, HumanoidBones.LeftUpperArm, 'x', (0f, 0f), (GrabMoment, 12f), (1f, 0f));
        clip.AddEvent(new AnimationEvent(GrabMoment, "OnAnimationEvent", GrabEvent));
        return clip;
    }

    static AnimationClip MakeSleeping()
    {
        var clip = new AnimationClip("TeammateSleeping", 3f, true);
        // Turned onto the back about the feet and lifted by the body's half thickness.
        clip.SetCurve(HumanoidBones.Root, "localPosition.y", Keys(true, (0f, 0.14f), (3f, 0.14f)));
        Rotate(clip, HumanoidBones.Root, 'x', (0f, -90f), (3f, -90f));
        Rotate(clip, HumanoidBones.Chest, 'x', (0f, 0f), (1.5f, -3f), (3f, 0f));
        Rotate(clip, HumanoidBones.Head, 'z', (0f, 12f), (3f, 12f));
        Rotate(clip, HumanoidBones.LeftUpperArm, 'z', (0f, 12f), (3f, 12f));
        Rotate(clip, HumanoidBones.RightUpperArm, 'z', (0f, -12f), (3f, -12f));
        Rotate(clip, HumanoidBones.LeftUpperLeg, 'x', (0f, -8f), (3f, -8f));
        Rotate(clip, HumanoidBones.LeftLowerLeg, 'x', (0f, 14f), (3f, 14f));
        return clip;
    }

    static AnimationClip MakeDance()
    {
        const float beat = 0.5f, length = 4f;
        var clip = new AnimationClip("TeammateDance", length, false);
        (float, float)[] Beats(float a, float b)
        {
            var keys = new List<(float, float)>();
            for (int i = 0; i <= (int)(length / beat); i++) keys.Add((i * beat, i % 2 == 0 ? a : b));
            return keys.ToArray();
        }
        (float, float)[] Bars(float rest, float a, float b)
        {
            var keys = new List<(float, float)> { (0f, rest) };
            for (int i = 1; i < (int)(length / (2 * beat)); i++) keys.Add((i * 2 * beat, i % 2 == 1 ? a : b));
            keys.Add((length, rest));
            return keys.ToArray();
        }
        Rotate(clip, HumanoidBones.Hips, 'z', Beats(-7f, 7f));
        Rotate(clip, HumanoidBones.Spine, 'z', Beats(5f, -5f));
        Rotate(clip, HumanoidBones.Head, 'z', Beats(-6f, 6f));
        Rotate(clip, HumanoidBones.LeftUpperLeg, 'x', Beats(-22f, 0f));
        Rotate(clip, HumanoidBones.LeftLowerLeg, 'x', Beats(30f, 0f));
        Rotate(clip, HumanoidBones.RightUpperLeg, 'x', Beats(0f, -22f));
        Rotate(clip, HumanoidBones.RightLowerLeg, 'x', Beats(0f, 30f));
        // The arms wave overhead in turn, a bar each.
        Rotate(clip, HumanoidBones.LeftUpperArm, 'x', Bars(0f, -160f, -40f));
        Rotate(clip, HumanoidBones.RightUpperArm, 'x', Bars(0f, -40f, -160f));
        Rotate(clip, HumanoidBones.LeftLowerArm, 'x', Bars(0f, -20f, -70f));
        Rotate(clip, HumanoidBones.RightLowerArm, 'x', Bars(0f, -70f, -20f));
        return clip;
    }
}
