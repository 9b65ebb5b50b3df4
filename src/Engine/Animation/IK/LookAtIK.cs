using System.Numerics;
using Engine.Animation.Humanoid;

namespace Engine.Animation.IK;

/// <summary>
/// Turns the head toward a point by <see cref="weight"/>, sharing the turn with the chest and the neck, never
/// further than <see cref="maxAngle"/> from where the animation points the head. Set the point and weight directly
/// or from an animator IK pass (<see cref="SetLookAtPosition"/>, <see cref="SetLookAtWeight"/>).
/// </summary>
[DisallowMultiple]
public sealed class LookAtIK : Behaviour, IKSystem.ISolver
{
    /// <summary>What to look at; without one <see cref="IKPosition"/> is used.</summary>
    public Transform? target;
    public Vector3 IKPosition;
    public float weight;
    /// <summary>The chest's share of the turn.</summary>
    public float bodyWeight = 0.15f;
    /// <summary>The neck's share of the turn.</summary>
    public float neckWeight = 0.3f;
    /// <summary>Largest turn away from the animated heading (degrees).</summary>
    public float maxAngle = 75f;

    public Transform? head, neck, chest;

    Quaternion savedHead, savedNeck, savedChest, writtenHead, writtenNeck, writtenChest;
    bool hasWritten;

    protected override void Awake()
    {
        var body = GetComponentInChildren<HumanoidBody>() ?? GetComponentInParent<HumanoidBody>();
        head ??= body?.Bone(HumanoidBones.Head) ?? transform.FindDeep(HumanoidBones.Head);
        neck ??= body?.Bone(HumanoidBones.Neck) ?? transform.FindDeep(HumanoidBones.Neck);
        chest ??= body?.Bone(HumanoidBones.Chest) ?? transform.FindDeep(HumanoidBones.Chest);
    }

    protected override void OnEnable() => IKSystem.Current.Add(this);

    protected override void OnDisable() => IKSystem.Find()?.Remove(this);

    public void SetLookAtPosition(Vector3 position)
    {
        target = null;
        IKPosition = position;
    }

    public void SetLookAtWeight(float value) => weight = Math.Clamp(value, 0f, 1f);

    public Vector3 LookPosition => target is { } t ? t.position : IKPosition;

    void IKSystem.ISolver.SolveFrame()
    {
        if (!isActiveAndEnabled || head is not { } h) return;
        if (hasWritten)
        {
            if (h.localRotation == writtenHead) h.localRotation = savedHead;
            if (neck is { } n0 && n0.localRotation == writtenNeck) n0.localRotation = savedNeck;
            if (chest is { } c0 && c0.localRotation == writtenChest) c0.localRotation = savedChest;
        }
        savedHead = h.localRotation;
        if (neck is { } n1) savedNeck = n1.localRotation;
        if (chest is { } c1) savedChest = c1.localRotation;
        float w = Math.Clamp(weight, 0f, 1f);
        if (w <= 0f) { hasWritten = false; return; }

        var forward = h.forward;
        var toTarget = LookPosition - h.position;
        if (toTarget.LengthSquared() < 1e-8f) { hasWritten = false; return; }
        var wanted = Vector3.Normalize(toTarget);
        // Within the limit of the animated heading, then blended by the weight.
        float angle = AngleBetween(forward, wanted);
        float limited = Math.Min(angle, maxAngle) * w;
        var goal = angle > 1e-4f ? Vector3.Transform(forward, QuaternionUtil.AngleAxis(limited, AxisBetween(forward, wanted))) : forward;

        Share(chest, bodyWeight, goal);
        Share(neck, neckWeight, goal);
        Share(h, 1f, goal);

        writtenHead = h.localRotation;
        if (neck is { } n2) writtenNeck = n2.localRotation;
        if (chest is { } c2) writtenChest = c2.localRotation;
        hasWritten = true;
    }

    // Turns one bone so the head's forward goes that share of the way to the goal direction.
    void Share(Transform? bone, float share, Vector3 goal)
    {
        if (bone is null || share <= 0f || head is not { } h) return;
        var forward = h.forward;
        float angle = AngleBetween(forward, goal);
        if (angle < 1e-4f) return;
        var turn = QuaternionUtil.AngleAxis(angle * Math.Clamp(share, 0f, 1f), AxisBetween(forward, goal));
        bone.rotation = turn * bone.rotation;
    }

    static float AngleBetween(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * (180f / MathF.PI);

    static Vector3 AxisBetween(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(axis);
    }
}
