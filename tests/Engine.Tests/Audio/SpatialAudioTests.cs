/*
 * Checks the volume at which a source is heard, as EffectiveVolume computes it. Scene sets up a
 * listener at the origin and a source at a given distance along Z. The result is a product of the
 * distance fade, the source volume, the mixer group and the listener volume, and it falls to zero
 * when the source is muted or no listener is enabled. Listener volume and pause are static, so
 * they outlive the objects of a scene.
 */
using System.Numerics;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class SpatialAudioTests : EngineFixture
{
    /// <summary>
    /// With a range of 1 to 11 m, the linear fade loses a tenth for each metre beyond the first.
    /// </summary>
    static (AudioSource source, AudioListener listener) Scene(float distance, float blend, AudioRolloffMode mode)
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.transform.position = new Vector3(0, 0, distance);
        s.spatialBlend = blend;
        s.rolloffMode = mode;
        s.minDistance = 1f;
        s.maxDistance = 11f;
        return (s, ears);
    }

    /// <summary>
    /// Linear at 6 m gives (11 - 6) / 10 = 0.5. Logarithmic is minimum distance over distance, 1/4
    /// at 4 m, and stops falling at the maximum distance, so 50 m still gives 1/11. The blend mixes
    /// the fade with full volume: half of 0 and half of 1 is 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 0.5f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 6f, 1f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 1f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 50f, 1f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 0.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 0f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 1f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 50f, 1f, 1f / 11f)]
    public void Distance_to_the_listener_fades_3d_sources(AudioRolloffMode mode, float distance, float blend, float expected)
    {
        var (s, _) = Scene(distance, blend, mode);
        Assert.Equal(expected, s.EffectiveVolume(), 4);
    }

    [Fact]
    public void Volume_group_listener_and_mute_multiply()
    {
        var (s, listener) = Scene(6f, 1f, AudioRolloffMode.Linear);
        var m = DataAsset.CreateInstance<AudioMixer>();
        m.AddGroup("Master");
        var sound = m.AddGroup("Sound");
        m.ExposeVolume("SoundVolume", sound);
        m.SetFloat("SoundVolume", -6.0206f);
        s.outputAudioMixerGroup = sound;
        s.volume = 0.5f;
        AudioListener.volume = 0.5f;
        // Four factors of one half: distance, group at -6.0206 dB, source and listener. 0.5^4 is
        // 0.0625.
        Assert.Equal(0.0625f, s.EffectiveVolume(), 4);

        s.mute = true;
        Assert.Equal(0f, s.EffectiveVolume());
        s.mute = false;

        listener.enabled = false;
        Assert.Equal(0f, s.EffectiveVolume());
    }

    [Fact]
    public void Listener_settings_reset_with_the_engine()
    {
        AudioListener.volume = 0.2f;
        AudioListener.pause = true;
        // Without this reset, values set in one test would carry over to the next.
        Restart();
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(AudioListener.pause);
    }
}
