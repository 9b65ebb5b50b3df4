/*
 * Checks how a platform reports its motion, holds its riders, follows a target and is driven back
 * and forth by a mover. Platform() builds a kinematic body at the origin; riders are put straight
 * into objectsOnPlatform, passed to the trigger methods by hand, or left to rest on it through
 * physics. The trigger and Disable tests read their results without running a frame, while the
 * motion tests move a transform and step frames to see what follows.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Lab;

public class MovingPlatformTests : GameFixture
{
    /// <summary>
    /// Keeps the deltas passed to Moved and ignores being given a platform, so its own transform is
    /// never parented or shifted while the moves are counted.
    /// </summary>
    sealed class Recorder : MovingPlatformTarget
    {
        public readonly List<(Vector3 pos, Vector3 rot)> moves = new();
        public override void Moved(Vector3 deltaPos, Vector3 deltaRot) => moves.Add((deltaPos, deltaRot));
        public override void SetCurrentPlatform(MovingPlatform? platform) { }
    }

    static MovingPlatform Platform(string name = "Platform")
    {
        var go = new GameObject(name);
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 0.2f, 2f);
        return go.AddComponent<MovingPlatform>();
    }

    [Fact]
    public void Each_step_tells_every_rider_the_move_and_the_turn_in_degrees()
    {
        var platform = Platform();
        Runtime.Frames(2);
        var rider = new GameObject("Rider").AddComponent<Recorder>();
        var collider = rider.gameObject.AddComponent<BoxCollider>();
        // Listing the rider directly leaves trigger detection out, so the test depends only on the
        // per-frame report.
        platform.objectsOnPlatform[collider] = rider;
        platform.transform.SetPositionAndRotation(new Vector3(0.5f, 0f, 0f), QuaternionUtil.Euler(0f, 10f, 0f));
        Runtime.Frames(1);
        platform.transform.position = new Vector3(0.5f, 0.25f, 0f);
        Runtime.Frames(1);
        // One entry per frame is expected, each measured from the pose of the frame before: the
        // second move is 0.25 m up, not the whole offset from the origin, and its turn is zero
        // because the rotation was left alone.
        Assert.Equal(2, rider.moves.Count);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), Round(rider.moves[0].pos));
        Assert.Equal(new Vector3(0f, 10f, 0f), Round(rider.moves[0].rot));
        Assert.Equal(new Vector3(0f, 0.25f, 0f), Round(rider.moves[1].pos));
        Assert.Equal(Vector3.Zero, Round(rider.moves[1].rot));

        // A disabled platform reports nothing even when it is moved 3 m, so the count stays at
        // two.
        platform.Disable(true);
        platform.transform.position = new Vector3(3f, 0f, 0f);
        Runtime.Frames(3);
        Assert.Equal(2, rider.moves.Count);
    }

    /// <summary>
    /// Three decimals remove the float noise of turning a quaternion back into degrees, so that
    /// vectors can be compared exactly.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    /// <summary>
    /// The rider stays in objectsOnPlatform while the platform is disabled, which is how enabling
    /// can parent it again without a new trigger event. Only the exit takes it off the list.
    /// </summary>
    [Fact]
    public void Disable_unparents_every_rider_and_enable_parents_them_again()
    {
        var platform = Platform();
        var a = new GameObject("A").AddComponent<MovingPlatformTarget>();
        a.root = a.transform;
        var ca = a.gameObject.AddComponent<BoxCollider>();
        ca.isTrigger = true;
        platform.OnTriggerEnter(ca);
        Assert.Same(platform.transform, a.transform.parent);
        platform.Disable(true);
        Assert.Null(a.transform.parent);
        platform.Disable(false);
        Assert.Same(platform.transform, a.transform.parent);
        platform.OnTriggerExit(ca);
        Assert.Null(a.transform.parent);
        Assert.Empty(platform.objectsOnPlatform);
    }

    [Fact]
    public void Entering_while_disabled_lists_the_rider_without_parenting_and_an_unlisted_exit_does_nothing()
    {
        var platform = Platform();
        platform.Disable(true);
        var a = new GameObject("A").AddComponent<MovingPlatformTarget>();
        a.root = a.transform;
        var ca = a.gameObject.AddComponent<BoxCollider>();
        platform.OnTriggerEnter(ca);
        Assert.Single(platform.objectsOnPlatform);
        Assert.Null(a.transform.parent);
        // This collider has no MovingPlatformTarget, so neither its exit nor its entry may change
        // the list, which still holds the one rider.
        var stranger = new GameObject("B").AddComponent<BoxCollider>();
        platform.OnTriggerExit(stranger);
        platform.OnTriggerEnter(stranger);
        Assert.Single(platform.objectsOnPlatform);
    }

    [Fact]
    public void A_platform_following_a_target_copies_its_pose_and_never_collides_with_it()
    {
        var target = new GameObject("Target");
        target.transform.position = new Vector3(0f, 1f, 0f);
        var targetCollider = target.AddComponent<BoxCollider>();
        var targetBody = target.AddComponent<Rigidbody>();
        targetBody.isKinematic = true;
        var platform = Platform();
        platform.target = target.transform;
        Runtime.Frames(2);
        // The ignored pair lets the platform take the target's exact place without the two
        // colliders pushing each other apart.
        Assert.True(Physics.GetIgnoreCollision(platform.GetComponent<BoxCollider>()!, targetCollider));
        target.transform.SetPositionAndRotation(new Vector3(2f, 1f, 3f), QuaternionUtil.Euler(0f, 45f, 0f));
        Runtime.Frames(1);
        Assert.Equal(new Vector3(2f, 1f, 3f), platform.transform.position);
        Assert.Equal(45f, QuaternionUtil.ToEuler(platform.transform.rotation).Y, 2);
    }

    [Fact]
    public void A_mover_swings_between_minus_and_plus_range_taking_two_seconds_to_the_first_turn()
    {
        var platform = Platform();
        var mover = platform.gameObject.AddComponent<PlatformMover>();
        mover.range = new Vector3(0f, 0f, 2f);
        mover.speed = 1f;
        Runtime.Frames(1);
        int turnFrame = -1;
        float min = 0f, max = 0f;
        // Ten seconds hold both ends of the swing: at 1 m/s the platform is at +2 after about 2 s
        // and at -2 after about 6 s.
        for (int i = 1; i <= 60 * 10; i++)
        {
            Runtime.Frames(1);
            float z = platform.transform.position.Z;
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
            // Only the first frame with a negative direction is kept. If no turn came, turnFrame
            // would stay -1 and fail the range check below.
            if (turnFrame < 0 && mover.direction < 0) turnFrame = i;
        }
        Assert.InRange(turnFrame / 60f, 1.95f, 2.1f);
        Assert.InRange(max, 1.98f, 2.05f);
        Assert.InRange(min, -2.05f, -1.98f);
        Assert.Equal(0f, platform.transform.position.X);
    }

    /// <summary>
    /// The range is left unset. Thirty frames run, yet Assert.Single allows only one warning that
    /// names the object, so it must not be repeated every frame.
    /// </summary>
    [Fact]
    public void A_mover_without_a_range_warns_and_stays_still()
    {
        var platform = Platform();
        var mover = platform.gameObject.AddComponent<PlatformMover>();
        var log = CaptureLog();
        Runtime.Frames(30);
        Assert.Single(log, l => l.Level == LogLevel.Warning && l.Message.Contains("Platform"));
        Assert.Equal(Vector3.Zero, platform.transform.position);
    }

    [Fact]
    public void A_rider_standing_on_a_swinging_platform_is_carried_by_its_velocity()
    {
        var platform = Platform();
        platform.gameObject.AddComponent<PlatformMover>().range = new Vector3(3f, 0f, 0f);
        var box = new GameObject("Box");
        // With a half height of 0.25 m the box starts exactly on the platform's top face at 0.1 m.
        // It has no MovingPlatformTarget, so it is not carried by parenting.
        box.transform.position = new Vector3(0f, 0.35f, 0f);
        box.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        box.AddComponent<Rigidbody>().mass = 1f;
        Runtime.Frames(90);
        Assert.True(box.transform.position.X > 0.8f, $"the box stays at {box.transform.position}");
        // The box may slip, but its centre must stay within 0.6 m of the platform's, well inside
        // the platform's half width of 1 m.
        Assert.InRange(box.transform.position.X - platform.transform.position.X, -0.6f, 0.6f);
    }
}
