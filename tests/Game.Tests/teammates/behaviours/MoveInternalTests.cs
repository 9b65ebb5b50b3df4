/*
 * Walks a teammate across a flat floor with the real mover, from a command sent through
 * CommandsManager until it stands on the point. The walk on layer 0 holds the command, while the
 * movement layer on layer 1 works the mover and closes the last stretch after the movement's own
 * arrival. The floor is laid before the teammate is made, and the tests then count frames and
 * watch the distance, the watchdog stage or the log.
 */
using System.Numerics;
using Engine;
using Game.Tests.teammates.movement;
using static Game.Tests.teammates.movement.WalkerRig;

namespace Game.Tests.teammates.behaviours;

public class MoveInternalTests : GameFixture
{
    /// <summary>A walking teammate with the crew's walk to a point on layer 0 and the movement layer on layer 1.</summary>
    static Teammate Crewmate(Vector3 at)
    {
        var walker = Walker(at, "Teammate_Quabo");
        // The movement counts as arrived at this distance. The tests ask for 0.2, so the rest has
        // to come from the final approach.
        walker._checkDistance = 0.35f;
        var go = walker.gameObject;
        go.AddComponent<NPCDeviceInteraction>();
        var walk = go.AddComponent<TB_MoveToPoint>();
        walk.commandID = "MoveToPoint";
        walk.endless = true;
        walk._priority = 5;
        var layer1 = go.AddComponent<TB_MoveInternal>();
        layer1.layer = 1;
        layer1.moveToPoint = walker;
        // Added after the behaviours, so that they are already there when the teammate lists them.
        var teammate = go.AddComponent<Teammate>();
        teammate.teamateID = "Quabo";
        Runtime.Frame();
        return teammate;
    }

    /// <summary>
    /// Asserts that the command was accepted, so a refused one fails here and not later as a walk
    /// that never ends.
    /// </summary>
    static void Send(Teammate teammate, Transform point)
        => Assert.True(CommandsManager.Instance!.ExecuteCommand("MoveToPoint", teammate, null, point, null));

    [Fact]
    public void A_walk_ends_on_the_point_and_a_second_point_is_walked_to_at_once_without_the_watchdog()
    {
        FlatFloor();
        var teammate = Crewmate(new Vector3(-3, 0, 0));
        var first = Marker(new Vector3(1, 0, 1));
        Send(teammate, first);
        // Running out of frames does not fail by itself. The distance check after the next thirty
        // frames does that, and also shows that the teammate stays on the point.
        Runtime.FramesUntil(() => Flat(teammate.transform.position, first.position) <= 0.2f, 600);
        Runtime.Frames(30);
        // The final approach took it from the movement's arrival onto the point; the mover is free again.
        Assert.InRange(Flat(teammate.transform.position, first.position), 0f, 0.2f);
        Assert.Null(teammate.character!.targetPosition);

        var second = Marker(new Vector3(1, 0, -3));
        Send(teammate, second);
        int frames = 0;
        // Stepped by hand because the watchdog stage must be 0 in every frame, not just at the
        // end. A walk that never arrives leaves the count at 600, outside the range below.
        for (; frames < 600 && Flat(teammate.transform.position, second.position) > 0.2f; frames++)
        {
            Runtime.Frame();
            Assert.Equal(0, teammate.watchdogStage);
        }
        // Four metres at a walk, well inside the three seconds after which the watchdog would have restarted it.
        Assert.InRange(frames, 1, 250);
        Assert.Equal("MoveToPoint", teammate.currentCommandID);
    }

    [Fact]
    public void A_point_handed_over_during_a_walk_is_walked_to_straight_away()
    {
        FlatFloor();
        var teammate = Crewmate(Vector3.Zero);
        var first = Marker(new Vector3(8, 0, 0));
        Send(teammate, first);
        Runtime.Frames(60);
        var second = Marker(new Vector3(-2, 0, 3));
        Send(teammate, second);
        float closestToFirst = float.MaxValue;
        int frames = 0;
        for (; frames < 600 && Flat(teammate.transform.position, second.position) > 0.2f; frames++)
        {
            Runtime.Frame();
            closestToFirst = MathF.Min(closestToFirst, Flat(teammate.transform.position, first.position));
            Assert.Equal(0, teammate.watchdogStage);
        }
        Assert.InRange(frames, 1, 300);
        // The first point is 8 away, so staying over 5 from it means that less than 3 of that way
        // was walked before the turn.
        Assert.True(closestToFirst > 5f, $"came within {closestToFirst} of the first point");
    }

    [Fact]
    public void The_final_approach_writes_its_waiting_line_at_most_twice_a_second()
    {
        FlatFloor();
        var teammate = Crewmate(Vector3.Zero);
        teammate.character!.enabled = false;
        var lines = new List<int>();
        void Listen(LogEntry e) { if (e.Message.StartsWith("[Stuck] [Quabo] ДОВОРОТ")) lines.Add(e.Frame); }
        // The switch is static and is put back in the finally block, or later tests would log as
        // well.
        MoveToPoint.logStuck = true;
        EngineLog.MessageLogged += Listen;
        try
        {
            // 0.3 away: within the movement's reach at once, so only the approach is left, which the switched-off
            // mover never closes.
            Send(teammate, Marker(new Vector3(0.3f, 0, 0)));
            Runtime.Frames(60);
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
            MoveToPoint.logStuck = false;
        }
        Assert.InRange(lines.Count, 2, 3);
        // Half a second is 30 frames at sixty a second, and 29 leaves one frame for rounding.
        Assert.True(lines[1] - lines[0] >= 29);
        // The approach has not given up: the mover still holds the marker as its target.
        Assert.Equal(new Vector3(0.3f, 0, 0), teammate.character.targetPosition);
    }
}
