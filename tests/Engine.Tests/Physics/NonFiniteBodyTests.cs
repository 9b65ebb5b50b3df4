/*
 * Puts NaN or infinity into bodies by several routes and checks both the damage control and the
 * log. Stacks builds the bystanders and picks the culprit, Spoil damages it in a named way, and
 * Finite tests the results. Each test settles the world first and starts capturing the log only
 * then, so the poses to compare with are resting ones and the reports counted come from the
 * damage. The height and name checks rely on how Stacks names and places its boxes.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>A body whose pose or velocity turns NaN or infinite is reported once and rests where it last was finite; the rest of the world goes on.</summary>
public class NonFiniteBodyTests : PhysicsFixture
{
    const float Nan = float.NaN;

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Columns of three touching boxes, 4 x 4 of them, settling on a floor; the culprit is the middle box of one column.</summary>
    static List<Rigidbody> Stacks(out Rigidbody culprit)
    {
        Floor();
        var boxes = new List<Rigidbody>();
        // An out parameter must be assigned before the method returns, and the compiler can't tell
        // that the loop always reaches x = 1, z = 2, y = 1.
        culprit = null!;
        var root = new GameObject("Stacks");
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 4; z++)
                for (int y = 0; y < 3; y++)
                {
                    // The digits in the name run x, z, y, so the last one is the level and the
                    // culprit is Box121. Boxes start 1 mm apart in height, and columns have 0.5
                    // between them.
                    var box = Box(new Vector3(x * 1.5f, 0.5f + y * 1.001f, z * 1.5f), name: $"Box{x}{z}{y}");
                    // The parent makes the log show the path Stacks/Box121, which the tests search
                    // for; passing true keeps the world position.
                    box.transform.SetParent(root.transform, true);
                    boxes.Add(box);
                    if (x == 1 && z == 2 && y == 1) culprit = box;
                }
        return boxes;
    }

    /// <summary>
    /// Each string must match a case in Spoil, which does nothing for an unknown one.
    /// </summary>
    public static TheoryData<string> Ways => new() { "velocity", "angular velocity", "force", "hand move", "hand turn", "solver" };

    static void Spoil(Rigidbody rb, string way)
    {
        switch (way)
        {
            case "velocity": rb.velocity = new Vector3(Nan, 0f, 0f); break;
            case "angular velocity": rb.angularVelocity = new Vector3(0f, float.PositiveInfinity, 0f); break;
            case "force": rb.AddForce(new Vector3(0f, Nan, 0f)); break;
            case "hand move": rb.transform.position = new Vector3(Nan, 1f, 1f); break;
            case "hand turn": rb.transform.rotation = new Quaternion(Nan, 0f, 0f, 1f); break;
            // What a blow-up inside the solver leaves: the solver's own body goes bad with nothing of ours told.
            case "solver": rb.jbody!.Velocity = new Jitter2.LinearMath.JVector(Nan, Nan, Nan); break;
        }
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void One_spoilt_body_among_many_is_reported_once_and_rests_where_it_was_while_the_others_go_on(string way)
    {
        var boxes = Stacks(out var culprit);
        Steps(20);
        var log = CaptureLog();
        var lastPosition = culprit.position;
        var lastRotation = culprit.rotation;
        Spoil(culprit, way);
        Steps(1);

        Assert.True(Finite(culprit.position) && Finite(culprit.rotation), $"{culprit.position} {culprit.rotation}");
        Assert.True(Vector3.Distance(lastPosition, culprit.position) < 0.05f, $"{lastPosition} -> {culprit.position}");
        // A quaternion and its negative are the same rotation, so a dot product near -1 is as good
        // as one near 1.
        Assert.True(Quaternion.Dot(lastRotation, culprit.rotation) is > 0.999f or < -0.999f);
        // This also catches NaN, since any comparison with NaN is false.
        Assert.True(culprit.velocity.Length() < 0.5f, culprit.velocity.ToString());
        // The transform is checked apart from the body, so bad values can't linger in either.
        Assert.True(Finite(culprit.transform.position) && Finite(culprit.transform.rotation));

        Steps(300);
        foreach (var box in boxes)
        {
            Assert.True(Finite(box.position) && Finite(box.rotation) && Finite(box.velocity) && Finite(box.angularVelocity), box.name + " " + box.position);
            // Every column still stands: nothing sank, flew off or was dragged along.
            int level = box.name[^1] - '0';
            // The last character of the name gives the level: Box121 is level 1 and must stay
            // within 0.1 of 1.5.
            Assert.InRange(box.position.Y, 0.5f + level - 0.1f, 0.5f + level + 0.1f);
        }
        var reports = log.Where(e => e.Message.Contains("Stacks/Box121")).ToList();
        Assert.Single(reports);
        Assert.Equal(LogLevel.Error, reports[0].Level);
        // No other box may be reported, so the damage must not have spread through contacts with
        // its neighbours.
        Assert.DoesNotContain(log, e => e.Message.Contains("Stacks/Box") && !e.Message.Contains("Stacks/Box121"));
    }

    [Fact]
    public void Bodies_a_joint_spoils_inside_the_solver_rest_where_they_were_each_reported_once_while_the_stacks_go_on()
    {
        var boxes = Stacks(out _);
        // Both boxes stand at x = -4, clear of the columns that start at x = 0, so only the joint
        // links them to trouble.
        var left = Box(new Vector3(-4f, 0.5f, 0f), name: "Left");
        var right = Box(new Vector3(-4f, 0.5f, 1.2f), name: "Right");
        Steps(20);
        var log = CaptureLog();
        var at = (left.position, right.position);
        var joint = left.gameObject.AddComponent<FixedJoint>();
        joint.connectedBody = right;
        joint.autoConfigureConnectedAnchor = false;
        // The bad number sits in the joint, not in a body, so the bodies go bad only when the
        // solver works on the joint.
        joint.connectedAnchor = new Vector3(Nan, 0f, 0f);
        Steps(200);

        Assert.True(Vector3.Distance(at.Item1, left.position) < 0.05f && Vector3.Distance(at.Item2, right.position) < 0.05f, $"{left.position} {right.position}");
        // These two have no parent, so they are found by bare name; the spaces around it keep
        // other names from matching.
        Assert.Single(log, e => e.Message.Contains("of Left "));
        Assert.Single(log, e => e.Message.Contains("of Right "));
        foreach (var box in boxes)
        {
            int level = box.name[^1] - '0';
            Assert.InRange(box.position.Y, 0.5f + level - 0.1f, 0.5f + level + 0.1f);
        }
        Assert.DoesNotContain(log, e => e.Message.Contains("Stacks/Box"));
    }

    [Fact]
    public void A_body_spoilt_again_and_again_is_reported_only_the_first_time()
    {
        Stacks(out var culprit);
        Steps(20);
        var log = CaptureLog();
        for (int i = 0; i < 10; i++)
        {
            // Spoils the body afresh before each step, so ten separate recoveries must still leave
            // a single report.
            culprit.velocity = new Vector3(Nan, Nan, Nan);
            Steps(1);
        }
        Assert.Single(log, e => e.Message.Contains("Stacks/Box121"));
        Assert.True(Finite(culprit.position));
    }
}
