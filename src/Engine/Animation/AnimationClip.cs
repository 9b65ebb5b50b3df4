namespace Engine;

/// <summary>A named piece of animation of a given length.</summary>
public sealed class AnimationClip : EngineObject
{
    public float length;
    public bool isLooping;
}
