using System.Numerics;

namespace Engine.Animation.IK;

/// <summary>A hand or foot goal of <see cref="FullBodyIK"/>: a target object (else a position and rotation) and two weights.</summary>
public sealed class IKEffector
{
    public Transform? target;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public float positionWeight;
    public float rotationWeight;

    public void Reset()
    {
        target = null;
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        positionWeight = rotationWeight = 0f;
    }
}
