namespace Engine.Audio;

/// <summary>A bus of an <see cref="AudioMixer"/>; sources routed to it take its gain and its parents'.</summary>
public sealed class AudioMixerGroup : ICloneableValue
{
    public string name = "";
    /// <summary>Name of the parent group; empty for the master group.</summary>
    public string parent = "";
    /// <summary>The group's own volume in decibels.</summary>
    public float volume;

    internal AudioMixer? mixer;
    internal AudioMixerGroup? parentGroup;

    public AudioMixer? audioMixer => mixer;

    /// <summary>Linear gain of this group and every parent, exposed parameters included.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            int guard = 0;
            for (var grp = this; grp is not null && guard < 64; grp = grp.parentGroup, guard++)
                g *= AudioMixer.DecibelsToLinear(grp.volume + (grp.mixer?.ExposedDecibelsOn(grp) ?? 0f));
            return g;
        }
    }

    object ICloneableValue.CloneWith(Func<object?, object?> cloneReference) => this;

    public override string ToString() => name;
}
