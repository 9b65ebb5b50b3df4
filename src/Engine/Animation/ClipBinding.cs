/*
 * Resolves each curve of a clip once, in the constructor, to a bone or property index of one rig,
 * so that playback needs no lookup by path. Root-motion curves are kept apart and read through
 * Root, while Sample adds the remaining curves, weighted, to a pose buffer. Both move search
 * cursors stored in the binding, so even reading changes its state. The constructor also records
 * the pose at time 0, which additive sampling subtracts.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>A clip's curves resolved to the bones and properties of one rig, with a search position per curve.</summary>
internal sealed class ClipBinding
{
    public readonly AnimationClip clip;
    public readonly int clipVersion;
    readonly BoneTrack[] bones;
    readonly PropertyTrack[] properties;
    /// <summary>
    /// Holds root position x, y, z and then yaw, with null where the clip has no such curve.
    /// </summary>
    readonly AnimationCurve?[] root = new AnimationCurve?[4];
    readonly int[] rootCursors = new int[4];

    sealed class BoneTrack
    {
        public int bone;
        // Position x, y, z; Euler x, y, z; scale x, y, z.
        public readonly AnimationCurve?[] curves = new AnimationCurve?[9];
        public readonly int[] cursors = new int[9];
        /// <summary>
        /// Bit 0 stands for position, bit 1 for rotation and bit 2 for scale; a bit is set once any
        /// axis of that group has a curve.
        /// </summary>
        public int channels;
        public Vector3 firstPosition, firstScale;
        public Quaternion firstRotation;
    }

    sealed class PropertyTrack
    {
        public int index;
        public AnimationCurve curve = null!;
        public int cursor;
        public float first;
    }

    readonly AnimationRig rig;

    public ClipBinding(AnimationClip clip, AnimationRig rig)
    {
        this.clip = clip;
        this.rig = rig;
        clipVersion = clip.version;
        var bonesByIndex = new Dictionary<int, BoneTrack>();
        var props = new List<PropertyTrack>();
        foreach (var c in clip.curves)
        {
            if (ClipProperties.IsRootMotion(c.property))
            {
                // The index relies on the four root members being declared consecutively:
                // RootPositionX gives 0 and RootRotationY gives 3.
                root[c.property - ClipProperty.RootPositionX] = c.curve;
                continue;
            }
            if (ClipProperties.IsTransform(c.property))
            {
                int bone = rig.BoneIndex(c.path);
                // Curves for bones this rig lacks are dropped, so a clip may name more bones than
                // the rig has.
                if (bone < 0) continue;
                if (!bonesByIndex.TryGetValue(bone, out var track)) bonesByIndex[bone] = track = new BoneTrack { bone = bone };
                // LocalEulerY, for example, gives slot 4, and 4 / 3 = 1 sets the rotation bit. A
                // second curve for the same slot replaces the first.
                int slot = c.property - ClipProperty.LocalPositionX;
                track.curves[slot] = c.curve;
                track.channels |= 1 << (slot / 3);
                rig.animatedChannels[bone] |= (byte)(1 << (slot / 3));
                continue;
            }
            int index = rig.PropertyIndex(c.path, c.property);
            if (index >= 0) props.Add(new PropertyTrack { index = index, curve = c.curve });
        }
        bones = bonesByIndex.Values.OrderBy(t => t.bone).ToArray();
        properties = props.ToArray();
        // Runs after all curves are gathered, because Evaluate reads the finished channel bits;
        // the cursors then go back to the start.
        foreach (var t in bones)
        {
            var (p, r, s) = Evaluate(t, rig, 0f);
            t.firstPosition = p; t.firstRotation = r; t.firstScale = s;
            Array.Clear(t.cursors);
        }
        foreach (var t in properties) t.first = t.curve.Evaluate(0f);
    }

    /// <summary>
    /// Curves are collected only in the constructor, so a changed version calls for a new binding.
    /// </summary>
    public bool isStale => clip.version != clipVersion;

    /// <summary>
    /// An axis without a curve takes its bind value: with only an Euler y curve, x and z come from
    /// bindEuler, and position and scale stay at bind.
    /// </summary>
    static (Vector3, Quaternion, Vector3) Evaluate(BoneTrack t, AnimationRig rig, float time)
    {
        var c = t.curves;
        var k = t.cursors;
        int b = t.bone;
        var bp = rig.bindPosition[b];
        var be = rig.bindEuler[b];
        var bs = rig.bindScale[b];
        var p = (t.channels & 1) == 0 ? bp : new Vector3(
            c[0]?.Evaluate(time, ref k[0]) ?? bp.X, c[1]?.Evaluate(time, ref k[1]) ?? bp.Y, c[2]?.Evaluate(time, ref k[2]) ?? bp.Z);
        var r = (t.channels & 2) == 0 ? rig.bindRotation[b] : QuaternionUtil.Euler(
            c[3]?.Evaluate(time, ref k[3]) ?? be.X, c[4]?.Evaluate(time, ref k[4]) ?? be.Y, c[5]?.Evaluate(time, ref k[5]) ?? be.Z);
        var s = (t.channels & 4) == 0 ? bs : new Vector3(
            c[6]?.Evaluate(time, ref k[6]) ?? bs.X, c[7]?.Evaluate(time, ref k[7]) ?? bs.Y, c[8]?.Evaluate(time, ref k[8]) ?? bs.Z);
        return (p, r, s);
    }

    /// <summary>Adds the clip's pose at a clip time (seconds) with a weight; additive adds the difference from the first frame.</summary>
    public void Sample(float time, float weight, PoseBuffer pose, bool additiveReference)
    {
        foreach (var t in bones)
        {
            var (p, r, s) = Evaluate(t, rig, time);
            int b = t.bone;
            if (additiveReference)
            {
                if ((t.channels & 1) != 0) pose.AddPosition(b, p - t.firstPosition, weight);
                // Multiplying the first rotation by this difference, in that order, gives r again.
                if ((t.channels & 2) != 0) pose.AddRotation(b, Quaternion.Inverse(t.firstRotation) * r, weight);
                if ((t.channels & 4) != 0) pose.AddScale(b, s - t.firstScale, weight);
            }
            else
            {
                if ((t.channels & 1) != 0) pose.AddPosition(b, p, weight);
                if ((t.channels & 2) != 0) pose.AddRotation(b, r, weight);
                if ((t.channels & 4) != 0) pose.AddScale(b, s, weight);
            }
        }
        foreach (var t in properties)
        {
            float v = t.curve.Evaluate(time, ref t.cursor);
            pose.AddProperty(t.index, additiveReference ? v - t.first : v, weight);
        }
    }

    public bool hasRootMotion => root[0] is not null || root[1] is not null || root[2] is not null || root[3] is not null;

    /// <summary>Root position (character space) and turn (degrees) the clip has reached at a clip time.</summary>
    public (Vector3 position, float yaw) Root(float time)
    {
        // Root has cursors of its own, so reading it leaves Sample's search positions alone;
        // missing curves count as 0.
        var k = rootCursors;
        return (new Vector3(root[0]?.Evaluate(time, ref k[0]) ?? 0f, root[1]?.Evaluate(time, ref k[1]) ?? 0f, root[2]?.Evaluate(time, ref k[2]) ?? 0f),
                root[3]?.Evaluate(time, ref k[3]) ?? 0f);
    }
}
