namespace Engine.Audio;

/// <summary>
/// Advances every enabled source by real frame time and, when a device is open, mixes them into it.
/// Without a device (headless, or when the device fails to open) it is a silent mixer.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    readonly List<AudioSource> sources = new();
    RaylibAudioOutput? output;
    bool outputTried;

    public override int Order => 900;

    /// <summary>True when sound reaches a device.</summary>
    public bool HasDevice => output is not null;

    internal static AudioSystem Current => Runtime.GetOrAddSystem<AudioSystem>();


    internal static AudioSystem? Find() => Runtime.GetSystem<AudioSystem>();

    internal void Add(AudioSource s)
    {
        if (!outputTried)
        {
            outputTried = true;
            if (!Runtime.IsHeadless) output = RaylibAudioOutput.TryOpen();
        }
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Remove(AudioSource s) => sources.Remove(s);

    public override void PostLateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            var s = sources[i];
            if (!EngineObject.IsAlive(s)) { sources.RemoveAt(i); continue; }
            s.Advance(dt);
        }
        output?.Pump(sources);
    }

    public override void Shutdown()
    {
        output?.Dispose();
        output = null;
        sources.Clear();
    }
}
