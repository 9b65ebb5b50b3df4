/*
 * Builds three gestures, Cheer, Clap and FistPump, as keyframe tables in code and turns each table
 * into three animation clips that differ only in which bones they move. Reading All starts the
 * work: Reaction picks the three bone filters for a gesture's tracks, and Clip makes curves from
 * the tracks that pass. The records stay in a static cache that later reads share, and Clips
 * flattens those same records into a list. A runtime reset empties the cache, so the next read
 * builds everything anew.
 */
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The crew's happy gestures, each whole-body, with a seated form (arms, chest and head only: the seat holds the rest)
/// and a busy-hands form (no arm curves: the hands keep hold of what they carry).
/// </summary>
public static class ReactionClips
{
    /// <summary>
    /// One curve as plain data: the bone, the animated property and the keys as time and value.
    /// Keys stand in rising time order. In the tables below the last key falls on the length given
    /// to that gesture in All (2, 1.8 or 1.6) and repeats the first key's value, so the pose ends
    /// as it began; change a length and its table together.
    /// </summary>
    sealed record Track(string Bone, string Property, (float time, float value)[] Keys);

    /// <summary>
    /// Decides what the busy-hands clip loses and part of what the seated clip keeps, so a change
    /// to either arm list alters both forms.
    /// </summary>
    static bool IsArm(string bone) => HumanoidBones.LeftArm.Contains(bone) || HumanoidBones.RightArm.Contains(bone);

    /// <summary>
    /// Root, spine, legs and feet fail this test. Cheer's seated clip therefore lacks the Spine
    /// curve but keeps the Chest one, and the Root hop cannot lift a seated figure.
    /// </summary>
    static bool IsUpperBody(string bone) => IsArm(bone) || bone is HumanoidBones.Chest or HumanoidBones.Neck or HumanoidBones.Head;

    /// <summary>
    /// Null means not built yet. The static constructor runs before the first use of a static
    /// member, so the reset is registered before this can be filled. After a reset the next read of
    /// All makes new clip objects, and references held from before no longer match them.
    /// </summary>
    static List<ReactionAnimationData>? reactions;

    // Built once per run: the reactions system and the teammates' voice tables must name the same clips.
    static ReactionClips() => Runtime.RegisterReset(static () => reactions = null);

    /// <summary>The reaction records of the play scene, one per gesture.</summary>
    public static IReadOnlyList<ReactionAnimationData> All => reactions ??=
    [
        Reaction("Cheer", 2f, Cheer()),
        Reaction("Clap", 1.8f, Clap()),
        Reaction("FistPump", 1.6f, FistPump()),
    ];

    /// <summary>Every clip of every reaction, for a voice line said with any of them.</summary>
    public static List<AnimationClip> Clips()
    {
        // A new list on each call, so a caller may change it without touching the cache; the clips
        // inside are the cached objects themselves. Three gestures in three forms give nine
        // entries.
        var list = new List<AnimationClip>();
        // The order is gesture by gesture as listed in All, and within a gesture standing, seated,
        // busy hands.
        foreach (var reaction in All)
            foreach (var clip in new[] { reaction.standAnimation, reaction.sitAnimation, reaction.busyHandsAnimation })
                if (clip != null) list.Add(clip);
        return list;
    }

    /// <summary>
    /// Sends one track table through Clip three times, with a filter that keeps everything, one
    /// that keeps the upper body and one that drops the arms. The gesture string becomes part of
    /// the names: "Cheer" gives ReactionCheer, ReactionCheerSit and ReactionCheerHands, so changing
    /// it renames the record and its clips.
    /// </summary>
    static ReactionAnimationData Reaction(string gesture, float length, Track[] tracks) => new()
    {
        name = "Reaction" + gesture,
        emotionType = EmotionType.happy,
        standAnimation = Clip("Reaction" + gesture, length, tracks, static _ => true),
        sitAnimation = Clip("Reaction" + gesture + "Sit", length, tracks, IsUpperBody),
        busyHandsAnimation = Clip("Reaction" + gesture + "Hands", length, tracks, static bone => !IsArm(bone)),
    };

