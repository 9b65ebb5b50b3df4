namespace Engine.Audio;

/// <summary>One sound playing on a source: its clip, where it is, and where the device output has got to.</summary>
internal sealed class AudioVoice
{
    public AudioClip? clip;
    /// <summary>Seconds into the clip, advanced by the engine clock.</summary>
    public double position;
    /// <summary>Frame of the clip the output renders next; resynchronised to <see cref="position"/> when they drift.</summary>
    public double renderFrame;
    public float volumeScale = 1f;
    public bool active;

    public void Start(AudioClip c, double at, float scale)
    {
        clip = c;
        position = at;
        renderFrame = at * c.frequency;
        volumeScale = scale;
        active = true;
    }

    public void Clear()
    {
        clip = null;
        active = false;
        position = 0;
        renderFrame = 0;
    }

    /// <summary>Moves on by <paramref name="seconds"/> of clip time; false when a non-looping clip ran out.</summary>
    public bool Advance(double seconds, bool loop)
    {
        var c = clip;
        if (c is null) return false;
        double length = c.length;
        if (length <= 0) return false;
        position += seconds;
        if (position < length) return true;
        if (!loop) return false;
        position %= length;
        return true;
    }
}
