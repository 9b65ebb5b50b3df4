/*
 * Checks how poses are read, written and applied when a dummy is put on a chair. DummyPoseTests
 * works on a small hand-made hierarchy and needs no physics. DummySeaterTests builds a floor, a
 * dummy with a recorded base pose and a chair with a socket in its constructor, then raises the
 * socket's or the placer's events and looks at the thigh's angle, the mass and the seat. Each test
 * runs a frame before raising an event, so that the components have started.
 */
using System.Numerics;
using Engine;
using Engine.Animation.Humanoid;
using Trellmark.Features.Runtime.Buildings.Placer;
using Trellmark.Features.Runtime.Buildings.Socket;
using static Game.Tests.Devices.Impacts.DummyRig;

namespace Game.Tests.Devices.Impacts;

public class DummyPoseTests : GameFixture
{
    /// <summary>
    /// Parents without keeping the world position, so a new node sits at its parent's origin with
    /// zero local values.
    /// </summary>
    static Transform Node(string name, Transform? parent)
    {
        var t = new GameObject(name).transform;
        if (parent != null) t.SetParent(parent, false);
        return t;
    }

    [Fact]
    public void A_pose_is_read_breadth_first_and_written_by_name_the_later_of_two_alike_winning_and_unknown_names_skipped()
    {
        var root = Node("Root", null);
        var arm = Node("Arm", root);
        var leg = Node("Leg", root);
        // Two nodes share the name Hand on purpose: reading has to list both, and writing has to
        // choose one.
        var armHand = Node("Hand", arm);
        var legHand = Node("Hand", leg);
        arm.localPosition = new Vector3(1f, 0f, 0f);

        var pose = new GameObject("Pose").AddComponent<DummyPose>();
        pose.dummyRoot = root;
        pose.ReadPose();
        // Both children of the root come before either hand. A depth-first walk would give Root,
        // Arm, Hand, Leg, Hand.
        Assert.Equal(new[] { "Root", "Arm", "Leg", "Hand", "Hand" }, pose.bones.Select(b => b.boneName));
        Assert.Equal(new Vector3(1f, 0f, 0f), pose.bones[1].position);

        // Replaces what was read, so only Hand and the unknown Tail are written, and Arm has to
        // keep its position.
        pose.bones = new()
        {
            new DummyPose.BoneSettings { boneName = "Hand", position = new Vector3(0f, 2f, 0f), rotation = new Vector3(0f, 0f, 30f) },
            new DummyPose.BoneSettings { boneName = "Tail", position = new Vector3(9f, 9f, 9f) },
        };
        pose.WritePose();

        // The single Hand entry goes to the later hand in reading order, the leg's, while the
        // arm's stays at zero.
        Assert.Equal(Vector3.Zero, armHand.localPosition);
        Assert.Equal(new Vector3(0f, 2f, 0f), legHand.localPosition);
        Assert.Equal(30f, legHand.localEulerAngles.Z, 3);
        Assert.Equal(new Vector3(1f, 0f, 0f), arm.localPosition);
    }
}

public class DummySeaterTests : GameFixture
{
    readonly Dummy dummy;
    readonly BuildingPart part;
    readonly SitdownInterface seat;
    readonly BuildingSocket socket;
    readonly DummySeater seater;
    readonly DummyPose sitting;

    public DummySeaterTests()
    {
        TestSupport.Bodies.Floor(0f, null);
        dummy = Build(new Vector3(0f, 0f, 3f), 10f);
        part = dummy.gameObject.AddComponent<BuildingPart>();
        var standing = dummy.gameObject.AddComponent<DummyPose>();
        standing.dummyRoot = dummy.dummyRootBone;
        // Read before anything bends the dummy, so the base pose holds a thigh pitch of 0, the
        // value expected after leaving the socket.
        standing.ReadPose();
        dummy.basePose = standing;

        seat = Game.Tests.Devices.Seats.SeatRig.Chair(Vector3.Zero);
        var socketObject = new GameObject("DummySocket");
        socketObject.transform.SetParent(seat.parent, false);
        socket = socketObject.AddComponent<BuildingSocket>();
        sitting = new GameObject("Sitting").AddComponent<DummyPose>();
        // Only the thigh is listed, so its pitch alone tells the sitting pose from the base pose.
        sitting.bones.Add(new DummyPose.BoneSettings { boneName = HumanoidBones.LeftUpperLeg, rotation = new Vector3(-88f, 0f, 0f) });
        seater = seat.parent!.gameObject.AddComponent<DummySeater>();
        seater.socket = socket;
        seater.seat = seat;
        seater.pose = sitting;
        seater.massScale = 0.5f;
        seater.ignoreColliders.AddRange(seat.parent.GetComponentsInChildren<Collider>());
    }

