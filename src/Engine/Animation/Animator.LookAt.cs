using System.Numerics;
using Engine.Animation.IK;

namespace Engine.Animation;

public sealed partial class Animator
{
    LookAtIK? lookAt;

    /// <summary>How far the head turns to the look-at position (0..1); meant for an IK-pass handler.</summary>
    public void SetLookAtWeight(float weight)
    {
        // No head turning is wanted until someone asks for some, so the solver is added on first use.
        if (lookAt is null && weight <= 0f) return;
        LookAtSolver().SetLookAtWeight(weight);
    }

    /// <summary>The world point the head turns to.</summary>
    public void SetLookAtPosition(Vector3 position) => LookAtSolver().SetLookAtPosition(position);

    /// <summary>The head's look-at weight in force (0 until set).</summary>
    public float lookAtWeight => lookAt is { } l ? l.weight : 0f;

    /// <summary>The head's look-at position in force.</summary>
    public Vector3 lookAtPosition => lookAt is { } l ? l.IKPosition : Vector3.Zero;

    LookAtIK LookAtSolver()
    {
        if (lookAt is { } l && IsAlive(l)) return l;
        lookAt = GetComponent<LookAtIK>() ?? gameObject.AddComponent<LookAtIK>();
        return lookAt;
    }
}
