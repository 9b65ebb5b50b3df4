namespace Engine.Animation;

/// <summary>One clip of a <see cref="LegacyAnimation"/> player under its name, with its own time, speed and weight.</summary>
public sealed class LegacyAnimationState
{
    public readonly string name;
    public readonly AnimationClip clip;
    /// <summary>Seconds since it started; counts on past the end while the last pose holds.</summary>
    public float time;
    public float speed = 1f;
    public float weight;
    public bool enabled;
    public int layer;
    public WrapMode wrapMode;

    internal float targetWeight;
    internal float fadeRate;
    internal bool stopWhenFaded;
    internal float previousTime;
    internal bool fresh;
    internal ClipBinding? binding;

    internal LegacyAnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.isLooping ? WrapMode.Loop : WrapMode.Once;
    }

    public float length => clip.length;

    public float normalizedTime
    {
        get => clip.length > 0f ? time / clip.length : 0f;
        set => time = value * clip.length;
    }

    internal void Rewind()
    {
        time = previousTime = 0f;
        fresh = true;
    }
}