    float ThighPitch => Signed(dummy.transform.FindDeep(HumanoidBones.LeftUpperLeg)!.localEulerAngles.X);

    /// <summary>
    /// Brings an angle from 0 to 360 into the range -180 to 180, so that a thigh at -88 degrees,
    /// read back as 272, gives 272 - 360 = -88.
    /// </summary>
    static float Signed(float a) => a > 180f ? a - 360f : a;

    [Fact]
    public void Snapping_into_the_socket_shows_the_sitting_pose_and_leaving_it_the_base_pose()
    {
        Runtime.Frames(1);
        socket.OnSnap!.Invoke(part);
        Assert.Equal(-88f, ThighPitch, 1);
        socket.OnUnSnap!.Invoke(part);
        Assert.Equal(0f, ThighPitch, 1);
    }

    [Fact]
    public void A_dummy_placed_on_the_seaters_socket_is_posed_lightened_seated_and_clear_of_the_chair()
    {
        // The placer has to exist before the frame runs, so that it is there when the seater
        // starts.
        var placer = new GameObject("Placer").AddComponent<BuildingPlacer>();
        Runtime.Frames(1);
        var thigh = Limb(dummy, HumanoidBones.LeftUpperLeg);
        // Kept before the placement, since the seater scales the mass by 0.5 and the check needs
        // the full value.
        float mass = thigh.mass;

        placer.OnPlacingBuildingPartOnSocketEvent.Invoke(part, socket);

        Assert.Equal(-88f, ThighPitch, 1);
        Assert.Equal(mass * 0.5f, thigh.mass, 4);
        Assert.Same(dummy, seat.sitter);
        Assert.Same(seat, dummy.currentSeat);
        foreach (var chairCollider in seater.ignoreColliders)
            Assert.True(Physics.GetIgnoreCollision(chairCollider, thigh.GetComponent<Collider>()!));

        // The checks above see the pose as it was written. These frames let physics act on it, and
        // the thigh may drift 10 degrees either way from -88.
        Runtime.Frames(20);
        Assert.InRange(ThighPitch, -98f, -78f); // held by the stiff joints, not put back by physics

        dummy.ForceStandUp();
        Assert.Null(seat.sitter);
    }

    [Fact]
    public void Placements_on_other_sockets_are_not_the_seaters_business()
    {
        var placer = new GameObject("Placer").AddComponent<BuildingPlacer>();
        var other = new GameObject("Other Socket").AddComponent<BuildingSocket>();
        Runtime.Frames(1);
        var thigh = Limb(dummy, HumanoidBones.LeftUpperLeg);
        float mass = thigh.mass;

        // The same part on a socket the seater doesn't own: mass, seat and pose must all stay as
        // they were.
        placer.OnPlacingBuildingPartOnSocketEvent.Invoke(part, other);

        Assert.Equal(mass, thigh.mass);
        Assert.Null(seat.sitter);
        Assert.Equal(0f, ThighPitch, 1);
    }

    [Fact]
    public void The_dummy_of_a_part_is_looked_up_once_also_when_there_is_none()
    {
        var crate = new GameObject("Crate").AddComponent<BuildingPart>();
        Assert.Same(dummy, seater.FindDummy(part));
        Assert.Null(seater.FindDummy(crate));
        // The crate gains a Dummy only after the first lookup found none. The second lookup still
        // gives null because the miss itself is stored in dummiesMap under the crate.
        crate.gameObject.AddComponent<Dummy>();
        Assert.Null(seater.FindDummy(crate));
        Assert.True(seater.dummiesMap.ContainsKey(crate));
    }
}
