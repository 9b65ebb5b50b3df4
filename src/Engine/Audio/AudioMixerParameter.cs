namespace Engine.Audio;

/// <summary>A named volume of one mixer group, in decibels, that code can set ("MusicVolume").</summary>
public sealed class AudioMixerParameter
{
    public string name = "";
    /// <summary>Name of the group whose volume this parameter drives.</summary>
    public string group = "";
    /// <summary>Value at load and after <see cref="AudioMixer.ClearFloat"/>.</summary>
    public float defaultValue;

    internal float value;
    internal AudioMixerGroup? target;
}
