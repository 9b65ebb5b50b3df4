/*
 * Starts the game, seats the player on the chair that faces a table, and checks the view while
 * seated, the view after standing up, and where the player ends up. Each test calls
 * SitOnTheChairAtTheTable first, which fills the fields that the rest of the test uses. Play then
 * queues mouse and key events for coming frames, and the test runs frames up to the moments
 * between them to take its readings. Frame counts in a test therefore have to match the offsets in
 * its script.
 */
using System.Numerics;
using Engine;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The first start's chair at its table, sat on and left as a player does it, with keys and mouse.</summary>
public class PlaySceneSeatTests : ScenesFixture
{
    /// <summary>
    /// These four are null until SitOnTheChairAtTheTable has run. The test framework makes a new
    /// instance for each test, so none carries over.
    /// </summary>
    GameObject player = null!;
    SitdownAbility sit = null!;
    Transform eye = null!;
    SitdownInterface chair = null!;

    void SitOnTheChairAtTheTable()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Runtime.Frames(10);
        player = GameObject.Find("Player")!;
        sit = player.GetComponent<SitdownAbility>()!;
        eye = player.GetComponentInChildren<Camera>()!.transform;
        // Single demands that exactly one seat has a table ahead; none or several would throw.
        chair = SitdownInterface.Instances.Single(s => TableAhead(s) != null);
        // One metre behind the seat, on the side away from the table, and half a metre below the
        // chair's origin.
        player.transform.position = chair.transform.position - chair.sitPoint!.forward - new Vector3(0f, 0.5f, 0f);
        Runtime.Frames(5);
        Assert.True(sit.InteractWith(chair, null));
        // The scripts steer the view by mouse, so the test goes on only when the camera script is
        // enabled.
        Runtime.FramesUntil(() => player.GetComponent<Demo_FirstPersonCamera>()!.enabled, 120);
        Runtime.Frames(5);
        Assert.Same(chair, sit.currentSeat);
    }

    /// <summary>The table standing within a metre ahead of the seat, if any.</summary>
    static BuildingPart? TableAhead(SitdownInterface seat)
    {
        // The table's centre must lie within 0.6 m of a point one metre ahead, measured flat, so
        // straight ahead it may be 0.4 to 1.6 m away.
        var ahead = seat.sitPoint!.position + seat.sitPoint.forward;
        foreach (var part in BuildingManager.Instance!.RegisteredBuildingParts)
            if (EngineObject.IsAlive(part) && part!.m_GeneralSettings.m_Identifier == "table"
                && Vector2.Distance(new Vector2(part.transform.position.X, part.transform.position.Z), new Vector2(ahead.X, ahead.Z)) < 0.6f)
                return part;
        return null;
    }

    /// <summary>Replays <paramref name="lines"/> (frame offsets from now, then the event) on the input devices.</summary>
    static void Play(params (int frame, string action)[] lines)
    {
        // The script counts in absolute frames, so the offsets are added to the current one: at
        // frame 700, offset 5 becomes 705.
        int now = Time.frameCount;
        var text = string.Join("\n", lines.Select(l => $"{now + l.frame} {l.action}"));
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse(text)));
    }

    /// <summary>
    /// Brings an angle to the range from -180 to 180, so that a turn to the left reads as negative:
    /// 340 gives 340 - 360 = -20.
    /// </summary>
    static float Signed(float a) => a - 360f * MathF.Round(a / 360f);

    [Fact]
    public void Seated_the_mouse_turns_the_view_alone_and_stops_at_the_seats_yaw_limit()
    {
        SitOnTheChairAtTheTable();
        var body = player.transform.rotation;
        // The pointer is brought to the middle while LeftAlt keeps the view still, then moved 100 px left and
        // 50 px up: at 0.1 a pixel and 2 degrees a unit, 20 degrees of yaw and 10 of pitch.
        Play((1, "key down LeftAlt"), (2, "mouse move 640 360"), (3, "key up LeftAlt"),
            (5, "mouse move 590 335"), (6, "mouse move 540 310"),
            (20, "mouse move 1540 310"));
        // Ten frames take in the moves at offsets 5 and 6 but stop short of the sweep at 20.
        Runtime.Frames(10);
        var e = eye.localEulerAngles;
        Assert.True(MathF.Abs(Signed(e.Y) + 20f) < 0.5f && MathF.Abs(Signed(e.X) + 10f) < 0.5f,
            $"the view turned to yaw {Signed(e.Y)}, pitch {Signed(e.X)}");
        Assert.True(Quaternion.Dot(body, player.transform.rotation) > 0.9999f, "the body turned");

        // A long sweep right stops at the limit.
        Runtime.Frames(15);
        // The sweep of 1000 px would add 200 degrees and take the yaw from -20 to 180, so a
        // reading near 90 can only come from the limit.
        Assert.InRange(Signed(eye.localEulerAngles.Y), 89.5f, 90.5f);
        Assert.True(Quaternion.Dot(body, player.transform.rotation) > 0.9999f, "the body turned");
        Assert.Same(chair, sit.currentSeat);
    }

    [Fact]
    public void Standing_up_after_looking_aside_keeps_the_view_where_it_looks()
    {
        SitOnTheChairAtTheTable();
        // 150 px to the left: 30 degrees.
        Play((1, "key down LeftAlt"), (2, "mouse move 640 360"), (3, "key up LeftAlt"), (5, "mouse move 490 360"),
            (20, "key down W"), (50, "key up W"));
        Runtime.Frames(10);
        // Read while still seated, after the mouse move at offset 5 and before W goes down at 20.
        var looking = eye.forward;
        Runtime.FramesUntil(() => sit.currentSeat == null, 120);
        Runtime.Frames(5);
        // A dot of 0.99 allows about 8 degrees. A view snapped back to straight ahead would be 30
        // degrees off, a dot of 0.87, and fail.
        Assert.True(Vector3.Dot(looking, eye.forward) > 0.99f, $"looked along {looking}, now along {eye.forward}");
    }

    [Fact]
    public void Holding_W_stands_the_player_up_beside_the_chair_and_never_through_the_table()
    {
        SitOnTheChairAtTheTable();
        var table = TableAhead(chair)!;
        var towardTable = table.transform.position - chair.transform.position;
        towardTable.Y = 0f;
        // The distance to the table's centre along the seat's forward, less 0.4 m for its near
        // edge: a table 1 m ahead begins at 0.6.
        float tableNear = Vector3.Dot(towardTable, chair.sitPoint!.forward) - 0.4f;

        Play((1, "key down W"), (150, "key up W"));
        Runtime.FramesUntil(() => sit.currentSeat == null, 120);
        // W stays down until offset 150, so these frames cover both the rest of the push toward
        // the table and the time after release.
        for (int i = 0; i < 150; i++)
        {
            Runtime.Frames(1);
            var along = Vector3.Dot(player.transform.position - chair.transform.position, chair.sitPoint.forward);
            Assert.True(along < tableNear, $"frame {i}: the player went {along} m ahead of the chair, the table begins at {tableNear}");
        }
        var capsule = player.GetComponent<CapsuleCollider>()!;
        var middle = player.transform.position + new Vector3(0f, capsule.center.Y, 0f);
        // The box is 2 cm narrower than the capsule on each side, so merely touching furniture
        // does not count as standing in it.
        Assert.True(UnstuckController.IsFreeSpot(middle, new Vector3(capsule.radius - 0.02f, 0.7f, capsule.radius - 0.02f), 1, player.transform),
            $"the player stands inside furniture at {player.transform.position}");
    }
}
