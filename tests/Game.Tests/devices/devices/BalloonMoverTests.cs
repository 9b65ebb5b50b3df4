/*
 * Runs BalloonMover for counted frames and compares the balloon's position with where it began.
 * Balloon creates the object and sets its fields, and a test may change more of them until the
 * first frame, when the movement takes them up. The tests cover the shape and timing of both
 * movement types, random variation, pausing, changing type, destruction and refused durations.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Devices;

public class BalloonMoverTests : GameFixture
{
    /// <summary>
    /// The fields are set after the component is added to an active object, so this works only
    /// because the movement is not built until a frame runs.
    /// </summary>
    static BalloonMover Balloon(Vector3 at, BalloonMover.MovementType type = BalloonMover.MovementType.VerticalOscillation, bool random = false)
    {
        var go = new GameObject("Balloon");
        go.transform.position = at;
        var mover = go.AddComponent<BalloonMover>();
        mover.movementType = type;
        mover.useRandomization = random;
        return mover;
    }

    /// <summary>
    /// Converts seconds to whole frames at 60 a second: 0.5 s is 30 frames.
    /// </summary>
    static void Seconds(float s) => Runtime.Frames((int)MathF.Round(s * 60f));

    /// <summary>
    /// With a range of 1 and a duration of 2, the balloon is at the top after 1 s, at the bottom
    /// after 3 s and at the top again after 5 s. The duration is thus the time from top to bottom,
    /// and a full cycle takes twice as long.
    /// </summary>
    [Fact]
    public void Bobbing_goes_up_by_the_range_down_by_it_below_the_start_and_back_each_cycle()
    {
        var start = new Vector3(1f, 4f, 2f);
        var balloon = Balloon(start);
        balloon.verticalRange = 1f;
        balloon.verticalDuration = 2f;
        // This frame starts the movement before the clock of the test begins.
        Runtime.Frames(1);

        var heights = new List<(float at, float y)>();
        float at = 0f;
        foreach (var step in new[] { 0.5f, 0.5f, 1f, 1f, 1f, 1f })
        {
            Seconds(step);
            at += step;
            heights.Add((at, balloon.transform.position.Y - start.Y));
        }

        // sine in-out: half way through a move is half way along it
        var expected = new[] { (0.5f, 0.5f), (1f, 1f), (2f, 0f), (3f, -1f), (4f, 0f), (5f, 1f) };
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(heights[i].y - expected[i].Item2) < 0.06f, $"at {heights[i].at} s: {heights[i].y}");
        Assert.Equal(start.X, balloon.transform.position.X, 4);
        Assert.Equal(start.Z, balloon.transform.position.Z, 4);
    }

    /// <summary>
    /// Width and height are full extents: a width of 2 spans about 2 in X, and a height of 1
    /// reaches about 0.5 above and below the start.
    /// </summary>
    [Fact]
    public void The_oval_lies_in_the_worlds_x_y_plane_whatever_the_balloons_rotation()
    {
        var start = new Vector3(0f, 4f, 10f);
        var balloon = Balloon(start, BalloonMover.MovementType.OvalMovement);
        balloon.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.8f, 0.3f, 0.2f);
        balloon.ovalWidth = 2f;
        balloon.ovalHeight = 1f;
        balloon.ovalDuration = 4f;
        Runtime.Frames(1);

        float minX = 0f, maxX = 0f, minY = 0f, maxY = 0f;
        // 240 frames are 4 s, one whole lap at this duration, so the extremes in both axes are
        // met.
        for (int i = 0; i < 4 * 60; i++)
        {
            Runtime.Frames(1);
            var p = balloon.transform.position - start;
            // The balloon is turned about three axes, so an oval drawn in its own axes would show
            // up here as movement in Z.
            Assert.Equal(0f, p.Z, 4);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        Assert.InRange(maxX - minX, 1.8f, 2.3f);
        Assert.InRange(maxY, 0.45f, 0.6f);
        Assert.InRange(minY, -0.6f, -0.45f);
    }

    [Fact]
    public void Without_randomisation_balloons_move_in_step_and_with_it_they_do_not()
    {
        var a = Balloon(new Vector3(-2f, 4f, 0f));
        var b = Balloon(new Vector3(2f, 4f, 0f));
        var c = Balloon(new Vector3(-2f, 4f, 5f), random: true);
        var d = Balloon(new Vector3(2f, 4f, 5f), random: true);
        for (int i = 0; i < 100; i++)
        {
            Runtime.Frames(3);
            Assert.Equal(a.transform.position.Y, b.transform.position.Y, 5);
        }
        // Guards the comparison above: two balloons that never moved would also agree.
        Assert.NotEqual(4f, a.transform.position.Y);
        Assert.NotEqual(c.transform.position.Y, d.transform.position.Y);
    }

    /// <summary>
    /// ToggleMovement and the enabled flag are both checked as ways to pause.
    /// </summary>
    [Fact]
    public void Paused_it_stands_still_and_resumed_it_plays_on_from_there()
    {
        var balloon = Balloon(new Vector3(0f, 4f, 0f));
        Seconds(0.5f);
        balloon.ToggleMovement();
        var held = balloon.transform.position;
        Seconds(1f);
        Assert.Equal(held, balloon.transform.position);
        balloon.ToggleMovement();
        Runtime.Frames(2);
        Assert.NotEqual(held, balloon.transform.position);
        // Two frames of travel are small, so this bound catches a jump to another point of the
        // path on resuming.
        Assert.True(Vector3.Distance(held, balloon.transform.position) < 0.1f, "it goes on from where it stood");

        balloon.enabled = false;
        held = balloon.transform.position;
        Seconds(1f);
        Assert.Equal(held, balloon.transform.position);
        balloon.enabled = true;
        Runtime.Frames(2);
        Assert.NotEqual(held, balloon.transform.position);
    }

    [Fact]
    public void A_changed_type_starts_again_from_the_start_position()
    {
        var start = new Vector3(0f, 4f, 0f);
        var balloon = Balloon(start);
        Seconds(1f);
        Assert.NotEqual(start.Y, balloon.transform.position.Y);

        balloon.ChangeMovementType(BalloonMover.MovementType.OvalMovement);

        // No frame has run since the change, so the return to the start happens within the call
        // itself.
        Assert.Equal(start, balloon.transform.position);
        Seconds(0.5f);
        // Bobbing leaves X alone, so a change in X shows that the oval is now playing.
        Assert.NotEqual(start.X, balloon.transform.position.X);
    }

    [Fact]
    public void A_balloon_destroyed_stops_its_movement()
    {
        var balloon = Balloon(new Vector3(0f, 4f, 0f));
        Seconds(0.5f);
        // Kept in a local so that it can still be asked after the balloon is gone.
        var sequence = balloon._movementSequence!;
        EngineObject.Destroy(balloon.gameObject);
        Runtime.Frames(1);
        Assert.False(sequence.IsActive());
    }

    /// <summary>
    /// The second case has a bad oval duration on a balloon that only bobs, so both durations are
    /// checked whatever the movement type.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(3f, -1f)]
    public void A_balloon_with_a_duration_at_or_below_zero_is_refused_with_a_warning(float vertical, float oval)
    {
        // Capturing starts before the balloon exists, so that its warning is not missed.
        var log = CaptureLog();
        var start = new Vector3(0f, 4f, 0f);
        var balloon = Balloon(start);
        balloon.verticalDuration = vertical;
        balloon.ovalDuration = oval;
        Seconds(1f);
        Assert.Equal(start, balloon.transform.position);
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains("Balloon 'Balloon' stays still"));
    }
}
