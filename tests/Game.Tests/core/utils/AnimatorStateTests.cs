/*
 * Feeds hand-made snapshots to AnimatorState, so its loop counting can be checked at exact
 * positions without an animator. The tests call enter, update and exit in playback order and read
 * the events and stored positions.
 */
using Engine;
using Engine.Animation;

namespace Game.Tests.Core.Utils;

public class AnimatorStateTests
{
    /// <summary>
    /// Normalized time counts loops, so 2.5 means halfway through the third one.
    /// </summary>
    static AnimatorStateInfo At(float t) => new() { name = "Walk", normalizedTime = t, length = 1f, loop = true };

    [Fact]
    public void Each_whole_loop_raises_end_once_on_the_first_frame_past_it()
    {
        var s = new AnimatorState { state = "Walk" };
        var fired = new List<float>();
        s.onEnd += st => fired.Add(st.normalizedPosition);
        s.OnStateEnter(At(0), 2);

        // Frames 10, 20 and 30 land exactly on a whole loop and raise nothing. The end comes one
        // frame later, at 1.1, 2.1 and 3.1, after which the next threshold is 4.
        for (int frame = 1; frame <= 33; frame++) s.OnStateUpdate(At(frame * 0.1f), 2);

        Assert.Equal(3, fired.Count);
        Assert.Equal(1.1f, fired[0], 4);
        Assert.Equal(2.1f, fired[1], 4);
        Assert.Equal(3.1f, fired[2], 4);
        Assert.Equal(4f, s.nextNormalizedPosition);
        Assert.Equal(2, s.layerIndex);
        Assert.True(s.running);
    }

    [Fact]
    public void Entering_resets_positions_and_leaving_before_a_loop_ends_raises_no_end()
    {
        var s = new AnimatorState();
        var events = new List<string>();
        s.onEnter += _ => events.Add("enter");
        s.onExit += _ => events.Add("exit");
        s.onEnd += _ => events.Add("end");
        // No layer is known before the first enter.
        Assert.Equal(-1, s.layerIndex);

        s.OnStateEnter(At(0), 0);
        Assert.Equal((0f, 0f, 1f), (s.prevNormalizedPosition, s.normalizedPosition, s.nextNormalizedPosition));
        s.OnStateUpdate(At(0.4f), 0);
        s.OnStateUpdate(At(0.9f), 0);
        Assert.Equal(0.4f, s.prevNormalizedPosition);
        Assert.Equal(0.9f, s.normalizedPosition);
        // Exit also stores its snapshot and layer, hence 0.95 and 1 below.
        s.OnStateExit(At(0.95f), 1);

        Assert.Equal(new[] { "enter", "exit" }, events);
        Assert.False(s.running);
        Assert.Equal(1, s.layerIndex);
        Assert.Equal(0.95f, s.stateInfo.normalizedTime);
    }
}
