/*
 * Tests SFXPlayer, which plays clips through a pool of AudioSource components on its own object
 * and returns an SFXHandle for each play. The constructor builds a mixer with exposed music and
 * sound volumes and attaches it before the first frame, since the player reads the sound
 * preference then. Tests start plays, advance frames and inspect the source behind the handle, or
 * dispatch events on the bus and read the mixer's decibels.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Keldra.Core;
using Utility.EventBusSystem.EventBus;

namespace Game.Tests.Core;

public class SFXPlayerTests : GameFixture
{
    readonly AudioMixer mixer;
    readonly SFXPlayer sfx;
    /// <summary>
    /// 48000 samples at 48000 Hz make a clip one second long, which the start-time and reuse tests
    /// rely on.
    /// </summary>
    readonly AudioClip second = AudioClip.Create("second", 48000, 1, 48000);

    public SFXPlayerTests()
    {
        mixer = DataAsset.CreateInstance<AudioMixer>();
        mixer.AddGroup("Master");
        var music = mixer.AddGroup("Music");
        var sounds = mixer.AddGroup("SFX");
        mixer.ExposeVolume("MusicVolume", music);
        mixer.ExposeVolume("SoundVolume", sounds);
        // No frame has run when the constructor ends, so a test can still change the preference or
        // the mixer before the player's start-up.
        sfx = new GameObject("SFXPlayer").AddComponent<SFXPlayer>();
        sfx.audioMixer = mixer;
        sfx.group = sounds;
    }

    float Decibels(string parameter)
    {
        Assert.True(mixer.GetFloat(parameter, out var v));
        return v;
    }

    /// <summary>
    /// A handle pairs a source with a play number. The fourth play takes over the first source
    /// under a new number, so the old handle, though it points to the same source, reports not
    /// playing and its Stop leaves the new sound alone.
    /// </summary>
    [Fact]
    public void Overlapping_plays_grow_the_pool_and_a_finished_source_is_reused_without_answering_old_handles()
    {
        var first = sfx.Play(second);
        var h2 = sfx.Play(second);
        var h3 = sfx.Play(second);
        Assert.Equal(3, sfx.GetComponents<AudioSource>().Length);
        Assert.Equal(new[] { 1, 2, 3 }, new[] { first.playId, h2.playId, h3.playId });
        Assert.True(first.IsPlaying);

        // Ninety frames at 1/60 s are 1.5 s, longer than the one-second clip.
        Runtime.Frames(90); // all three have ended
        Assert.False(h3.IsPlaying);

        var fourth = sfx.Play(second);
        Assert.Same(first.player, fourth.player);
        Assert.Equal(3, sfx.GetComponents<AudioSource>().Length);
        Assert.False(first.IsPlaying);

        first.Stop();
        Assert.True(fourth.IsPlaying);
        fourth.Stop();
        Assert.False(fourth.IsPlaying);
    }

    [Fact]
    public void Every_source_is_routed_to_the_group_with_its_clip_loop_and_volume()
    {
        var h = sfx.Play(second, 0.4f, loop: true);
        Assert.Same(sfx.group, h.player!.outputAudioMixerGroup);
        Assert.True(h.player.loop);
        Assert.Equal(0.4f, h.player.volume);
        Assert.Same(second, h.player.clip);
    }

    /// <summary>
    /// The static flags are read when the play starts: clearing them afterwards does not bring the
    /// sound back, but the next play is at full volume. In the positional rows the emitter sits at
    /// the origin, where fading alone would give 1, so a volume of 0 shows that the fading does not
    /// undo the silence.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_play_started_while_saving_or_loading_stays_silent_after_it_ends(bool saving, bool positional)
    {
        var emitter = new GameObject("emitter");
        if (saving) SaveController.IsSaving = true; else SaveController.IsLoading = true;
        var h = sfx.Play(second, 1f, true, positional ? emitter.transform : null);
        SaveController.IsSaving = SaveController.IsLoading = false;

        Runtime.Frames(3);

        Assert.True(h.IsPlaying);
        Assert.Equal(0f, h.player!.volume);
        Assert.Equal(1f, sfx.Play(second).player!.volume);
    }

    /// <summary>
    /// A start time is used if it is at least zero and less than the clip length. Exactly 1 s is
    /// already the end of this clip, so it starts at 0 like -1 and 3.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    public void Start_time_outside_the_clip_starts_at_zero(float startTime, float expected)
    {
        var h = sfx.Play(second, startTime: startTime);
        Assert.Equal(expected, h.player!.time, 3);
    }

    /// <summary>
    /// The expected volumes follow 1 - distance / 15, held at 0 beyond that: 7.5 gives 0.5, while
    /// 15 and 40 both give 0. The volume is checked after one frame.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 0.5f)]
    [InlineData(15f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(0f, 1f)]
    public void A_positional_play_fades_with_distance_to_its_source(float distance, float expected)
    {
        var emitter = new GameObject("emitter");
        emitter.transform.position = new Vector3(distance, 0, 0);
        var h = sfx.Play(second, 1f, true, emitter.transform);

        Runtime.Frame();

        Assert.Equal(expected, h.player!.volume, 3);
    }

    [Fact]
    public void A_later_plain_play_stops_the_fading()
    {
        var emitter = new GameObject("emitter");
        emitter.transform.position = new Vector3(7.5f, 0, 0);
        var positional = sfx.Play(second, 1f, true, emitter.transform);
        sfx.Play(second, 0.8f, true);

        Runtime.Frame();
        // A value that fading would not produce: at 7.5 units an active fade would put the volume
        // back to 0.5 in the next frame.
        positional.player!.volume = 0.9f;
        Runtime.Frame();

        Assert.Equal(0.9f, positional.player.volume, 3);
        Assert.Null(sfx.GetComponent<SFX_3D>()!.sourceTransform);
    }

    [Fact]
    public void The_sound_switch_is_read_at_start_and_follows_the_bus()
    {
        var log = CaptureLog();
        // Must be set before the frame, because the preference is read at start-up. Zero means
        // off, which shows as -80 dB; on is 0 dB.
        Prefs.SetInt("SOUNDS_STATE", 0);
        Runtime.Frame();
        Assert.Equal(-80f, Decibels("SoundVolume"));

        EventBus.Dispatch(new OnSoundsStatusChangeEvent(true));
        Assert.Equal(0f, Decibels("SoundVolume"));

        EventBus.Dispatch(new OnMusicStatusChangeEvent(false));
        Assert.Equal(-80f, Decibels("MusicVolume"));
        Assert.Equal(0f, Decibels("SoundVolume"));

        var lines = log.Select(e => e.Message).Where(m => m.StartsWith("OnChangeState")).ToList();
        Assert.Equal(new[] { "OnChangeState sound: False", "OnChangeState sound: True", "OnChangeState music: False" }, lines);
    }

    [Fact]
    public void Sounds_are_on_when_the_preference_is_absent_and_a_destroyed_player_stops_listening()
    {
        // Starts from the muted level so that the 0 dB below proves the player wrote it, and was
        // not simply the mixer's default.
        mixer.SetFloat("SoundVolume", -80f);
        Runtime.Frame();
        Assert.Equal(0f, Decibels("SoundVolume"));

        EngineObject.DestroyImmediate(sfx.gameObject);
        // An "off" event would give -80 dB if the destroyed player were still subscribed.
        EventBus.Dispatch(new OnSoundsStatusChangeEvent(false));
        Assert.Equal(0f, Decibels("SoundVolume"));
    }

    [Fact]
    public void A_missing_mixer_fails_at_the_first_switch()
    {
        var log = CaptureLog();
        sfx.audioMixer = null;
        Runtime.Frame();
        // The failure is reported as a log entry of level Exception and does not escape from
        // Runtime.Frame.
        Assert.Contains(log, e => e.Level == LogLevel.Exception && e.Message.Contains("has no audio mixer"));
    }

    [Fact]
    public void Handles_without_a_source_answer_not_playing_and_stop_nothing()
    {
        // The default handle has no source, so both IsPlaying and Stop must cope with a null
        // player.
        var none = default(SFXHandle);
        Assert.False(none.IsPlaying);
        none.Stop();
        var other = new GameObject("other").AddComponent<AudioSource>();
        Assert.False(sfx.IsAlive(other, 1));
    }

    [Fact]
    public void Window_sound_plays_each_time_the_window_opens()
    {
        var window = new GameObject("window");
        // Deactivated before the component is added, so that the clip is in place before the first
        // opening.
        window.SetActive(false);
        window.AddComponent<OpenWindowSound>().openClip = second;

        window.SetActive(true);
        window.SetActive(false);
        window.SetActive(true);

        // Two openings leave two sources playing at once, so closing the window does not cut off
        // the first sound.
        Assert.Equal(2, sfx.GetComponents<AudioSource>().Count(s => s.isPlaying));
    }
}
