/*
 * Tests the watchdog that notices a teammate standing still when it should move and steps in
 * harder after each 3 seconds. Stalled builds one that accepts a walk command but has no body to
 * carry it out, Send issues the command, and Lines collects the watchdog's log messages while
 * frames run at 60 per second. Stage 1 revives movement and restarts behaviours, stage 2 also
 * drops the command, and stage 3 warps a teammate that is off the mesh. The last two tests cover a
 * stale sitting mark and the way Warp suspends smoothing.
 */
using System.Numerics;
using Engine;
using Engine.Characters;
using Game.Tests.teammates.movement;
using static Game.Tests.teammates.movement.WalkerRig;

namespace Game.Tests.teammates;

public class WatchdogTests : GameFixture
{
    /// <summary>A teammate that walks to a point through its movement layer but has no body to move it: it stays put.</summary>
    static Teammate Stalled(Vector3 at)
    {
        var go = new GameObject("Teammate_Quabo");
        go.transform.position = at;
        go.AddComponent<NPCDeviceInteraction>();
        var move = go.AddComponent<MoveToPoint>();
        var walk = go.AddComponent<TB_MoveToPoint>();
        walk.commandID = "MoveToPoint";
        walk.endless = true;
        walk._priority = 5;
        var layer1 = go.AddComponent<TB_MoveInternal>();
        // Movement sits on its own layer, so it can run beside the walk command's behaviour on
        // layer 0.
        layer1.layer = 1;
        layer1.moveToPoint = move;
        // Added after the behaviours, so that they are already on the object when the teammate
        // wakes.
        var teammate = go.AddComponent<Teammate>();
        teammate.teamateID = "Quabo";
        Runtime.Frame();
        return teammate;
    }

    /// <summary>
    /// Asserting acceptance keeps a refused command from passing for a stall.
    /// </summary>
    static void Send(Teammate teammate, Transform point)
        => Assert.True(CommandsManager.Instance!.ExecuteCommand("MoveToPoint", teammate, null, point, null));

    static List<string> Lines(Action run)
    {
        var lines = new List<string>();
        void Listen(LogEntry e) { if (e.Message.StartsWith("[Stuck] Quabo не сдвинулся")) lines.Add(e.Message); }
        EngineLog.MessageLogged += Listen;
        // The event is static, so the listener must come off even when run throws, or it would
        // keep listening during later tests.
        try { run(); }
        finally { EngineLog.MessageLogged -= Listen; }
        return lines;
    }

    /// <summary>
    /// At 3 s a stage, 3.2 s (192 frames) passes one limit and 6.2 s (372 frames) passes two, which
    /// costs the command. A target 0.3 m away counts as reached, so even 10 s of standing there is
    /// no stall.
    /// </summary>
    public static TheoryData<string, float, float, int, bool> Stalls => new()
    {
        // case, target distance, seconds held, stage reached, command kept
        { "close enough", 0.3f, 10f, 0, true },
        { "one stall", 5f, 3.2f, 1, true },
        { "two stalls", 5f, 6.2f, 2, false },
    };

    [Theory]
    [MemberData(nameof(Stalls))]
    public void A_teammate_held_in_place_while_it_should_walk_is_recovered_in_rising_stages(string _, float distance, float seconds, int stage, bool kept)
    {
        FlatFloor();
        var teammate = Stalled(Vector3.Zero);
        Send(teammate, Marker(new Vector3(distance, 0, 0)));
        var lines = Lines(() => Runtime.Frames((int)(seconds * 60)));
        Assert.Equal(stage, teammate.watchdogStage);
        Assert.Equal(kept, teammate.currentCommandID == "MoveToPoint");
        // Only the stage that drops the command speaks up unasked.
        Assert.Equal(stage >= 2 ? 1 : 0, lines.Count);
        if (stage == 2) Assert.EndsWith("Попытка 2: движение оживлено, поведения перезапущены, команда сброшена", lines[0]);
    }

    [Fact]
    public void The_first_stall_is_written_only_with_stuck_logging_on()
    {
        FlatFloor();
        var teammate = Stalled(Vector3.Zero);
        Send(teammate, Marker(new Vector3(5, 0, 0)));
        // A static switch, hence the finally that turns it off again for other tests.
        MoveToPoint.logStuck = true;
        try
        {
            // 190 frames are about 3.17 s, just past the first limit and well short of the second.
            var lines = Lines(() => Runtime.Frames(190));
            Assert.Equal(["[Stuck] Quabo не сдвинулся за 3 с, хотя должен был идти. Попытка 1: движение оживлено, поведения перезапущены"], lines);
        }
        finally { MoveToPoint.logStuck = false; }
    }