    /// <summary>
    /// The filter sees the bone and not the property, so a bone's curves are kept or dropped
    /// together: Clap's two Head curves both survive in the seated clip.
    /// </summary>
    static AnimationClip Clip(string name, float length, Track[] tracks, Func<string, bool> keep)
    {
        // The length is passed in rather than read from the keys, so a clip that lost tracks to
        // the filter still lasts as long as the full one.
        var clip = new AnimationClip(name, length);
        foreach (var track in tracks)
        {
            if (!keep(track.Bone)) continue;
            // Keys are copied index for index with no sorting, so the order in the table is the
            // order the curve receives.
            var keys = new Keyframe[track.Keys.Length];
            for (int i = 0; i < keys.Length; i++) keys[i] = new Keyframe(track.Keys[i].time, track.Keys[i].value);
            var curve = new AnimationCurve(keys);
            // A key's tangent depends on its neighbours, so smoothing waits until the keys are all
            // in the curve, and it comes before the clip receives that curve.
            curve.SmoothTangents();
            // Bone and property together name the target, which lets one bone carry several
            // curves, as RightUpperArm does with x and z in FistPump.
            clip.SetCurve(track.Bone, track.Property, curve);
        }
        return clip;
    }

    /// <summary>
    /// Shorthand for the tables: params gathers the loose pairs into the key array, and whole
    /// numbers such as the -4 in (2f, -4) widen to float. An array made beforehand, as Beat returns
    /// in Clap, is passed straight through.
    /// </summary>
    static Track T(string bone, string property, params (float, float)[] keys) => new(bone, property, keys);

    // Both arms thrown up and pumped twice, with a crouch and a little hop. Arms go up to the front: the shoulders
    // swing at most 70 degrees sideways.
    static Track[] Cheer() =>
    [
        T(HumanoidBones.Root, "localPosition.y", (0, 0), (0.25f, -0.12f), (0.45f, 0.12f), (0.65f, -0.04f), (1f, 0.08f), (1.2f, -0.04f), (1.6f, 0f), (2f, 0f)),
        T(HumanoidBones.LeftUpperLeg, "localEulerAngles.x", (0, 0), (0.25f, -30), (0.45f, -4), (0.65f, -14), (1f, -4), (1.2f, -12), (1.6f, -2), (2f, 0)),
        T(HumanoidBones.RightUpperLeg, "localEulerAngles.x", (0, 0), (0.25f, -30), (0.45f, -4), (0.65f, -14), (1f, -4), (1.2f, -12), (1.6f, -2), (2f, 0)),
        T(HumanoidBones.LeftLowerLeg, "localEulerAngles.x", (0, 0), (0.25f, 55), (0.45f, 8), (0.65f, 26), (1f, 8), (1.2f, 22), (1.6f, 4), (2f, 0)),
        T(HumanoidBones.RightLowerLeg, "localEulerAngles.x", (0, 0), (0.25f, 55), (0.45f, 8), (0.65f, 26), (1f, 8), (1.2f, 22), (1.6f, 4), (2f, 0)),
        T(HumanoidBones.LeftFoot, "localEulerAngles.x", (0, 0), (0.25f, -25), (0.45f, 15), (0.65f, -10), (1.2f, -8), (2f, 0)),
        T(HumanoidBones.RightFoot, "localEulerAngles.x", (0, 0), (0.25f, -25), (0.45f, 15), (0.65f, -10), (1.2f, -8), (2f, 0)),
        T(HumanoidBones.Spine, "localEulerAngles.x", (0, 0), (0.25f, 12), (0.5f, -10), (1f, -6), (1.6f, -2), (2f, 0)),
        T(HumanoidBones.Chest, "localEulerAngles.x", (0, 0), (0.5f, -8), (1f, -4), (1.4f, -8), (2f, 0)),
        T(HumanoidBones.Head, "localEulerAngles.x", (0, 0), (0.45f, -18), (0.9f, -10), (1.3f, -16), (2f, 0)),
        T(HumanoidBones.LeftUpperArm, "localEulerAngles.x", (0, 0), (0.3f, -90), (0.5f, -146), (0.8f, -120), (1.05f, -148), (1.35f, -120), (1.7f, -40), (2f, 0)),
        T(HumanoidBones.RightUpperArm, "localEulerAngles.x", (0, 0), (0.3f, -90), (0.5f, -146), (0.8f, -120), (1.05f, -148), (1.35f, -120), (1.7f, -40), (2f, 0)),
        T(HumanoidBones.LeftUpperArm, "localEulerAngles.z", (0, -4), (0.5f, -28), (1.35f, -28), (2f, -4)),
        T(HumanoidBones.RightUpperArm, "localEulerAngles.z", (0, 4), (0.5f, 28), (1.35f, 28), (2f, 4)),
        T(HumanoidBones.LeftLowerArm, "localEulerAngles.x", (0, -8), (0.5f, -10), (0.8f, -50), (1.05f, -8), (1.35f, -50), (1.7f, -20), (2f, -8)),
        T(HumanoidBones.RightLowerArm, "localEulerAngles.x", (0, -8), (0.5f, -10), (0.8f, -50), (1.05f, -8), (1.35f, -50), (1.7f, -20), (2f, -8)),
        T(HumanoidBones.LeftHand, "localEulerAngles.z", (0, 0), (0.5f, -20), (1.05f, 15), (1.35f, -20), (2f, 0)),
        T(HumanoidBones.RightHand, "localEulerAngles.z", (0, 0), (0.5f, 20), (1.05f, -15), (1.35f, 20), (2f, 0)),
    ];

