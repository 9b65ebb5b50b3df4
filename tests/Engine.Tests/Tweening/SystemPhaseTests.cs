/*
 * Checks that a tween and a sound started from within another system's PreUpdate run as usual:
 * ClickSystem starts both on a single frame, then the test steps on and reads the results.
 */
using Engine.Audio;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SystemPhaseTests : EngineFixture
{
    sealed class ClickSystem : EngineSystem
    {
        public float value;
        public AudioSource? source;
        public override void PreUpdate()
        {
            if (Time.frameCount != 1) return;
            Tween.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear);
            source!.Play();
        }
    }

    [Fact]
    public void Tweens_and_sounds_started_inside_another_systems_phase_run_normally()
    {
        var log = CaptureLog();
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = AudioClip.Create("c", 100, 1, 1000);
        var sys = Runtime.AddSystem(new ClickSystem { source = s });
        // The clip lasts 100 / 1000 = 0.1 s and is long over by now; the tween has covered 15 of
        // its 30 frames, hence 0.5.
        Runtime.Frames(16);
        Assert.Equal(0.5f, sys.value, 2);
        Assert.False(s.isPlaying);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Error);
    }
}