    [Fact]
    public void Moving_a_fifth_of_a_metre_while_expected_to_clears_the_stage()
    {
        FlatFloor();
        var teammate = Stalled(Vector3.Zero);
        Send(teammate, Marker(new Vector3(5, 0, 0)));
        Runtime.Frames(190);
        Assert.Equal(1, teammate.watchdogStage);
        // A shift of 0.25 m exceeds the 0.2 m that counts as movement.
        teammate.transform.position += new Vector3(0.25f, 0, 0);
        Runtime.Frames(2);
        Assert.Equal(0, teammate.watchdogStage);
        // The timer starts over too: after two frames it can hold only a few hundredths of a
        // second.
        Assert.True(teammate.watchdogTimer < 0.1f);
    }

    [Fact]
    public void A_falling_teammate_that_does_not_move_counts_as_stalled_without_a_target()
    {
        FlatFloor();
        var teammate = Stalled(Vector3.Zero);
        // No command is sent; the falling flag alone makes the watchdog expect movement.
        teammate.Context.falling = true;
        Runtime.Frames(185);
        Assert.Equal(1, teammate.watchdogStage);
    }

    [Fact]
    public void The_third_stall_warps_a_teammate_off_the_mesh_back_onto_it()
    {
        FlatFloor();
        // Starts 0.6 m above the floor, too high to count as standing on the mesh.
        var teammate = Stalled(new Vector3(0, 0.6f, 0));
        var point = Marker(new Vector3(5, 0, 0));
        Send(teammate, point);
        Runtime.Frames(370);
        Assert.Equal(2, teammate.watchdogStage);
        // Stage 2 dropped the command, so it is sent again to make movement expected. The stage is
        // kept, and 185 more frames (3.08 s) lead to stage 3.
        Send(teammate, point);
        var lines = new List<string>();
        // Takes every message, because the warp line begins differently from the one Lines filters
        // for.
        void Listen(LogEntry e) => lines.Add(e.Message);
        EngineLog.MessageLogged += Listen;
        try { Runtime.Frames(185); }
        finally { EngineLog.MessageLogged -= Listen; }
        Assert.Equal(3, teammate.watchdogStage);
        Assert.Contains(lines, l => l.StartsWith("[Stuck] Quabo разошёлся с навмешем, переносим с "));
        // Height returns to the floor while X stays at 0, so the warp goes to the mesh below and
        // not towards the target.
        Assert.InRange(teammate.transform.position.Y, -0.05f, 0.15f);
        Assert.Equal(0f, teammate.transform.position.X, 1);
    }

    [Fact]
    public void A_teammate_marked_sitting_without_a_running_seat_behaviour_is_stood_up_and_its_movement_revived()
    {
        var teammate = Stalled(Vector3.Zero);
        teammate.moveToPoint!.SetActive(false);
        // Movement is blocked in three separate ways, and standing up has to undo each of them.
        teammate.moveToPoint.paused = true;
        teammate.moveToPoint.navigator.disable = true;
        // Only the mark is set, with no seat behaviour running; that mismatch is what the next
        // frame must correct.
        teammate.Context.sitting = true;
        Runtime.Frame();
        Assert.False(teammate.Context.sitting);
        Assert.True(teammate.moveToPoint.isActive);
        Assert.False(teammate.moveToPoint.paused);
        Assert.False(teammate.moveToPoint.navigator.disable);
    }

    [Fact]
    public void A_warp_switches_smooth_following_off_until_the_navigator_has_moved_its_agent_there()
    {
        FlatFloor();
        var walker = Walker(Vector3.Zero);
        var teammate = walker.gameObject.AddComponent<Teammate>();
        teammate.teamateID = "Quabo";
        Runtime.Frame();
        var character = walker.GetComponent<CharacterThirdPerson>()!;
        var animation = walker.GetComponentInChildren<CharacterAnimationThirdPerson>()!;
        // Confirms that smoothing starts out on; otherwise finding it off after the warp would
        // prove nothing.
        Assert.True(character.smoothPhysics);

        teammate.Warp(new Vector3(5, 0, 2), Quaternion.Identity);
        Assert.False(character.smoothPhysics);
        Assert.False(animation.smoothFollow);
        // The warp stays pending here until the navigator handles it. Once the position is
        // cleared, smoothing may return.
        Assert.Equal(new Vector3(5, 0, 2), walker.navigator.warpPosition);
        Runtime.Frames(2);
        Assert.Null(walker.navigator.warpPosition);
        Assert.True(character.smoothPhysics);
        Assert.True(animation.smoothFollow);
        Assert.InRange(Flat(walker.navigator.agent!.nextPosition, new Vector3(5, 0, 2)), 0f, 0.1f);
    }
}