    // Hands brought together before the chest four times, bobbing at the knees and nodding along.
    static Track[] Clap()
    {
        (float, float)[] Beat(float open, float shut) =>
            [(0, open), (0.3f, open), (0.45f, shut), (0.6f, open), (0.75f, shut), (0.9f, open), (1.05f, shut), (1.2f, open), (1.35f, shut), (1.55f, open), (1.8f, open)];
        // Beat spreads two values over eleven keys: shut falls at 0.45, 0.75, 1.05 and 1.35, open
        // at the others. Beat(-40, -75) thus takes the elbow from -40 to -75 and back four times.
        // The Root, leg and head x tables reach their extremes at the same four times, so a new
        // rhythm must be set in Beat and in them alike. The arms' y values are mirrored: -10 on
        // the left, 10 on the right.
        return
        [
            T(HumanoidBones.Root, "localPosition.y", (0, 0), (0.45f, -0.06f), (0.6f, 0f), (0.75f, -0.06f), (0.9f, 0f), (1.05f, -0.06f), (1.2f, 0f), (1.35f, -0.06f), (1.8f, 0)),
            T(HumanoidBones.LeftUpperLeg, "localEulerAngles.x", (0, 0), (0.45f, -14), (0.6f, -2), (0.75f, -14), (0.9f, -2), (1.05f, -14), (1.2f, -2), (1.35f, -14), (1.8f, 0)),
            T(HumanoidBones.RightUpperLeg, "localEulerAngles.x", (0, 0), (0.45f, -14), (0.6f, -2), (0.75f, -14), (0.9f, -2), (1.05f, -14), (1.2f, -2), (1.35f, -14), (1.8f, 0)),
            T(HumanoidBones.LeftLowerLeg, "localEulerAngles.x", (0, 0), (0.45f, 26), (0.6f, 4), (0.75f, 26), (0.9f, 4), (1.05f, 26), (1.2f, 4), (1.35f, 26), (1.8f, 0)),
            T(HumanoidBones.RightLowerLeg, "localEulerAngles.x", (0, 0), (0.45f, 26), (0.6f, 4), (0.75f, 26), (0.9f, 4), (1.05f, 26), (1.2f, 4), (1.35f, 26), (1.8f, 0)),
            T(HumanoidBones.Chest, "localEulerAngles.x", (0, 0), (0.3f, 6), (1.35f, 6), (1.8f, 0)),
            T(HumanoidBones.Head, "localEulerAngles.x", (0, 0), (0.45f, 10), (0.6f, -4), (0.75f, 10), (0.9f, -4), (1.05f, 10), (1.2f, -4), (1.35f, 10), (1.8f, 0)),
            T(HumanoidBones.Head, "localEulerAngles.z", (0, 0), (0.6f, 6), (1.2f, -6), (1.8f, 0)),
            T(HumanoidBones.LeftUpperArm, "localEulerAngles.x", (0, 0), (0.3f, -70), (1.35f, -70), (1.8f, 0)),
            T(HumanoidBones.RightUpperArm, "localEulerAngles.x", (0, 0), (0.3f, -70), (1.35f, -70), (1.8f, 0)),
            T(HumanoidBones.LeftUpperArm, "localEulerAngles.y", Beat(0, -10)),
            T(HumanoidBones.RightUpperArm, "localEulerAngles.y", Beat(0, 10)),
            T(HumanoidBones.LeftUpperArm, "localEulerAngles.z", (0, -4), (0.3f, -35), (1.55f, -30), (1.8f, -4)),
            T(HumanoidBones.RightUpperArm, "localEulerAngles.z", (0, 4), (0.3f, 35), (1.55f, 30), (1.8f, 4)),
            T(HumanoidBones.LeftLowerArm, "localEulerAngles.x", Beat(-40, -75)),
            T(HumanoidBones.RightLowerArm, "localEulerAngles.x", Beat(-40, -75)),
        ];
    }

