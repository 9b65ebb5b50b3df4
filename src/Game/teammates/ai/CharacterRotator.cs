/*
 * Turns one transform towards another's rotation over several frames and reports once when it is
 * close enough. StartRotation stores the pair and the callback, then the owner must call OnUpdate
 * each frame, since nothing here runs by itself. The last few degrees are not snapped: up to
 * minNeededAngle may remain.
 */
using System.Numerics;
using Engine;

namespace Quabo.Ai;

/// <summary>Turns a character towards a target's rotation a little each frame until it is close enough.</summary>
public class CharacterRotator
{
    Transform? characterTransform;
    Transform? targetTransform;
    readonly float rotationSpeed;
    readonly float minNeededAngle;
    bool isActiveProcess;
    Action? onComplete;

    public CharacterRotator(float rotationSpeed, float minNeededAngle)
    {
        this.rotationSpeed = rotationSpeed;
        this.minNeededAngle = minNeededAngle;
    }

    public bool IsActive => isActiveProcess;

    public bool IsRotated => characterTransform != null && targetTransform != null
        && Angle(characterTransform.rotation, targetTransform.rotation) <= minNeededAngle;

    public void StartRotation(Transform characterTransform, Transform targetTransform, Action? onComplete)
    {
        this.characterTransform = characterTransform;
        this.targetTransform = targetTransform;
        // Already within the limit, the callback runs inside this call, before StartRotation
        // returns.
        if (IsRotated)
        {
            isActiveProcess = false;
            this.onComplete = null;
            onComplete?.Invoke();
            return;
        }
        this.onComplete = onComplete;
        isActiveProcess = true;
    }

    public void OnUpdate()
    {
        if (!isActiveProcess || characterTransform == null || targetTransform == null) return;
        // Each step covers a fraction of the angle still left, so the turn slows as it nears the
        // target.
        characterTransform.rotation = Quaternion.Slerp(characterTransform.rotation, targetTransform.rotation, rotationSpeed * Time.deltaTime);
        if (!IsRotated) return;
        isActiveProcess = false;
        // Cleared before the call, so a callback that starts another rotation keeps its new
        // onComplete.
        var done = onComplete;
        onComplete = null;
        done?.Invoke();
    }

    /// <summary>Degrees between two rotations; q and -q are the same rotation.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The dot is the cosine of half the angle: 0.7071 gives 90 degrees. The cap at 1 keeps
        // rounding from making Acos return NaN.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }
}
