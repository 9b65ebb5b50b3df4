/*
 * Checks the static TwoBoneIK.Solve on a bare chain of three transforms, without components or
 * frames. Arm builds the chain hanging straight down, Solve poses it at once, and the tests read
 * world positions and rotations back. Position and rotation have separate weights, so a test sets
 * one of them to 0 to look at the other alone.
 */
using System.Numerics;
using Engine.Animation.IK;

namespace Engine.Tests.Animation.IK;

public class TwoBoneIKTests : EngineFixture
{
    // An arm hanging from the shoulder at the origin: upper 0.3 m, lower 0.25 m, so it reaches 0.55 m.
    static (Transform upper, Transform lower, Transform end) Arm()
    {
        var upper = new GameObject("Upper").transform;
        var lower = new GameObject("Lower").transform;
        lower.SetParent(upper, false);
        lower.localPosition = new Vector3(0f, -0.3f, 0f);
        var end = new GameObject("End").transform;
        end.SetParent(lower, false);
        end.localPosition = new Vector3(0f, -0.25f, 0f);
        return (upper, lower, end);
    }

    /// <summary>
    /// The end bone's place before solving: the two bone offsets, 0.3 and 0.25, added along -Y.
    /// </summary>
    static readonly Vector3 Rest = new(0f, -0.55f, 0f);

    /// <summary>
    /// A goal is reachable between 0.05 m, the difference of the bone lengths, and 0.55 m, their
    /// sum. The close case, at about 0.09 m, is still inside; beyond the sum the arm points at the
    /// goal fully stretched. Half weight blends the end position in a straight line, here to (0.1,
    /// -0.375, 0.15).
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3> Reaches => new()
    {
        // case, goal, position weight, where the end must end up
        { "in reach", new Vector3(0.2f, -0.2f, 0.3f), 1f, new Vector3(0.2f, -0.2f, 0.3f) },
        { "in reach, half weight", new Vector3(0.2f, -0.2f, 0.3f), 0.5f, Vector3.Lerp(Rest, new Vector3(0.2f, -0.2f, 0.3f), 0.5f) },
        { "weight 0", new Vector3(0.2f, -0.2f, 0.3f), 0f, Rest },
        { "behind the shoulder", new Vector3(0f, 0.1f, -0.35f), 1f, new Vector3(0f, 0.1f, -0.35f) },
        { "close to the shoulder", new Vector3(0.06f, -0.05f, 0.05f), 1f, new Vector3(0.06f, -0.05f, 0.05f) },
        { "out of reach", new Vector3(0f, 0f, 2f), 1f, new Vector3(0f, 0f, 0.55f) },
        { "out of reach overhead", new Vector3(0f, 3f, 0f), 1f, new Vector3(0f, 0.55f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void The_end_bone_reaches_the_goal_or_stretches_toward_it(string name, Vector3 goal, float weight, Vector3 expected)
    {
        var (upper, lower, end) = Arm();
        // Rotation weight 0 leaves the identity goal rotation without effect; the bend direction
        // sends the elbow backwards.
        TwoBoneIK.Solve(upper, lower, end, goal, Quaternion.Identity, weight, 0f, -Vector3.UnitZ);

        Assert.True(Vector3.Distance(end.position, expected) < 2e-3f, $"{name}: end at {end.position}, wanted {expected}");
        // Bones keep their lengths.
        Assert.Equal(0.3f, Vector3.Distance(upper.position, lower.position), 4);
        Assert.Equal(0.25f, Vector3.Distance(lower.position, end.position), 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_elbow_bends_toward_the_bend_direction(float side)
    {
        var (upper, lower, end) = Arm();
        // The goal has X 0, so only the bend direction decides the side. It is about 0.36 m away,
        // which puts the elbow about 0.21 m off the line from shoulder to goal, well over the 0.1
        // asked for.
        var goal = new Vector3(0f, -0.2f, 0.3f);
        TwoBoneIK.Solve(upper, lower, end, goal, Quaternion.Identity, 1f, 0f, new Vector3(side, 0f, 0f));

        Assert.True(Vector3.Distance(end.position, goal) < 2e-3f);
        // Multiplying by side turns both cases into the same positive test.
        Assert.True(lower.position.X * side > 0.1f, $"elbow at {lower.position}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void The_end_bone_turns_to_the_goal_rotation_by_the_rotation_weight(float weight, float expectedDegrees)
    {
        var (upper, lower, end) = Arm();
        var goalRotation = QuaternionUtil.Euler(0f, 90f, 0f);
        // The position goal is the shoulder itself, a place the arm cannot reach, so any use of it
        // at weight 0 would show.
        TwoBoneIK.Solve(upper, lower, end, Vector3.Zero, goalRotation, 0f, weight, -Vector3.UnitZ);

        Assert.Equal(expectedDegrees, QuaternionUtil.Angle(Quaternion.Identity, end.rotation), 0.5f);
        Assert.Equal(Rest, end.position); // position weight 0 moved nothing
    }
}
