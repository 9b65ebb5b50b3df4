/*
 * Feeds the sources' mixed sound to one raylib stream. TryOpen brings up the device and starts the
 * stream before it hands out an instance. AudioSystem then calls Pump on each PostLateUpdate,
 * which fills the one shared block from the sources and uploads it while the stream has room.
 * After Dispose, Pump returns at once.
 */
using Raylib_cs;

namespace Engine.Audio;

/// <summary>One stereo float stream on the raylib audio device, filled from the sources each frame.</summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    const int Rate = 44100;
    const int BlockFrames = 2048;

    readonly float[] block = new float[BlockFrames * 2];
    AudioStream stream;
    bool open;

    RaylibAudioOutput(AudioStream s)
    {
        stream = s;
        open = true;
    }

    /// <summary>Opens the device; null (and a log line) when there is none.</summary>
    internal static RaylibAudioOutput? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                EngineLog.LogWarning("No audio device: sound is silent");
                return null;
            }
            // raylib applies this default when a stream is created, so it must come before the
            // load; it matches the block size Pump uploads.
            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            var s = Raylib.LoadAudioStream(Rate, 32, 2);
            if (!Raylib.IsAudioStreamValid(s))
            {
                Raylib.CloseAudioDevice();
                EngineLog.LogWarning("Audio stream could not be opened: sound is silent");
                return null;
            }
            Raylib.PlayAudioStream(s);
            return new RaylibAudioOutput(s);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.LogWarning($"Audio unavailable ({e.Message}): sound is silent");
            return null;
        }
    }

    internal void Pump(List<AudioSource> sources)
    {
        if (!open) return;
        // At most four blocks go out per call, 4 * 2048 / 44100 or about 0.19 s of sound, so the
        // loop ends even if the stream keeps asking.
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(stream) && guard++ < 4)
        {
            // Render adds to what the block holds, so the previous block would sound again without
            // this.
            Array.Clear(block);
            foreach (var s in sources) s.Render(block, Rate);
            for (int i = 0; i < block.Length; i++) block[i] = Math.Clamp(block[i], -1f, 1f);
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
