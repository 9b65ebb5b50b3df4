namespace Engine.Audio;

/// <summary>
/// A mixer asset: groups in a tree under a master group, and exposed volume parameters in decibels
/// (0 dB unchanged, -80 dB and below silent). Loadable as a data asset:
/// <code>{ "groups": [ { "name": "Master" }, { "name": "Music", "parent": "Master" } ],
///   "exposedParameters": [ { "name": "MusicVolume", "group": "Music" } ] }</code>
/// </summary>
public sealed class AudioMixer : DataAsset
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    public List<AudioMixerGroup> groups = new();
    public List<AudioMixerParameter> exposedParameters = new();

    bool linked;

    protected override void OnEnable() => Link();

    /// <summary>Connects groups to their parents and parameters to their groups; run again after editing the lists.</summary>
    public void Link()
    {
        linked = true;
        foreach (var g in groups)
        {
            g.mixer = this;
            g.parentGroup = null;
        }
        foreach (var g in groups)
            if (!string.IsNullOrEmpty(g.parent))
            {
                g.parentGroup = FindGroup(g.parent);
                if (g.parentGroup is null) EngineLog.LogWarning($"Mixer {name}: group {g.name} has unknown parent {g.parent}");
                // A cycle would make the gain walk loop; cut it at this group.
                for (var p = g.parentGroup; p is not null; p = p.parentGroup)
                    if (ReferenceEquals(p, g)) { g.parentGroup = null; break; }
            }
        foreach (var p in exposedParameters)
        {
            p.target = FindGroup(p.group);
            p.value = Math.Clamp(p.defaultValue, MinDecibels, MaxDecibels);
        }
    }

    void EnsureLinked() { if (!linked) Link(); }

    /// <summary>The first group, which the others hang under.</summary>
    public AudioMixerGroup? masterGroup { get { EnsureLinked(); return groups.Count > 0 ? groups[0] : null; } }

    public AudioMixerGroup? FindGroup(string groupName)
    {
        foreach (var g in groups) if (g.name == groupName) return g;
        return null;
    }

    /// <summary>Groups whose path ("Master/Music") contains <paramref name="subPath"/>; all groups for an empty text.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        EnsureLinked();
        var list = new List<AudioMixerGroup>();
        foreach (var g in groups)
            if (string.IsNullOrEmpty(subPath) || PathOf(g).Contains(subPath, StringComparison.OrdinalIgnoreCase)) list.Add(g);
        return list.ToArray();
    }

    static string PathOf(AudioMixerGroup g)
    {
        var parts = new List<string>();
        for (var p = g; p is not null && parts.Count < 64; p = p.parentGroup) parts.Insert(0, p.name);
        return string.Join('/', parts);
    }

    /// <summary>Adds a group under <paramref name="parentName"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string groupName, string? parentName = null)
    {
        var g = new AudioMixerGroup { name = groupName, parent = parentName ?? (groups.Count > 0 ? groups[0].name : "") };
        groups.Add(g);
        Link();
        return g;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> under <paramref name="parameterName"/>.</summary>
    public void ExposeVolume(string parameterName, AudioMixerGroup group, float defaultDecibels = 0f)
    {
        exposedParameters.Add(new AudioMixerParameter { name = parameterName, group = group.name, defaultValue = defaultDecibels });
        Link();
    }

    /// <summary>Sets an exposed parameter (decibels, clamped to -80..20); false when the mixer doesn't expose it.</summary>
    public bool SetFloat(string parameterName, float value)
    {
        var p = Find(parameterName);
        if (p is null || float.IsNaN(value)) return false;
        p.value = Math.Clamp(value, MinDecibels, MaxDecibels);
        return true;
    }

    public bool GetFloat(string parameterName, out float value)
    {
        var p = Find(parameterName);
        value = p?.value ?? 0f;
        return p is not null;
    }

    /// <summary>Returns a parameter to its default value.</summary>
    public bool ClearFloat(string parameterName)
    {
        var p = Find(parameterName);
        if (p is null) return false;
        p.value = Math.Clamp(p.defaultValue, MinDecibels, MaxDecibels);
        return true;
    }

    AudioMixerParameter? Find(string parameterName)
    {
        EnsureLinked();
        foreach (var p in exposedParameters) if (p.name == parameterName) return p;
        return null;
    }

    internal float ExposedDecibelsOn(AudioMixerGroup g)
    {
        EnsureLinked();
        float sum = 0f;
        foreach (var p in exposedParameters) if (ReferenceEquals(p.target, g)) sum += p.value;
        return sum;
    }

    /// <summary>10^(dB/20); -80 dB and below is silence.</summary>
    public static float DecibelsToLinear(float decibels) => decibels <= MinDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>20·log10(gain); silence is -80 dB.</summary>
    public static float LinearToDecibels(float linear) => linear <= 0.0001f ? MinDecibels : Math.Max(MinDecibels, 20f * MathF.Log10(linear));
}
