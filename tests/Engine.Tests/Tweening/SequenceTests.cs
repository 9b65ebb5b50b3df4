/*
 * Checks how a sequence lays out tweens, intervals and callbacks on one timeline and how it plays,
 * loops, jumps and is killed. Each test builds a sequence, advances the engine with Runtime.Frames
 * and compares the animated values with the expected point in time. A frame lasts 1/60 s here, so
 * 30 frames are half a second. Most values are the fields a to d, driven by linear tweens so that
 * a value equals the elapsed share of its tween.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests : EngineFixture
{
    /// <summary>
    /// xUnit creates a new instance for each test, so these start at 0 every time.
    /// </summary>
    float a, b, c, d;

    Tween Linear(Func<float> get, Action<float> set, float end, float duration)
        => Tween.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_and_callbacks_lay_out_one_timeline()
    {
        var log = new List<(string what, int frame)>();
        // The layout in seconds: a runs 0 to 0.5 with b joined over 0 to 0.25, "first" falls at
        // 0.5, the interval lasts until 1, c runs 1 to 1.5 and "last" falls at 1.5. The insert
        // puts d at 0.25 to 0.5 without moving what is appended after it.
        var s = Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 0.5f))
            .Join(Linear(() => b, v => b = v, 1f, 0.25f))
            .AppendCallback(() => log.Add(("first", Time.frameCount)))
            .AppendInterval(0.5f)
            .Append(Linear(() => c, v => c = v, 1f, 0.5f))
            .Insert(0.25f, Linear(() => d, v => d = v, 1f, 0.25f))
            .AppendCallback(() => log.Add(("last", Time.frameCount)));
        s.OnComplete(() => log.Add(("complete", Time.frameCount)));
        Assert.Equal(1.5f, s.Duration());

        Runtime.Frames(15);
        Assert.Equal((0.5f, 1f, 0f, 0f), (a, b, c, d), new Approx());
        Runtime.Frames(15);
        Assert.Equal((1f, 1f, 0f, 1f), (a, b, c, d), new Approx());
        Runtime.Frames(45);
        Assert.Equal(0.5f, c, 2);
        Runtime.Frames(20);
        // 0.5 s is frame 30 and 1.5 s is frame 90. The last callback and the completion share a
        // frame, and the callback must come first.
        Assert.Equal(new[] { ("first", 30), ("last", 90), ("complete", 90) }, log);
        Assert.False(s.IsActive());
    }

    sealed class Approx : IEqualityComparer<(float, float, float, float)>
    {
        /// <summary>
        /// A single frame moves a half-second tween by about 0.033, so 0.02 absorbs rounding but
        /// still catches a value that is one frame off.
        /// </summary>
        static bool Near(float x, float y) => MathF.Abs(x - y) < 0.02f;
        public bool Equals((float, float, float, float) x, (float, float, float, float) y)
            => Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2) && Near(x.Item3, y.Item3) && Near(x.Item4, y.Item4);
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    [Fact]
    public void Tweens_take_their_start_values_when_the_sequence_reaches_them()
    {
        var go = new GameObject("popup");
        go.transform.localScale = Vector3.Zero;
        bool done = false;
        // Both scale tweens are created while the scale is 0. If the second took its start value
        // then, it would run from 0 to 0 and the popup would vanish at once instead of shrinking
        // from 1.
        Tween.Sequence()
            .Append(go.transform.ScaleTo(1f, 0.3f))
            .AppendInterval(2f)
            .Append(go.transform.ScaleTo(0f, 0.2f).SetEase(Ease.Linear))
            .OnComplete(() => done = true);
        Runtime.Frames(60);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Runtime.Frames(84); // 2.4 s: half way down
        Assert.Equal(0.5f, go.transform.localScale.X, 1);
        Runtime.Frames(10);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        Assert.True(done);
    }

    [Fact]
    public void An_ease_on_the_sequence_shapes_the_whole_timeline()
    {
        Tween.Sequence().Append(Linear(() => a, v => a = v, 1f, 1f)).SetEase(Ease.InQuad);
        Runtime.Frames(30);
        Assert.Equal(0.25f, a, 2);
    }

    [Fact]
    public void Endless_restart_loops_rewind_children_and_repeat_callbacks()
    {
        int calls = 0;
        var s = Tween.Sequence()
            .AppendCallback(() => calls++)
            .Append(Linear(() => a, v => a = v, 1f, 0.5f))
            .SetLoops(-1);
        // One round lasts 30 frames. Frames 15 and 45 are both halfway through a round, and by
        // frame 105 the rounds begun at 0, 0.5, 1 and 1.5 s have made four calls.
        Runtime.Frames(15);
        Assert.Equal(0.5f, a, 2);
        Assert.Equal(1, calls);
        Runtime.Frames(30);
        Assert.Equal(0.5f, a, 2);
        Assert.Equal(2, calls);
        Runtime.Frames(60);
        Assert.Equal(4, calls);
        Assert.True(s.IsPlaying());
    }

    [Fact]
    public void Yoyo_sequences_play_back_to_the_start()
    {
        Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 0.5f))
            .Append(Linear(() => b, v => b = v, 1f, 0.5f))
            .SetLoops(2, LoopType.Yoyo);
        // 75 frames are 1.25 s, which is 0.25 s into the way back and so shows the timeline at
        // 0.75 s: a is finished and b half done. At 105 frames it shows 0.25 s.
        Runtime.Frames(75);
        Assert.Equal(1f, a, 2);
        Assert.Equal(0.5f, b, 2);
        Runtime.Frames(30);
        Assert.Equal(0.5f, a, 2);
        Assert.Equal(0f, b, 2);
        Runtime.Frames(20);
        Assert.Equal(0f, a);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_its_callbacks()
    {
        bool called = false;
        var s = Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 1f))
            .AppendCallback(() => called = true);
        Runtime.Frames(30);
        s.Kill();
        Runtime.Frames(60);
        Assert.Equal(0.5f, a, 2);
        Assert.False(called);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Killing_with_complete_finishes_every_step()
    {
        bool called = false;
        var s = Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 1f))
            .AppendCallback(() => called = true)
            .Append(Linear(() => b, v => b = v, 1f, 1f));
        Runtime.Frames(10);
        s.Kill(complete: true);
        // No frame runs after the kill, so the call itself must finish a, fire the callback and
        // carry out b, which had not begun.
        Assert.Equal((1f, 1f), (a, b));
        Assert.True(called);
    }

    [Fact]
    public void A_kept_sequence_restarts_from_the_beginning()
    {
        int calls = 0;
        var s = Tween.Sequence()
            .AppendCallback(() => calls++)
            .Append(Linear(() => a, v => a = v, 1f, 0.5f))
            .SetAutoKill(false);
        // Paused before the first frame, so even the callback at time 0 has to wait for Play.
        s.Pause();
        Runtime.Frames(5);
        Assert.Equal(0, calls);
        s.Play();
        Runtime.Frames(40);
        Assert.True(s.IsComplete());
        s.Restart();
        // Restart rewinds the values at once, without waiting for a frame.
        Assert.Equal(0f, a);
        Runtime.Frames(15);
        Assert.Equal(2, calls);
        Assert.Equal(0.5f, a, 2);
    }

    [Fact]
    public void A_tween_in_a_sequence_is_not_updated_on_its_own_nor_killed_by_target()
    {
        var go = new GameObject("box");
        var move = go.transform.MoveX(10f, 1f).SetEase(Ease.Linear);
        var s = Tween.Sequence().AppendInterval(1f).Append(move);
        Runtime.Frames(30);
        // After 0.5 s the sequence is still in its interval. A move that also ran on its own would
        // already be at 5.
        Assert.Equal(0f, go.transform.position.X);
        // The sequence owns the move now, so a kill by target finds nothing and returns 0. The
        // later value of 5 at 1.5 s confirms that it went on.
        Assert.Equal(0, Tween.Kill(go.transform));
        Runtime.Frames(60);
        Assert.Equal(5f, go.transform.position.X, 1);
        Assert.True(s.IsPlaying());
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_stops_only_its_own_tween()
    {
        var log = CaptureLog();
        var go = new GameObject("doomed");
        bool after = false;
        Tween.Sequence()
            .Append(go.transform.MoveX(10f, 0.5f))
            .Join(Linear(() => a, v => a = v, 1f, 0.5f))
            .AppendCallback(() => after = true);
        Runtime.Frames(10);
        EngineObject.Destroy(go);
        Runtime.Frames(40);
        // The callback sits behind the destroyed object's tween, so reaching it shows that the
        // timeline kept its length and went on.
        Assert.True(after);
        Assert.Equal(1f, a);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Goto_shows_a_point_of_the_timeline_and_fires_what_it_passes()
    {
        int calls = 0;
        var s = Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 1f))
            .AppendCallback(() => calls++)
            .Append(Linear(() => b, v => b = v, 1f, 1f));
        // 1.5 s lies past the callback at 1 s and halfway through b. Without andPlay the sequence
        // stays paused there, so the 30 frames below change nothing.
        s.Goto(1.5f);
        Assert.Equal((1f, 0.5f), (a, b));
        Assert.Equal(1, calls);
        Assert.False(s.IsPlaying());
        Runtime.Frames(30);
        Assert.Equal(0.5f, b);

        s.Goto(0.5f, andPlay: true);
        Assert.Equal((0.5f, 0f), (a, b));
        Runtime.Frames(60);
        // The jump back from 1.5 to 0.5 s crosses the callback without firing it; the second call
        // comes from playing past 1 s again. Had the jump fired it too, the count would be 3.
        Assert.Equal(2, calls);
        Assert.Equal(0.5f, b, 2);
    }
}
