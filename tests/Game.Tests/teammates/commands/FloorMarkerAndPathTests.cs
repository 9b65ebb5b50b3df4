/*
 * Tests aiming a floor marker from a camera and dropping patrol or move points with it. The
 * constructor bakes a nav mesh from the floor alone, then adds the crate, the camera and a marker
 * wired by hand, which all the tests share. A test turns the camera with Aim and then either calls
 * Process on the marker or runs a frame so that a started handler moves it. Press joins those
 * steps with Activate, which adds a point or, once a path is finished, hands the points to the
 * teammate as a command. The tests read the result from the handler's path and line, the marker
 * and the teammate's current command.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Navigation;
using TestSupport;

namespace Game.Tests.teammates.commands;

public class FloorMarkerAndPathTests : GameFixture
{
    readonly Camera cam;
    readonly PathPointPreview marker;
    readonly Material bright = new(Color.white) { name = "Bright" };
    readonly Material dim = new(Color.grey) { name = "Dim" };

    public FloorMarkerAndPathTests()
    {
        Bodies.Floor(0f, new Vector3(12, 0.2f, 12));
        new GameObject("Nav").AddComponent<NavMeshSurface>().BuildNavMesh();
        // Put down after the bake: its top is no walking ground.
        Bodies.Block("Crate", new Vector3(3, 0.5f, 0), new Vector3(1, 1, 1));
        var eye = new GameObject("Eye");
        // The marker is given no camera reference in this setup, so the tag is what identifies
        // this one as the main camera.
        eye.tag = Camera.MainCameraTag;
        cam = eye.AddComponent<Camera>();
        eye.transform.position = new Vector3(0, 2, -2);

        var go = new GameObject("FloorMarker");
        var disc = new GameObject("Disc");
        disc.transform.SetParent(go.transform, false);
        disc.AddComponent<MeshFilter>();
        marker = go.AddComponent<PathPointPreview>();
        marker.meshRenderer = disc.AddComponent<MeshRenderer>();
        marker.availableMaterial = bright;
        marker.unavailableMaterial = dim;
        var controller = new AnimatorControllerAsset("Marker");
        // The marker reports walkable or not through this integer, which the aiming theory reads
        // back as 1 or 0.
        controller.AddParameter("State", AnimatorControllerParameterType.Int);
        controller.AddLayer("Base").AddState("Idle");
        controller.layers[0].defaultState = "Idle";
        marker.animator = go.AddComponent<Animator>();
        marker.animator.runtimeAnimatorController = controller;
        // Runs one frame with the marker fully wired, before a test touches it.
        Runtime.Frames(1);
    }

    /// <summary>
    /// Turns the camera from its fixed place at (0, 2, -2) towards a world point. The marker itself
    /// does not move until Process is called or a frame runs.
    /// </summary>
    void Aim(Vector3 at)
    {
        var t = cam.transform;
        t.rotation = QuaternionUtil.LookRotation(Vector3.Normalize(at - t.position));
        // The camera was turned through its transform, so physics is brought up to date before the
        // marker looks for what is aimed at.
        Physics.SyncTransforms();
    }

    /// <summary>
    /// Separates being shown from being walkable. The crate is centred at height 0.5 and is 1 high,
    /// so its top is at y = 1: the marker shows there but stays dim, while a floor point out of
    /// reach and the sky hide it.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, bool> Aims => new()
    {
        // what is aimed at (x, y, z), marker shown, walkable
        { "floor", 0f, 0f, 1f, true, true },
        { "crate top", 3f, 1f, 0f, true, false },
        { "floor beyond reach", 0f, 0f, 20f, false, false },
        { "sky", 0f, 8f, 4f, false, false },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_marker_follows_the_aim_bright_and_full_size_only_where_a_teammate_can_walk(string what, float x, float y, float z, bool shown, bool walkable)
    {
        // Starts from the opposite state, so the assertions below can pass only if Process really
        // changes it.
        marker.SetIsInAvailablePosition(!walkable);
        Aim(new Vector3(x, y, z));
        marker.Process();
        Assert.True(shown == marker.gameObject.activeSelf, what);
        Assert.Equal(walkable, marker.IsInAvailablePosition);
        Assert.Same(walkable ? bright : dim, marker.meshRenderer!.sharedMaterial);
        // The unavailable size is 85 percent of the full one: 0.5 * 0.85 = 0.425.
        Assert.Equal(walkable ? new Vector3(0.5f) : new Vector3(0.425f), marker.transform.localScale);
        Assert.Equal(walkable ? 1 : 0, marker.animator!.GetInteger("State"));
        // Position is compared only when the marker is shown, with 5 cm of tolerance for where the
        // aim meets the surface.
        if (shown) Assert.True(Vector3.Distance(new Vector3(x, y, z), marker.transform.position) < 0.05f, what + " at " + marker.transform.position);
    }

    Teammate Mate()
    {
        var teammate = new GameObject("Quabo").AddComponent<Teammate>();
        teammate.teamateID = "Quabo";
        return teammate;
    }

    /// <summary>
    /// Builds a patrol handler on the shared marker and starts it with a null argument, so it is
    /// already running when a test gets it.
    /// </summary>
    ApplyPathBehaviour Path()
    {
        var path = new GameObject("PatrolHandler").AddComponent<ApplyPathBehaviour>();
        path.commandID = "Patrol";
        path.analyticsID = "patrol";
        path.pathPointPreview = marker;
        path.StartBehaviour(null);
        return path;
    }

    /// <summary>Aims at a floor point, lets the handler follow it for a frame, and presses.</summary>
    bool Press(ApplyPathBehaviour path, Teammate? executer, float x, float z)
    {
        Aim(new Vector3(x, 0, z));
        // The handler moves the marker during the frame, so without this the press would use the
        // previous aim.
        Runtime.Frames(1);
        return path.Activate(executer, null, null);
    }

    [Fact]
    public void Each_press_drops_a_point_drawn_as_a_line_on_to_the_marker()
    {
        var path = Path();
        int changes = 0;
        path.onChanged += () => changes++;
        // False means that no command was issued. The point is dropped all the same, even with no
        // teammate to carry out the patrol.
        Assert.False(Press(path, null, 0, 1));
        Assert.False(Press(path, null, 2, 1));
        // Aims at a third place without pressing, so the line's end can be told apart from the
        // dropped points.
        Aim(new Vector3(2, 0, 3));
        Runtime.Frames(1);
        Assert.Equal(2, path.pathCount);
        Assert.Equal(2, changes);
        var line = path.line!;
        Assert.True(line.useWorldSpace);
        // Two dropped points plus the marker's own position give three line positions.
        Assert.Equal(3, line.positionCount);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 1), line.GetPosition(1)) < 0.05f);
        Assert.Equal(marker.transform.position, line.GetPosition(2));
        Assert.True(path.path.TrueForAll(p => p.gameObject.activeSelf));
    }

    [Fact]
    public void Aiming_back_at_the_first_point_snaps_onto_it_and_the_next_press_closes_a_loop_of_four()
    {
        var quabo = Mate();
        var path = Path();
        Press(path, quabo, 0, 0);
        Press(path, quabo, 2, 0);
        Press(path, quabo, 2, 2);
        var first = path.path[0];
        // About 0.18 from the first point at the origin: sqrt(0.15² + 0.1²). That is near enough
        // to snap, so the marker must land exactly on the point and not on the aim.
        Aim(new Vector3(0.15f, 0, 0.1f));
        Runtime.Frames(1);
        Assert.Equal(first.position, marker.transform.position);
        Assert.True(path.Activate(quabo, null, null));
        var points = quabo.currentCommand!.GetData<List<Transform>>()!;
        Assert.Equal(4, points.Count);
        // The loop is closed by repeating the first transform, not by making a fourth object at
        // the same place.
        Assert.Same(first, points[3]);
        // The points now belong to the command: they are hidden, and the handler's own list and
        // line are empty, ready for another path.
        Assert.True(points.TrueForAll(p => !p.gameObject.activeSelf));
        Assert.Equal(0, path.pathCount);
        Assert.Equal(0, path.line!.positionCount);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Path_done_held_finishes_an_open_path_of_two_or_more(int points, bool issued)
    {
        var quabo = Mate();
        var path = Path();
        // Drops points 2 apart along z, (0, 0) and then (0, 2), so a later point does not snap
        // onto the first.
        for (int i = 0; i < points; i++) Press(path, quabo, 0, i * 2);
        InputManager.SetButtonDown("PathDone");
        // With the button held, Activate finishes the path instead of adding to it. Two points
        // give a command with exactly two, and a single point gives no command and stays the sole
        // point.
        Assert.Equal(issued, path.Activate(quabo, null, null));
        InputManager.SetButtonUp("PathDone");
        Assert.Equal(issued ? points : 0, quabo.currentCommand?.GetData<List<Transform>>()?.Count ?? 0);
        Assert.Equal(issued ? 0 : points, path.pathCount);
    }

    [Fact]
    public void Cancel_takes_back_one_point_at_a_time_and_then_lets_the_selection_go()
    {
        var path = Path();
        Press(path, null, 0, 0);
        Press(path, null, 0, 2);
        // Keeps the object itself, because Cancel removes the point from the path list.
        var second = path.path[1].gameObject;
        Assert.False(path.Cancel());
        Runtime.Frames(1);
        Assert.False(EngineObject.IsAlive(second));
        Assert.Equal(1, path.pathCount);
        // One remaining point and the marker still make a line of two positions.
        Assert.Equal(2, path.line!.positionCount);
        Assert.False(path.Cancel());
        Assert.Equal(0, path.line.positionCount);
        // True comes back when there was no point left to take, which is how the caller learns
        // that the selection may end.
        Assert.True(path.Cancel());
    }

    [Fact]
    public void Stopping_the_handler_destroys_its_points_and_hides_the_marker()
    {
        var path = Path();
        Press(path, null, 0, 0);
        Press(path, null, 0, 2);
        // Copied before the stop, since stopping empties the handler's list.
        var points = path.path.Select(p => p.gameObject).ToArray();
        path.StopBehaviour();
        Runtime.Frames(1);
        Assert.All(points, p => Assert.False(EngineObject.IsAlive(p)));
        Assert.Equal(0, path.pathCount);
        Assert.False(marker.gameObject.activeSelf);
        Assert.False(path.running);
    }

    [Fact]
    public void Completion_destroys_the_patrol_points_and_the_move_marker()
    {
        var quabo = Mate();
        var path = Path();
        Press(path, quabo, 0, 0);
        Press(path, quabo, 2, 0);
        Press(path, quabo, 2, 2);
        Aim(new Vector3(0, 0, 0));
        Runtime.Frames(1);
        path.Activate(quabo, null, null);
        var patrol = quabo.currentCommand!;
        // The closed loop holds four entries but three objects, the first one twice, hence
        // Distinct.
        var points = patrol.GetData<List<Transform>>()!.Select(p => p.gameObject).Distinct().ToArray();
        patrol.Done();
        Runtime.Frames(1);
        Assert.All(points, p => Assert.False(EngineObject.IsAlive(p)));

        // The patrol handler lets go of the shared marker before the move handler takes it over.
        path.StopBehaviour();
        var move = new GameObject("MoveHandler").AddComponent<ApplyMTPBehaviour>();
        move.commandID = "MoveToPoint";
        move.pathPointPreview = marker;
        move.StartBehaviour(quabo);
        Aim(new Vector3(1, 0, 1));
        Runtime.Frames(1);
        Assert.True(move.CanUse(null, out var reason));
        Assert.Equal("", reason);
        int done = 0;
        // A move needs a single press: unlike the first patrol press, it issues its command at
        // once.
        Assert.True(move.Activate(quabo, null, () => done++));
        var target = quabo.currentCommand!.GetData<Transform>()!;
        Assert.False(target.gameObject.activeSelf);
        // The target is a separate object from the marker. It sits hidden at the same position
        // while the marker stays visible.
        Assert.Equal(marker.transform.position, target.position);
        Assert.True(marker.gameObject.activeSelf);
        quabo.currentCommand.Done();
        Runtime.Frames(1);
        Assert.False(EngineObject.IsAlive(target.gameObject));
        // The callback has run exactly once by the time the move is over.
        Assert.Equal(1, done);
    }
}
