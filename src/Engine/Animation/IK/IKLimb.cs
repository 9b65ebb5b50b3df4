using System.Numerics;

namespace Engine.Animation.IK;

/// <summary>
/// One limb of a solver: its three bones, the goal (a <see cref="target"/> object, else <see cref="IKPosition"/> and
/// <see cref="IKRotation"/>) with position and rotation weights, and a bend goal with its own weight.
/// </summary>
public sealed class IKLimb
{
    public Transform? upper, lower, end;
    /// <summary>The goal object the end bone reaches for; without one <see cref="IKPosition"/> and <see cref="IKRotation"/> are used.</summary>
    public Transform? target;
    public Vector3 IKPosition;
    public Quaternion IKRotation = Quaternion.Identity;
    public float positionWeight;
    public float rotationWeight;
    /// <summary>The object the middle joint (elbow, knee) bends toward.</summary>
    public Transform? bendGoal;
    public float bendGoalWeight;
    /// <summary>Which way the middle joint bends when the animated limb is straight, in the body root's space.</summary>
    public Vector3 bendHint = -Vector3.UnitZ;

    // The animated pose, kept so that bones no clip writes do not keep last frame's solution.
    Quaternion savedUpper, savedLower, savedEnd, writtenUpper, writtenLower, writtenEnd;
    bool hasWritten;

    public bool isValid => upper is not null && lower is not null && end is not null;

    public Vector3 GoalPosition => target is { } t ? t.position : IKPosition;
    public Quaternion GoalRotation => target is { } t ? t.rotation : IKRotation;

    internal void Solve(Transform root)
    {
        if (upper is not { } u || lower is not { } l || end is not { } e) return;
        if (hasWritten)
        {
            // A bone still at what this solver wrote was not animated since: start again from the animated pose.
            if (u.localRotation == writtenUpper) u.localRotation = savedUpper;
            if (l.localRotation == writtenLower) l.localRotation = savedLower;
            if (e.localRotation == writtenEnd) e.localRotation = savedEnd;
        }
        savedUpper = u.localRotation;
        savedLower = l.localRotation;
        savedEnd = e.localRotation;
        if (positionWeight <= 0f && rotationWeight <= 0f) { hasWritten = false; return; }

        var bend = TwoBoneIK.CurrentBend(u, l, e);
        if (bend == Vector3.Zero) bend = root.TransformDirection(bendHint);
        if (bendGoal is { } g && bendGoalWeight > 0f)
        {
            var towardGoal = g.position - u.position;
            if (towardGoal.LengthSquared() > 1e-10f)
            {
                float w = Math.Clamp(bendGoalWeight, 0f, 1f);
                bend = Vector3.Lerp(Vector3.Normalize(bend), Vector3.Normalize(towardGoal), w);
                if (bend.LengthSquared() < 1e-8f) bend = towardGoal;
            }
        }
        TwoBoneIK.Solve(u, l, e, GoalPosition, GoalRotation, positionWeight, rotationWeight, bend);
        writtenUpper = u.localRotation;
        writtenLower = l.localRotation;
        writtenEnd = e.localRotation;
        hasWritten = true;
    }
}
