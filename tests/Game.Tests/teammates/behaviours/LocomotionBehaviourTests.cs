/*
 * Drives the walking behaviours of a teammate: patrol, walk to a point, follow and random walk. A
 * test sends a Command whose ID matches the behaviour's, runs frames and reads the point that the
 * behaviour puts in Context.targetPoint. Where arrival matters, the test sets the teammate's
 * position onto that point itself, so the order of the points can be checked without real walking
 * time. The end of a command shows in currentCommand, onDone and Context.invalidCondition.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.teammates.behaviours;

public class LocomotionBehaviourTests : GameFixture
{
    /// <summary>A teammate with the given behaviours on layer 0 (added before the teammate so it lists them).</summary>
    static (Teammate teammate, T behaviour) With<T>(string command, bool endless = false) where T : TeammateBehaviour
    {
        var go = new GameObject("Teammate_Quabo");
        var child = new GameObject(typeof(T).Name);
        child.transform.SetParent(go.transform, false);
        var b = child.AddComponent<T>();
        // Must equal the ID of the command sent later, as this is what ties the command to the
        // behaviour.
        b.commandID = command;
        b.endless = endless;
        b._priority = 1;
        go.AddComponent<NPCDeviceInteraction>();
        go.AddComponent<MoveToPoint>();
        var teammate = go.AddComponent<Teammate>();
        teammate.teamateID = "Quabo";
        // One frame lets the new components start up before a test sends a command.
        Runtime.Frame();
        return (teammate, b);
    }

    /// <summary>
    /// Places one point per number on the X axis, in the order given. No numbers give an empty
    /// list.
    /// </summary>
    static List<Transform> Points(params float[] xs)
    {
        var list = new List<Transform>();
        for (int i = 0; i < xs.Length; i++)
        {
            var p = new GameObject("P" + i).transform;
            p.position = new Vector3(xs[i], 0, 0);
            list.Add(p);
        }
        return list;
    }

    /// <summary>Runs frames, putting the teammate on its target point as soon as it has one, and answers the x of
    /// each distinct target in the order handed out.</summary>
    static List<float> Visits(Teammate teammate, int frames)
    {
        var seen = new List<float>();
        Transform? last = null;
        int since = 0;
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame();
            var target = teammate.Context.targetPoint;
            // Frames without a target change neither last nor since, so a gap between two points
            // adds no visit.
            if (target == null) continue;
            // A new target is recorded at once. The same target is looked at again only after more
            // than three frames: since is 1 after the recording frame and reaches 4 three frames
            // later, so the fourth frame after it can record a second visit.
            if (!ReferenceEquals(target, last) || since > 3)
            {
                // A repeated target counts only if the teammate is still standing on it.
                if (!ReferenceEquals(target, last) || Vector3.Distance(teammate.transform.position, target.position) < 0.01f)
                    seen.Add(target.position.X);
                last = target;
                since = 0;
            }
            // Putting the teammate on the point makes the behaviour see an arrival in a later
            // frame and hand out the next point.
            teammate.transform.position = target.position;
            since++;
        }
        return seen;
    }

    static Command Patrol(List<Transform> path)
    {
        var c = new Command("Patrol", null);
        c.SetData(path);
        return c;
    }

    /// <summary>
    /// At the last point the walk turns back without visiting it twice: 0, 5, 10 goes on with 5, 0
    /// and then 5 again.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 5, 10 }, new float[] { 0, 5, 10, 5, 0, 5 })]
    [InlineData(new float[] { 0, 5 }, new float[] { 0, 5, 0, 5 })]
    public void An_open_patrol_walks_its_points_back_and_forth(float[] xs, float[] expected)
    {
        var (teammate, _) = With<TB_Patrol>("Patrol");
        // Starts well away from the points, so the first one is not already reached when the
        // command comes.
        teammate.transform.position = new Vector3(-20, 0, 0);
        teammate.ExecuteCommand(Patrol(Points(xs)), false);
        var seen = Visits(teammate, 40);
        // Forty frames can yield more visits than the row lists, so only the first ones are
        // compared.
        Assert.Equal(expected, seen.Take(expected.Length));
        Assert.Equal("Patrol", teammate.currentCommand?.commandID);
    }

    [Fact]
    public void A_closed_patrol_walks_round_visiting_its_repeated_end_point()
    {
        var (teammate, patrol) = With<TB_Patrol>("Patrol");
        // The last point lies 0.1 from the first, which makes the path a closed one. It still
        // keeps its own index, 3.
        var path = Points(0, 5, 10, 0.1f);
        teammate.ExecuteCommand(Patrol(path), false);
        // These frames only get the patrol going, so the order recorded below may begin at any
        // index.
        for (int i = 0; i < 30; i++)
        {
            Runtime.Frame();
            if (teammate.Context.targetPoint is { } t) teammate.transform.position = t.position;
        }
        var order = new List<int>();
        for (int i = 0; i < 40 && order.Count < 6; i++)
        {
            Runtime.Frame();
            // Notes an index only when it changes, since the patrol can stay on one for several
            // frames.
            if (order.Count == 0 || order[^1] != patrol.pointInd) order.Add(patrol.pointInd);
            if (teammate.Context.targetPoint is { } t) teammate.transform.position = t.position;
        }
        // Going round, index 3 is followed by (3 + 1) % 4 = 0. A patrol that turned back would
        // give 2 there and fail.
        for (int i = 1; i < order.Count; i++) Assert.Equal((order[i - 1] + 1) % 4, order[i]);
    }

    [Fact]
    public void An_interrupted_patrol_of_the_same_command_goes_on_with_the_next_point()
    {
        var (teammate, patrol) = With<TB_Patrol>("Patrol");
        var command = Patrol(Points(0, 5, 10, 15));
        teammate.ExecuteCommand(command, false);
        while (patrol.pointInd < 2)
        {
            Runtime.Frame();
            // The teammate is moved only while the index is below 2. Once it turns 2 the teammate
            // is left at the point before, so the patrol is stopped on its way to point 2.
            if (patrol.pointInd < 2 && teammate.Context.targetPoint is { } t) teammate.transform.position = t.position;
        }
        // Restarted while walking to point 2.
        patrol.StopBehaviour(false);
        patrol.StartBehaviour();
        Runtime.Frame();
        // Point 2 was the target when the patrol stopped, so the restart takes index 3, at x = 15,
        // and does not begin again at 0.
        Assert.Equal(3, patrol.pointInd);
        Assert.Equal(15f, teammate.Context.targetPoint!.position.X);
    }

    /// <summary>
    /// Three ways to have no usable path: a list with nothing in it, no data set at all, and a
    /// single transform where a list is expected. The text only names the row.
    /// </summary>
    public static TheoryData<string, Action<Command>> BadPayloads => new()
    {
        { "empty", c => c.SetData(new List<Transform>()) },
        { "missing", _ => { } },
        { "wrong kind", c => c.SetData(new GameObject("Lone").transform) },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void A_patrol_without_points_is_a_lost_action_and_throws_nothing(string _, Action<Command> fill)
    {
        var (teammate, patrol) = With<TB_Patrol>("Patrol");
        var command = new Command("Patrol", null);
        fill(command);
        int errors = 0;
        // Counts errors and exceptions alike, so an exception logged on top of the one expected
        // entry would make it two.
        void Count(LogEntry e) { if (e.Level is LogLevel.Error or LogLevel.Exception) errors++; }
        EngineLog.MessageLogged += Count;
        try
        {
            teammate.ExecuteCommand(command, false);
            for (int i = 0; i < 10; i++) Runtime.Frame();
        }
        finally { EngineLog.MessageLogged -= Count; }
        Assert.True(teammate.Context.invalidCondition);
        Assert.Null(teammate.currentCommand);
        Assert.False(patrol.running);
        Assert.Equal(1, errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_walk_to_a_point_keeps_its_command_only_while_endless(bool endless)
    {
        var (teammate, _) = With<TB_MoveToPoint>("MoveToPoint", endless);
        var target = Points(3)[0];
        var command = new Command("MoveToPoint", null);
        command.SetData(target);
        bool done = false;
        command.onDone += () => done = true;
        teammate.ExecuteCommand(command, false);
        for (int i = 0; i < 5; i++)
        {
            Runtime.Frame();
            if (teammate.Context.targetPoint is { } t) teammate.transform.position = t.position;
        }
        // An endless walk keeps its command after arrival and never reports it done. Otherwise the
        // command is dropped and onDone has fired within the five frames.
        Assert.Equal(endless, teammate.currentCommand == command);
        Assert.Equal(!endless, done);
        if (endless) Assert.Same(target, teammate.Context.targetPoint);
    }
}

/// <summary>
/// Covers the two behaviours that need more than the common set-up: following runs with the mover
/// set inactive, and the random walk needs a reference to the mover and a point of interest to go
/// to.
/// </summary>
public class FollowAndRandomWalkTests : GameFixture
{
    [Fact]
    public void The_follow_point_stays_while_the_object_is_within_a_tenth_more_than_the_distance_and_ends_two_short()
    {
        var go = new GameObject("Teammate_Quabo");
        var child = new GameObject("Follow");
        child.transform.SetParent(go.transform, false);
        var follow = child.AddComponent<TB_Follow>();
        follow.commandID = "Follow";
        follow.endless = true;
        go.AddComponent<NPCDeviceInteraction>();
        go.AddComponent<MoveToPoint>().IsActiveMoving = false;
        var teammate = go.AddComponent<Teammate>();
        Runtime.Frame();
        var leader = new GameObject("Leader").transform;
        leader.position = new Vector3(10, 0, 0);
        var command = new Command("Follow", null);
        command.SetData(leader);
        teammate.ExecuteCommand(command, false);
        Runtime.Frame();
        var point = teammate.Context.targetPoint!;
        Assert.Equal("TargetPoint", point.gameObject.name);
        // The leader stands at 10 and the point stops two short of it, at 8.
        Assert.Equal(8f, point.position.X, 3);

        // The point is now 2.19 from the leader, inside the limit of 2 plus a tenth, 2.2, so it
        // stays. At 10.3 the gap is 2.3, and the point is placed anew at 10.3 - 2 = 8.3.
        leader.position = new Vector3(10.19f, 0, 0);
        Runtime.Frame();
        Assert.Equal(8f, point.position.X, 3);
        leader.position = new Vector3(10.3f, 0, 0);
        Runtime.Frame();
        Assert.Equal(8.3f, point.position.X, 3);

        teammate.Stop();
        Runtime.Frame();
        // The follow point is an object of its own, apart from the leader, and must go when the
        // behaviour stops.
        Assert.False(EngineObject.IsAlive(point.gameObject));
    }

    [Fact]
    public void A_random_walk_holds_its_point_and_a_new_target_for_the_movement_leaves_it_held()
    {
        // The list is static, so points left by other tests could otherwise be picked in place of
        // this one.
        PointOfInterest.allPoints.Clear();
        var poi = new GameObject("Spot");
        poi.transform.position = new Vector3(0.02f, 0, 0);
        var point = poi.AddComponent<PointOfInterest>();
        var go = new GameObject("Teammate_Quabo");
        go.transform.position = new Vector3(-3, 0, 0);
        var child = new GameObject("RandomWalk");
        child.transform.SetParent(go.transform, false);
        var walk = child.AddComponent<TB_RandomWalk>();
        walk.commandID = "RandomWalk";
        go.AddComponent<NPCDeviceInteraction>();
        var move = go.AddComponent<MoveToPoint>();
        walk.moveToPoint = move;
        var teammate = go.AddComponent<Teammate>();
        Runtime.Frame();
        teammate.ExecuteCommand(new Command("RandomWalk", null), false);
        Runtime.Frame();
        Assert.Same(walk, point.occupant);
        // The only point there is has an occupant, so a search among vacant points finds none.
        Assert.Null(PointOfInterest.GetRandom(onlyVacant: true));

        // Another target drops the callback that would free the point.
        move.SetTargetPoint(new GameObject("Elsewhere").transform, null);
        teammate.Stop();
        // More than three seconds of frames, so that a late release of the point would show.
        for (int i = 0; i < 200; i++) Runtime.Frame();
        Assert.Same(walk, point.occupant);
    }
}