    // The right fist punched up three times, the body leaning into it, the free hand on the hip.
    static Track[] FistPump() =>
    [
        T(HumanoidBones.Root, "localPosition.y", (0, 0), (0.35f, -0.1f), (0.6f, -0.03f), (0.85f, -0.1f), (1.1f, -0.03f), (1.35f, -0.08f), (1.6f, 0)),
        T(HumanoidBones.LeftUpperLeg, "localEulerAngles.x", (0, 0), (0.35f, -22), (0.6f, -8), (0.85f, -22), (1.1f, -8), (1.35f, -18), (1.6f, 0)),
        T(HumanoidBones.RightUpperLeg, "localEulerAngles.x", (0, 0), (0.35f, -22), (0.6f, -8), (0.85f, -22), (1.1f, -8), (1.35f, -18), (1.6f, 0)),
        T(HumanoidBones.LeftLowerLeg, "localEulerAngles.x", (0, 0), (0.35f, 40), (0.6f, 14), (0.85f, 40), (1.1f, 14), (1.35f, 32), (1.6f, 0)),
        T(HumanoidBones.RightLowerLeg, "localEulerAngles.x", (0, 0), (0.35f, 40), (0.6f, 14), (0.85f, 40), (1.1f, 14), (1.35f, 32), (1.6f, 0)),
        T(HumanoidBones.Spine, "localEulerAngles.x", (0, 0), (0.35f, 14), (0.6f, 4), (0.85f, 14), (1.1f, 4), (1.35f, 12), (1.6f, 0)),
        T(HumanoidBones.Spine, "localEulerAngles.y", (0, 0), (0.3f, -12), (1.35f, -12), (1.6f, 0)),
        T(HumanoidBones.Chest, "localEulerAngles.z", (0, 0), (0.35f, -6), (1.35f, -6), (1.6f, 0)),
        T(HumanoidBones.Head, "localEulerAngles.x", (0, 0), (0.35f, 12), (0.6f, -8), (0.85f, 12), (1.1f, -8), (1.35f, 10), (1.6f, 0)),
        T(HumanoidBones.RightUpperArm, "localEulerAngles.x", (0, 0), (0.2f, -70), (0.35f, -146), (0.6f, -95), (0.85f, -148), (1.1f, -95), (1.35f, -146), (1.6f, 0)),
        T(HumanoidBones.RightUpperArm, "localEulerAngles.z", (0, 4), (0.35f, 18), (1.35f, 18), (1.6f, 4)),
        T(HumanoidBones.RightLowerArm, "localEulerAngles.x", (0, -8), (0.2f, -60), (0.35f, -10), (0.6f, -100), (0.85f, -10), (1.1f, -100), (1.35f, -10), (1.6f, -8)),
        T(HumanoidBones.RightHand, "localEulerAngles.x", (0, 0), (0.35f, -15), (1.35f, -15), (1.6f, 0)),
        T(HumanoidBones.LeftUpperArm, "localEulerAngles.z", (0, -4), (0.3f, -38), (1.35f, -38), (1.6f, -4)),
        T(HumanoidBones.LeftLowerArm, "localEulerAngles.x", (0, -8), (0.3f, -85), (1.35f, -85), (1.6f, -8)),
    ];
}
