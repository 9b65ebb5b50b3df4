namespace Engine.Audio;

/// <summary>
/// The ears of the scene: 3-D sources fade with their distance to the most recently enabled listener.
/// With no enabled listener nothing is heard (sources still play and advance).
/// </summary>
[DisallowMultiple]
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> enabledListeners = new();
    static float masterVolume = 1f;

    static AudioListener() => Runtime.RegisterReset(ResetStatics);

    /// <summary>Overall volume, 0 and up.</summary>
    public static float volume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Holds every source that doesn't ignore the listener's pause; time stops for them.</summary>
    public static bool pause { get; set; }

    internal static AudioListener? Active => enabledListeners.Count > 0 ? enabledListeners[^1] : null;

    static void ResetStatics()
    {
        enabledListeners.Clear();
        masterVolume = 1f;
        pause = false;
    }

    protected override void OnEnable()
    {
        enabledListeners.Remove(this);
        enabledListeners.Add(this);
    }

    protected override void OnDisable() => enabledListeners.Remove(this);

    protected override void OnDestroy() => enabledListeners.Remove(this);
}
