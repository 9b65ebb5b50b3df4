/*
 * Checks the playback state of an audio source without sound output: whether it plays, and at
 * which position. The clips are silent and made in code, since only their length matters. The
 * position moves on with the frames stepped by Runtime, at 60 per second, scaled by pitch and
 * independent of the time scale. The tests follow a source through play, pause, stop, one-shots, a
 * change of clip and enabling or disabling.
 */
using System.Numerics;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests : EngineFixture
{
    /// <summary>
    /// The sample count is seconds times frequency, so half a second at the default rate is 500
    /// samples.
    /// </summary>
    static AudioClip Clip(float seconds, int frequency = 1000) => AudioClip.Create("clip", (int)(seconds * frequency), 1, frequency);

    static AudioSource NewSource(AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject("speaker");
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = playOnAwake;
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// The position is frames / 60 times pitch. For pitch 2, 15 frames give 0.25 s of real time and
    /// 0.5 s of clip. With a loop, 150 frames at pitch 0.5 give 1.25 s, which wraps to 0.25.
    /// Without one, a frame past the end stops the source and puts it back to 0.
    /// </summary>
    [Theory]
    // pitch, loop, frames at 60 fps, still playing, position afterwards
    [InlineData(1f, false, 30, true, 0.5f)]
    [InlineData(1f, false, 61, false, 0f)]
    [InlineData(2f, false, 15, true, 0.5f)]
    [InlineData(2f, false, 31, false, 0f)]
    [InlineData(1f, true, 90, true, 0.5f)]
    [InlineData(0.5f, true, 150, true, 0.25f)]
    public void Headless_playback_advances_with_the_clock(float pitch, bool loop, int frames, bool playing, float time)
    {
        var s = NewSource(Clip(1f));
        s.pitch = pitch;
        s.loop = loop;
        s.Play();
        Assert.True(s.isPlaying);
        Runtime.Frames(frames);
        Assert.Equal(playing, s.isPlaying);
        Assert.Equal(time, s.time, 0.01f);
    }

    [Fact]
    public void A_waiting_routine_sees_the_clip_end_after_its_length()
    {
        var s = NewSource(Clip(0.5f));
        s.Play();
        int frames = Runtime.FramesUntil(() => !s.isPlaying);
        // Half a second is 30 frames; the extra one leaves room for rounding in the summed frame
        // times.
        Assert.InRange(frames, 30, 31);
    }

    [Fact]
    public void Playback_runs_on_real_time_and_stops_for_the_listener_pause()
    {
        var s = NewSource(Clip(2f));
        var held = NewSource(Clip(2f));
        held.ignoreListenerPause = true;
        s.Play();
        held.Play();
        // A stopped time scale must not hold up the sound, so half a second still passes in 30
        // frames.
        Time.timeScale = 0f;
        Runtime.Frames(30);
        Assert.Equal(0.5f, s.time, 0.01f);

        AudioListener.pause = true;
        Runtime.Frames(30);
        Assert.Equal(0.5f, s.time, 0.01f);
        Assert.True(s.isPlaying);
        // This source ignores the listener pause and has run for both stretches of 30 frames,
        // while the other is held at 0.5 and still counts as playing.
        Assert.Equal(1f, held.time, 0.01f);

        AudioListener.pause = false;
        Runtime.Frames(30);
        Assert.Equal(1f, s.time, 0.01f);
    }

    [Fact]
    public void Pause_holds_the_position_and_stop_rewinds()
    {
        var s = NewSource(Clip(1f));
        s.Play();
        Runtime.Frames(12);
        s.Pause();
        Assert.False(s.isPlaying);
        Runtime.Frames(30);
        Assert.Equal(0.2f, s.time, 0.01f);
        s.UnPause();
        Runtime.Frames(12);
        Assert.Equal(0.4f, s.time, 0.01f);
        s.Pause();
        // Play after a pause goes on from 0.4 s, unlike the Play below on a source that is already
        // running.
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(0.4f, s.time, 0.01f);
        s.Play(); // while playing: from the start
        Assert.Equal(0f, s.time);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void A_position_set_before_play_is_where_play_starts()
    {
        var s = NewSource(Clip(1f));
        s.time = 0.75f;
        s.Play();
        Assert.Equal(0.75f, s.time);
        // A quarter of a second is left from 0.75, which is 15 frames.
        Assert.InRange(Runtime.FramesUntil(() => !s.isPlaying), 15, 16);

        s.Play(); // after a natural end it starts over
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void One_shots_play_over_the_clip_without_replacing_it()
    {
        var main = Clip(1f);
        var s = NewSource(main);
        s.PlayOneShot(Clip(0.25f));
        Assert.True(s.isPlaying);
        Assert.Same(main, s.clip);
        // The one-shot lasts 15 frames, so one more is enough to see it end. The source's own clip
        // was never started, and isPlaying counted the one-shot alone.
        Runtime.Frames(16);
        Assert.False(s.isPlaying);

        s.Play();
        s.PlayOneShot(Clip(0.25f));
        // Stop has to end the one-shot too, or the source would still count as playing.
        s.Stop();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Changing_the_clip_cuts_the_playing_one()
    {
        var s = NewSource(Clip(1f));
        s.Play();
        Runtime.Frames(10);
        // The new clip has the same length but is another object, and that is enough to stop and
        // rewind.
        s.clip = Clip(1f);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Play_on_awake_starts_enabled_sources_with_a_clip_and_disabling_stops_them()
    {
        var bare = NewSource(playOnAwake: true);
        Assert.False(bare.isPlaying);

        var go = new GameObject("music");
        // The object is inactive while the component is set up, so the source wakes only after its
        // clip is in place. Play on awake isn't set here, which relies on it being on by default.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Clip(5f);
        s.loop = true;
        go.SetActive(true);
        Assert.True(s.isPlaying);

        s.enabled = false;
        Assert.False(s.isPlaying);
        // Play on a disabled source has no effect.
        s.Play();
        Assert.False(s.isPlaying);
    }
}
