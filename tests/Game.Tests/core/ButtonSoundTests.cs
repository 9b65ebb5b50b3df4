/*
 * Checks that ButtonSound plays its clip through SFXPlayer on each button press, stops doing so
 * once destroyed, and reports a missing Button. The constructor builds a player with a small mixer
 * for each test, and Playing counts the sources currently sounding the clip.
 */
using Engine;
using Engine.Audio;
using Engine.UI;
using Keldra.Core;

namespace Game.Tests.Core;

public class ButtonSoundTests : GameFixture
{
    readonly SFXPlayer sfx;
    /// <summary>
    /// One second of mono sound at 48 kHz, so presses made within a single frame overlap.
    /// </summary>
    readonly AudioClip click = AudioClip.Create("click", 48000, 1, 48000);

    public ButtonSoundTests()
    {
        var mixer = DataAsset.CreateInstance<AudioMixer>();
        mixer.AddGroup("Master");
        mixer.ExposeVolume("SoundVolume", mixer.AddGroup("Sound"));
        sfx = new GameObject("SFXPlayer").AddComponent<SFXPlayer>();
        sfx.audioMixer = mixer;
    }

    int Playing() => sfx.GetComponents<AudioSource>().Count(s => s.isPlaying && s.clip == click);

    [Fact]
    public void Each_click_plays_the_clip_until_the_component_is_destroyed()
    {
        var go = new GameObject("Shop Button");
        var button = go.AddComponent<Button>();
        var sound = go.AddComponent<ButtonSound>();
        sound.clip = click;
        // The component needs a frame to start before the first press.
        Runtime.Frame();

        button.Press();
        button.Press();
        Assert.Equal(2, Playing());

        EngineObject.DestroyImmediate(sound);
        button.Press();
        // No frame has passed, so the first two clips still sound; a surviving click handler would
        // make this 3.
        Assert.Equal(2, Playing());
    }

    [Fact]
    public void Without_a_button_it_logs_and_stays_idle()
    {
        var log = CaptureLog();
        var go = new GameObject("Plain");
        go.AddComponent<ButtonSound>().clip = click;

        Runtime.Frame();

        var line = Assert.Single(log, e => e.Level == LogLevel.Error);
        Assert.Equal("Button Plain has not been found", line.Message);
        Assert.Same(go.GetComponent<ButtonSound>(), line.Context);
    }
}
