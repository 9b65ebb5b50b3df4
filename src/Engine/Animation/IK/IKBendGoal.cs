namespace Engine.Animation.IK;

/// <summary>An elbow or knee goal of <see cref="FullBodyIK"/>: the object the joint bends toward and how much.</summary>
public sealed class IKBendGoal
{
    public Transform? target;
    public float weight;

    public void Reset()
    {
        target = null;
        weight = 0f;
    }
}
