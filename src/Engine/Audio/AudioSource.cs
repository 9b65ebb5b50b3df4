using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Plays clips. Playback time advances with real frame time (not the game time scale) at the pitch rate,
/// whether or not an audio device exists, so code that waits for a clip to end behaves the same headless.
/// </summary>
public class AudioSource : Behaviour
{
    [Serialized] AudioClip? clipField;
    public AudioMixerGroup? outputAudioMixerGroup;
    public bool playOnAwake = true;
    public bool loop;
    public bool mute;
    [Serialized] float volumeField = 1f;
    [Serialized] float pitchField = 1f;
    /// <summary>0: plain 2-D sound; 1: fully positioned and faded with distance to the listener.</summary>
    [Serialized] float spatialBlendField;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (menus, adverts).</summary>
    public bool ignoreListenerPause;
    public bool ignoreListenerVolume;

    readonly AudioVoice main = new();
    readonly List<AudioVoice> oneShots = new();
    readonly Stack<AudioVoice> freeVoices = new();
    bool playing;
    bool paused;
    double? startAt;
    int startedFrame = -1;
    bool registered;

    public AudioClip? clip
    {
        get => clipField;
        set
        {
            if (ReferenceEquals(clipField, value)) return;
            // A new clip cuts the one that was playing.
            if (playing || paused) StopMain();
            clipField = value;
            startAt = null;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => volumeField;
        set => volumeField = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 0..3; 0 holds the sound where it is.</summary>
    public float pitch
    {
        get => pitchField;
        set => pitchField = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public float spatialBlend
    {
        get => spatialBlendField;
        set => spatialBlendField = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True while the clip or a one-shot plays; false when paused or stopped.</summary>
    public bool isPlaying => !paused && (playing || oneShots.Count > 0);

    /// <summary>Playback position in seconds of the clip. Set before <see cref="Play"/> to start there.</summary>
    public float time
    {
        get => playing || paused ? (float)main.position : (float)(startAt ?? 0);
        set
        {
            var c = clipField;
            double len = c?.length ?? 0;
            double t = float.IsNaN(value) || value < 0 || len <= 0 ? 0 : Math.Min(value, len);
            if (playing || paused)
            {
                main.position = t;
                if (c is not null) main.renderFrame = t * c.frequency;
            }
            else startAt = t;
        }
    }

    public int timeSamples
    {
        get => clipField is { } c ? (int)(time * c.frequency) : 0;
        set => time = clipField is { } c ? value / (float)c.frequency : 0f;
    }

    protected override void OnEnable()
    {
        Register();
        if (playOnAwake && clipField is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Unregister();
    }

    protected override void OnDestroy() => Unregister();

    void Register()
    {
        if (registered) return;
        registered = true;
        AudioSystem.Current.Add(this);
    }

    void Unregister()
    {
        if (!registered) return;
        registered = false;
        AudioSystem.Find()?.Remove(this);
    }

    /// <summary>Plays the clip from the start (or from a <see cref="time"/> set while stopped); resumes a paused clip.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            EngineLog.LogWarning("Can not play a disabled audio source", this);
            return;
        }
        var c = clipField;
        if (paused && playing)
        {
            // Play on a paused source carries on where it was, like UnPause.
            paused = false;
            return;
        }
        paused = false;
        if (c is null) { StopMain(); return; }
        main.Start(c, startAt ?? 0, 1f);
        startAt = null;
        playing = true;
        startedFrame = Time.frameCount;
        Register();
    }

    /// <summary>Plays <paramref name="oneShotClip"/> over whatever plays, once, without touching <see cref="clip"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null) return;
        if (!isActiveAndEnabled)
        {
            EngineLog.LogWarning("Can not play a disabled audio source", this);
            return;
        }
        var v = freeVoices.Count > 0 ? freeVoices.Pop() : new AudioVoice();
        v.Start(oneShotClip, 0, Math.Max(0f, volumeScale));
        oneShots.Add(v);
        if (!playing) startedFrame = Time.frameCount;
        paused = false;
        Register();
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in oneShots) { v.Clear(); freeVoices.Push(v); }
        oneShots.Clear();
        paused = false;
    }

    void StopMain()
    {
        playing = false;
        paused = false;
        main.Clear();
        startAt = null;
    }

    public void Pause()
    {
        if (playing || oneShots.Count > 0) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Clock step from the audio system: real seconds since the last frame.</summary>
    internal void Advance(float seconds)
    {
        if (paused || (!playing && oneShots.Count == 0)) return;
        if (AudioListener.pause && !ignoreListenerPause) return;
        if (startedFrame == Time.frameCount) return; // started this frame: the frame's time passed before it
        double clipSeconds = seconds * (double)pitchField;
        if (playing && !main.Advance(clipSeconds, loop)) StopMain();
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            if (v.Advance(clipSeconds, false)) continue;
            v.Clear();
            freeVoices.Push(v);
            oneShots.RemoveAt(i);
        }
    }

    /// <summary>Gain the device applies: volume, group, listener volume and 3-D distance fade. 0 with no listener.</summary>
    internal float EffectiveVolume()
    {
        if (mute) return 0f;
        var listener = AudioListener.Active;
        if (listener is null) return 0f;
        float g = volumeField;
        if (outputAudioMixerGroup is { } grp) g *= grp.Gain;
        if (!ignoreListenerVolume) g *= AudioListener.volume;
        if (spatialBlendField > 0f)
        {
            float d = Vector3.Distance(transform.position, listener.transform.position);
            g *= 1f + (Attenuation(d) - 1f) * spatialBlendField;
        }
        return g;
    }

    /// <summary>Distance fade of a fully 3-D sound.</summary>
    internal float Attenuation(float distance)
    {
        float min = Math.Max(0.0001f, minDistance);
        float max = Math.Max(min, maxDistance);
        float d = Math.Clamp(distance, min, max);
        return rolloffMode switch
        {
            AudioRolloffMode.Linear => max <= min ? (distance <= min ? 1f : 0f) : 1f - (d - min) / (max - min),
            _ => min / d,
        };
    }

    /// <summary>Mixes this source's sounds into an interleaved stereo buffer for the device.</summary>
    internal void Render(Span<float> stereo, int outputRate)
    {
        if (!isPlaying || (AudioListener.pause && !ignoreListenerPause)) return;
        float gain = EffectiveVolume();
        if (gain <= 0f) return;
        if (playing) RenderVoice(main, stereo, outputRate, gain, loop);
        foreach (var v in oneShots) RenderVoice(v, stereo, outputRate, gain * v.volumeScale, false);
    }

    void RenderVoice(AudioVoice v, Span<float> stereo, int outputRate, float gain, bool looping)
    {
        var c = v.clip;
        if (c is null || c.samples == 0) return;
        int frames = c.samples, ch = c.channels;
        // Keep the output near the clock's position; a small lead is normal since the buffer plays ahead.
        double clockFrame = v.position * c.frequency;
        if (Math.Abs(v.renderFrame - clockFrame) > c.frequency * 0.25 && Math.Abs(v.renderFrame - clockFrame) < frames - c.frequency * 0.25)
            v.renderFrame = clockFrame;
        double step = c.frequency * (double)pitchField / outputRate;
        var data = c.Data;
        int n = stereo.Length / 2;
        for (int i = 0; i < n; i++)
        {
            if (v.renderFrame >= frames)
            {
                if (!looping) break;
                v.renderFrame %= frames;
            }
            int f = (int)v.renderFrame;
            float l = data[f * ch], r = ch > 1 ? data[f * ch + 1] : l;
            stereo[2 * i] += l * gain;
            stereo[2 * i + 1] += r * gain;
            v.renderFrame += step;
        }
    }
}
