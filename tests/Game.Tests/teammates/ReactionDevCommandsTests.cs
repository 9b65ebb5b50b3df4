/*
 * Runs the throw and activate commands with text arguments, as an input script gives them. Crew
 * comes first in each test, because it registers the commands and spawns the roster that the
 * teammate index refers to. Good lines are judged by the scene afterwards, bad ones by their error
 * and by a ball that stayed in place.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.teammates;

public class ReactionDevCommandsTests : GameFixture
{
    static Teammate Crew()
    {
        ReactionDevCommands.Register();
        var roster = TestRoster.Build(["Quabo", "Veskar"], ["Quabo", "Veskar"]);
        roster.SpawnTeammatesDefault();
        return roster.Teammates.First();
    }

    [Theory]
    [InlineData(6f, 8f)]
    [InlineData(3f, 0f)]
    public void Throw_puts_the_object_ahead_of_the_teammate_a_metre_up_flying_straight_at_it(float distance, float speed)
    {
        var teammate = Crew();
        var ball = Bodies.Ball(new Vector3(20, 0.2f, 20), 0.15f, "PlayBall");
        // The numbers are written in the invariant culture, so a decimal point stays a point on
        // any machine.
        DevCommands.Run("throw", ["PlayBall", "0", distance.ToString(System.Globalization.CultureInfo.InvariantCulture), speed.ToString(System.Globalization.CultureInfo.InvariantCulture)], 1);
        var forward = teammate.transform.forward;
        // Flattened and normalised again, so the distance is measured along the floor even if the
        // teammate leans.
        forward.Y = 0f;
        forward = Vector3.Normalize(forward);
        var expected = teammate.transform.position + forward * distance + Vector3.UnitY;
        Assert.True(Vector3.Distance(expected, ball.position) < 1e-3f, $"at {ball.position}, expected {expected}");
        Assert.True(Vector3.Distance(-forward * speed, ball.velocity) < 1e-3f, $"velocity {ball.velocity}");
    }

    /// <summary>
    /// Each row spoils one thing. 3e38 still fits a float, so it gets as far as the range check,
    /// while NaN and Infinity are refused as no numbers. 99999999999 is too large for an int and so
    /// is no whole number.
    /// </summary>
    [Theory]
    [InlineData("throw", "PlayBall 5 3 2", "no teammate at index 5")]
    [InlineData("throw", "PlayBall x 3 2", "index 'x' is not a whole number")]
    [InlineData("throw", "Nothing 0 3 2", "no scene object named 'Nothing'")]
    [InlineData("throw", "PlayBall 0 far 2", "distance 'far' is not a number")]
    [InlineData("throw", "PlayBall 0 3", "expected OBJECT INDEX DISTANCE SPEED")]
    [InlineData("throw", "PlayBall 0 3e38 2", "distance '3e38' is out of range (0 to 100 m)")]
    [InlineData("throw", "PlayBall 0 -2 2", "distance '-2' is out of range (0 to 100 m)")]
    [InlineData("throw", "PlayBall 0 NaN 2", "distance 'NaN' is not a number")]
    [InlineData("throw", "PlayBall 0 3 Infinity", "speed 'Infinity' is not a number")]
    [InlineData("throw", "PlayBall 0 3 1e30", "speed '1e30' is out of range (0 to 100 m/s)")]
    [InlineData("throw", "PlayBall 99999999999 3 2", "index '99999999999' is not a whole number")]
    [InlineData("activate", "PlayBall", "no scene object named 'PlayBall' with a switch")]
    [InlineData("activate", "Nothing", "no scene object named 'Nothing' with a switch")]
    public void A_bad_line_writes_the_input_script_error_and_changes_nothing(string command, string args, string why)
    {
        Crew();
        var ball = Bodies.Ball(new Vector3(20, 0.2f, 20), 0.15f, "PlayBall");
        var log = CaptureLog();
        DevCommands.Run(command, args.Split(' '), 3);
        // Exactly one line may start this way, so a command must stop at its first complaint.
        var line = Assert.Single(log, e => e.Level == LogLevel.Error && e.Message.StartsWith("Input script"));
        Assert.Contains(why, line.Message);
        // No frame has run, so gravity can't have moved the ball and exact equality holds.
        Assert.Equal(new Vector3(20, 0.2f, 20), ball.position);
    }

    [Fact]
    public void Activate_switches_on_the_first_object_of_that_name_that_has_a_switch()
    {
        Crew();
        // A namesake without a switch, made first: a lookup that stopped at the first matching
        // name would find nothing to switch on.
        new GameObject("Lamp");
        var lamp = new GameObject("Lamp").AddComponent<Activatable>();
        var log = CaptureLog();
        DevCommands.Run("activate", ["Lamp"], 1);
        Assert.True(lamp.IsActive);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
    }
}
