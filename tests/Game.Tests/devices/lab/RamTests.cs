/*
 * Checks a hanging ram: the backward push of a use, the kick on the return swing, the damped stop,
 * the lean of the beam, the ropes and the place where a teammate stands. Rig() builds the frame,
 * hinge and beam with real physics and hands them to the Ram component. A use through OnInteract
 * sets active and kick; kickReady follows once the hinge is seen moving backwards, and the kick is
 * spent on the way forward. With canDeactivate set, a second use starts the stopping phase
 * instead, which works through the hinge limits.
 */
using System.Numerics;
using _Game.Scripts.Items;
using Engine;
using Engine.Effects;

namespace Game.Tests.Devices.Lab;

public class RamTests : GameFixture
{
    /// <summary>A frame on a still body and a 40 kg beam hanging 1.6 m under its hinge, swinging along X.</summary>
    static Ram Rig(bool canDeactivate = true)
    {
        var frame = new GameObject("Frame");
        var still = frame.AddComponent<Rigidbody>();
        still.isKinematic = true;
        var post = new GameObject("FramePost");
        post.transform.SetParent(frame.transform, false);
        post.transform.localPosition = new Vector3(-0.9f, 1.2f, 0.4f);
        post.AddComponent<BoxCollider>().size = new Vector3(0.1f, 2.4f, 0.1f);

        var pivot = new GameObject("Pivot");
        pivot.transform.SetParent(frame.transform, false);
        pivot.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        var body = pivot.AddComponent<Rigidbody>();
        body.mass = 40f;
        var joint = pivot.AddComponent<HingeJoint>();
        joint.connectedBody = still;
        // The anchor lies 1.6 m above the pivot at 0.8 m, which puts the hinge at 2.4 m, level
        // with the top of the post.
        joint.anchor = new Vector3(0f, 1.6f, 0f);
        joint.axis = Vector3.UnitZ;
        joint.limits = new JointLimits { min = -30f, max = 30f };
        joint.useLimits = true;
        var beam = new GameObject("Beam");
        beam.transform.SetParent(pivot.transform, false);
        var shape = beam.AddComponent<CapsuleCollider>();
        shape.direction = 0;
        shape.radius = 0.18f;
        shape.height = 2.4f;

        var ram = post.AddComponent<Ram>();
        ram.pivot = pivot.transform;
        ram.ram = beam.transform;
        ram.rb = body;
        ram.joint = joint;
        ram.canDeactivate = canDeactivate;
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.55f : 0.55f;
            var top = new GameObject("Top" + i);
            top.transform.SetParent(frame.transform, false);
            top.transform.localPosition = new Vector3(x, 2.4f, 0f);
            var bottom = new GameObject("Bottom" + i);
            // The lower rope ends are children of the beam and move with it, while the upper ends
            // stay with the frame.
            bottom.transform.SetParent(beam.transform, false);
            bottom.transform.localPosition = new Vector3(x, 0.16f, 0f);
            (i == 0 ? ram.ropePoints1 : ram.ropePoints2).AddRange(new[] { top.transform, bottom.transform });
        }
        Runtime.Frames(2);
        return ram;
    }

    /// <summary>
    /// Speed of the body along the beam's own right axis: positive is forward, negative is the
    /// backward swing.
    /// </summary>
    static float Along(Ram ram) => Vector3.Dot(ram.rb!.velocity, ram.ram!.right);

    [Fact]
    public void A_use_swings_the_beam_back_reads_as_a_negative_hinge_speed_and_kicks_it_on_the_way_forward()
    {
        var ram = Rig();
        ram.OnInteract(null);
        Assert.True(ram.active && ram.kick && !ram.kickReady);
        Assert.Equal(-3f, Along(ram), 2);
        Runtime.Frames(2);
        // The body hangs below a hinge turning about Z, so moving towards -X means a negative
        // turn: -3 m/s at 1.6 m is about -1.9 rad/s.
        Assert.True(ram.joint!.velocity < 0f, $"hinge speed {ram.joint.velocity}");
        Assert.True(ram.kickReady);

        float fastest = 0f;
        for (int i = 0; i < 120 && ram.kick; i++)
        {
            Runtime.Frames(1);
            fastest = MathF.Max(fastest, Along(ram));
        }
        // One more frame is sampled after the loop so that the speed given by the kick is counted
        // even if it shows only after the flag is cleared.
        Runtime.Frames(1);
        fastest = MathF.Max(fastest, Along(ram));
        Assert.False(ram.kick);
        // A pendulum pushed back at 3 m/s returns with no more than about that speed, so more than
        // 8 m/s can only come from the kick.
        Assert.True(fastest > 8f, $"forward at only {fastest} m/s");
    }

    /// <summary>
    /// The beam already moves forward at 2 m/s, so the use marks the ram active but leaves both the
    /// velocity and the kick flag untouched.
    /// </summary>
    [Fact]
    public void A_use_while_the_beam_already_moves_forward_gives_no_push_but_counts_as_active()
    {
        var ram = Rig();
        ram.rb!.velocity = ram.ram!.right * 2f;
        ram.OnInteract(null);
        Assert.True(ram.active);
        Assert.False(ram.kick);
        Assert.Equal(2f, Along(ram), 2);
    }

    [Fact]
    public void Without_deactivation_every_use_with_no_kick_pending_pushes_again()
    {
        var ram = Rig(canDeactivate: false);
        ram.OnInteract(null);
        ram.OnInteract(null);
        Assert.True(ram.active);
        // The second use found a kick pending: the beam keeps the first push only.
        Assert.Equal(-3f, Along(ram), 2);
        // Clearing the flag and the speed by hand stands for a finished kick, after which the next
        // use must push from rest to -3 m/s again.
        ram.kick = false;
        ram.rb!.velocity = Vector3.Zero;
        ram.OnInteract(null);
        Assert.True(ram.active && ram.kick);
        Assert.Equal(-3f, Along(ram), 2);
    }

    [Fact]
    public void A_second_use_narrows_the_limits_from_the_hinges_own_to_about_zero_then_gives_back_thirty_degrees()
    {
        var ram = Rig();
        ram.OnInteract(null);
        Runtime.Frames(30);
        Assert.True(ram.active, $"stopped by itself: stopping {ram.stopping}, angle {ram.pivot!.localEulerAngles.Z}");
        ram.OnInteract(null);
        Assert.False(ram.active);
        Assert.True(ram.stopping);
        // The hinge's own 30 degrees are remembered when stopping begins, since the live limits
        // are about to be narrowed.
        Assert.Equal(30f, ram.targetJointLimits.max);

        float narrowest = float.MaxValue;
        int frames = 0;
        // The loop ends when the ram reports that it has stopped. The cap of 600 frames keeps a
        // ram that never stops from hanging the test, and the check after the loop then fails.
        while (ram.stopping && frames++ < 600)
        {
            Runtime.Frames(1);
            narrowest = MathF.Min(narrowest, ram.joint!.limits.max);
        }
        Assert.False(ram.stopping);
        Assert.InRange(narrowest, 0f, 0.05f);
        Assert.Equal((-30f, 30f), (ram.joint!.limits.min, ram.joint.limits.max));
        // Between half a second and about 3.3 s at 60 frames a second, so the stop is neither
        // instant nor endless.
        Assert.InRange(frames, 30, 200);
    }

    /// <summary>
    /// No frame runs here, so the beam stays at the bottom and only the hinge speed varies: 0 is
    /// refused, 5 degrees a second accepted and 20 refused. The body takes radians, hence the
    /// conversion.
    /// </summary>
    [Fact]
    public void The_stop_test_wants_the_bottom_and_a_slow_hinge_but_not_a_still_one()
    {
        var ram = Rig();
        ram.rb!.angularVelocity = Vector3.Zero;
        Assert.Equal(0f, ram.joint!.velocity);
        Assert.False(ram.IsSlowDown());
        ram.rb.angularVelocity = new Vector3(0f, 0f, 5f * MathF.PI / 180f);
        Assert.True(ram.IsSlowDown());
        ram.rb.angularVelocity = new Vector3(0f, 0f, 20f * MathF.PI / 180f);
        Assert.False(ram.IsSlowDown());
    }

    /// <summary>
    /// With a lean of 5 degrees at a threshold of 45, a swing of 20 gives a counter-turn of about
    /// -17.78 and a lean of 2.22. At 70 the counter-turn stays at -40, which leaves 30. A swing of
    /// 340 is first normalised to -20.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 5f * 20f / 45f)]
    [InlineData(-20f, -5f * 20f / 45f)]
    [InlineData(45f, 5f)]
    [InlineData(-45f, -5f)]
    [InlineData(70f, 30f)]
    [InlineData(-70f, -30f)]
    [InlineData(340f, -5f * 20f / 45f)]
    public void The_beam_leans_in_proportion_to_the_swing_up_to_max_incline_at_the_threshold(float swing, float tilt)
    {
        // The beam's world lean is the swing plus its own counter-turn; beyond the threshold the counter-turn stops growing.
        float lean = Ram.Normalize(swing) + Ram.BeamAngle(swing, 5f, 45f);
        Assert.Equal(tilt, lean, 3);
    }

    [Fact]
    public void The_ropes_are_two_lines_through_their_points()
    {
        var ram = Rig();
        ram.OnInteract(null);
        // The frames let the beam swing away from rest, so the exact comparison below shows that
        // the lines follow the moving points.
        Runtime.Frames(10);
        foreach (var (name, points) in new[] { ("Line1", ram.ropePoints1), ("Line2", ram.ropePoints2) })
        {
            var line = ram.transform.Find(name)!.GetComponent<LineRenderer>()!;
            Assert.Equal((points.Count, 0.06f, 5, 5, true), (line.positionCount, line.startWidth, line.numCapVertices, line.numCornerVertices, line.useWorldSpace));
            for (int i = 0; i < points.Count; i++) Assert.Equal(points[i].position, line.GetPosition(i));
        }
    }

    [Fact]
    public void A_teammate_stands_at_the_interact_point_when_no_walkable_point_is_near_and_uses_it()
    {
        var ram = Rig();
        // Without an interactPoint the ram's own position is the answer; once one is set, its
        // position is returned instead.
        Assert.Equal(ram.transform.position, ram.GetInteractPoint(new Vector3(0f, 0f, -5f)));
        var spot = new GameObject("Spot").transform;
        spot.position = new Vector3(1f, 0f, -2f);
        ram.interactPoint = spot;
        Assert.Equal(spot.position, ram.GetInteractPoint(new Vector3(0f, 0f, -5f)));
        Assert.Equal(["Use"], ram.ApplicableCommands);
        Assert.True(((ISkipPhysicsSwitching)ram).IgnoreColliders);
    }
}
