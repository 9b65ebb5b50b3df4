using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Decoded sound: interleaved float samples (-1..1) with a frequency and channel count.
/// Loaded from WAV (decoded here) or OGG/MP3/FLAC/QOA (decoded on the CPU by raylib), or made in code.
/// Clips are shared assets: instantiating a component keeps the same clip.
/// </summary>
public sealed class AudioClip : ICloneableValue
{
    float[] data;

    public string name;
    /// <summary>Sample frames per channel.</summary>
    public int samples { get; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Seconds.</summary>
    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        return new AudioClip(name, new float[lengthSamples * channels], channels, frequency);
    }

    /// <summary>A clip over a copy of interleaved samples.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        int frames = interleaved.Length / channels;
        return new AudioClip(name, interleaved[..(frames * channels)].ToArray(), channels, frequency);
    }

    /// <summary>Copies interleaved samples in, starting at frame <paramref name="offsetSamples"/>; false when out of range.</summary>
    public bool SetData(ReadOnlySpan<float> interleaved, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start + interleaved.Length > data.Length) return false;
        interleaved.CopyTo(data.AsSpan((int)start));
        return true;
    }

    /// <summary>Copies interleaved samples out, starting at frame <paramref name="offsetSamples"/>; false when out of range.</summary>
    public bool GetData(Span<float> interleaved, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start + interleaved.Length > data.Length) return false;
        data.AsSpan((int)start, interleaved.Length).CopyTo(interleaved);
        return true;
    }

    internal ReadOnlySpan<float> Data => data;

    /// <summary>Loads a clip from a file under the content folder ("Audio/click.wav").</summary>
    public static AudioClip? LoadContent(string relativePath) => Load(Path.Combine(AppPaths.ContentPath, relativePath));

    /// <summary>Loads a clip; logs and answers null when the file is missing or can't be decoded.</summary>
    public static AudioClip? Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (!File.Exists(path))
        {
            EngineLog.LogError($"Audio clip not found: {path}");
            return null;
        }
        try
        {
            if (Path.GetExtension(path).Equals(".wav", StringComparison.OrdinalIgnoreCase))
            {
                var wav = WavDecoder.Decode(File.ReadAllBytes(path));
                return new AudioClip(name, wav.Samples, wav.Channels, wav.Frequency);
            }
            return LoadWithRaylib(path, name);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or DllNotFoundException)
        {
            EngineLog.LogError($"Can't load audio clip {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>CPU-only decoding through raylib; needs no audio device.</summary>
    internal static unsafe AudioClip LoadWithRaylib(string path, string name)
    {
        // The native decoders trust the file; look at its first bytes before they do.
        var head = new byte[16];
        long length;
        using (var f = File.OpenRead(path))
        {
            length = f.Length;
            f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        if (NativeFileCheck.Sound(head, length, Path.GetExtension(path)) is { } damage) throw new InvalidDataException(damage);
        var wave = Raylib.LoadWave(path);
        try
        {
            if (!Raylib.IsWaveValid(wave) || wave.SampleCount == 0 || wave.Channels == 0)
                throw new InvalidDataException("unsupported or corrupt audio file");
            float* p = Raylib.LoadWaveSamples(wave);
            try
            {
                var samples = new ReadOnlySpan<float>(p, checked((int)(wave.SampleCount * wave.Channels))).ToArray();
                return new AudioClip(name, samples, (int)wave.Channels, (int)wave.SampleRate);
            }
            finally { Raylib.UnloadWaveSamples(p); }
        }
        finally { Raylib.UnloadWave(wave); }
    }

    object ICloneableValue.CloneWith(Func<object?, object?> cloneReference) => this;

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
