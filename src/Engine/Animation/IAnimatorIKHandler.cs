namespace Engine.Animation;

/// <summary>A component on an animator's object told, after the pose, once per layer that asks for an IK pass.</summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
