/*
 * Checks how placed wire points are joined into wires, how nearby points of different wires
 * connect, and how a signal travels through the resulting network. The constructor builds a
 * manager, placer, camera, wire manager and a post carrying a WirePoint for every test, and leaves
 * the placer in PLACE mode. Place then adds posts, which extend the current wire until FinishWire
 * ends it. Tests read wiresMap and connectedPoints for the structure, and use Signals with
 * SendSignal to see which points are reached.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Game.Tests.Building.Package;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Placer;

namespace Game.Tests.Devices.Wires;

public class WiresTests : GameFixture
{
    readonly BuildingManager manager;
    readonly BuildingPlacer placer;
    readonly WiresManager wires;
    readonly BuildingPart post;
    readonly Transform cam;

    public WiresTests()
    {
        manager = PartKit.Manager();
        placer = new GameObject("Placer").AddComponent<BuildingPlacer>();
        cam = new GameObject("Camera").transform;
        cam.position = new Vector3(0f, 10f, 0f);
        var line = new GameObject("WireLine");
        line.SetActive(false);
        var go = new GameObject("WiresManager");
        // The object stays inactive until its fields are set, so the component is first enabled
        // with its placer, camera and line template in place.
        go.SetActive(false);
        wires = go.AddComponent<WiresManager>();
        wires.buildingPlacer = placer;
        wires.cam = cam;
        wires.lineRendererTemplate = line.AddComponent<LineRenderer>();
        go.SetActive(true);
        post = PartKit.Template("wire_post", new Vector3(0.2f, 1f, 0.2f));
        var point = new GameObject("Point");
        point.transform.SetParent(post.transform, false);
        // The point sits 1.2 above the post's base, so wires between posts on the ground run at y
        // 1.2.
        point.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        point.AddComponent<WirePoint>();
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, false);
        Runtime.Frames(1);
    }

    WirePoint Place(float x, float z = 0f, float y = 0f)
    {
        var part = manager.PlaceBuildingPart(post, new Vector3(x, y, z), Vector3.Zero, Vector3.One)!;
        // Signals reports points by this name, so posts need different coordinates for the
        // distinct counts to mean anything.
        part.name = $"Post{x}_{z}_{y}";
        return part.GetComponentInChildren<WirePoint>()!;
    }

    /// <summary>
    /// Passing through NONE ends the current wire, and returning to PLACE lets later points be
    /// joined and connected again. Calling this between two placements therefore puts them on
    /// separate wires.
    /// </summary>
    void FinishWire()
    {
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, false);
        Runtime.Frames(1);
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, false);
        Runtime.Frames(1);
    }

    /// <summary>
    /// Returns a live list: names are appended as signals arrive, in delivery order and with
    /// repeats kept, so a point reached twice shows up as an extra entry.
    /// </summary>
    static List<string> Signals(params WirePoint[] points)
    {
        var heard = new List<string>();
        foreach (var p in points) p.onSignal += () => heard.Add(p.transform.parent!.name);
        return heard;
    }

    [Fact]
    public void Parts_placed_one_after_another_make_one_wire_with_a_named_line_and_its_log()
    {
        var log = CaptureLog();
        var a = Place(0f);
        var b = Place(2f);
        var c = Place(4f);
        var wire = wires.wiresMap[a];
        Assert.Same(wire, wires.wiresMap[c]);
        Assert.Equal(new[] { a, b, c }, wire.wirePoints);
        Assert.Equal("Wire", wire.lineRenderer!.name);
        // The template object is inactive, so the wire's own line has to be switched on.
        Assert.True(wire.lineRenderer.gameObject.activeSelf);
        // Each segment contributes 10 positions and the line begins with the first point itself: 2
        // segments give 2 * 10 + 1 = 21.
        Assert.Equal(21, wire.lineRenderer.positionCount);
        Assert.Contains(log, l => l.Message == "Add point to wire Point 3");
        Assert.Contains(log, l => l.Message.StartsWith("Now wire have "));
    }

    [Fact]
    public void Leaving_to_none_after_placing_finishes_the_wire_and_the_next_point_starts_another()
    {
        var a = Place(0f);
        Place(2f);
        FinishWire();
        var c = Place(4f);
        Assert.NotSame(wires.wiresMap[a], wires.wiresMap[c]);
        Assert.Equal(2, EngineObject.FindObjectsByType<LineRenderer>().Count(l => l.name == "Wire"));
    }

    [Fact]
    public void Points_within_a_tenth_are_connected_both_ways_so_a_signal_reaches_the_other_wire()
    {
        var a = Place(0f);
        var b = Place(2f);
        FinishWire();
        // This point lies 0.05 from b, inside the reach of 0.1, but belongs to a new wire.
        var c = Place(2.05f);
        var d = Place(5f);
        Assert.Contains(b, c.connectedPoints);
        Assert.Contains(c, b.connectedPoints);
        Assert.DoesNotContain(d, b.connectedPoints);
        var heard = Signals(a, b, c, d);
        // The signal runs from a to b along the first wire, crosses to c through the connection,
        // and reaches d along the second wire.
        wires.SendSignal(new List<WirePoint> { a });
        Assert.Equal(4, heard.Count);
        Assert.Equal(4, heard.Distinct().Count());
    }

    [Fact]
    public void Outside_placing_nothing_is_connected()
    {
        Place(0f);
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.EDIT, false);
        // The distance of 0.05 would connect the points in PLACE mode, so the empty list is due to
        // EDIT mode.
        var b = Place(0.05f);
        Assert.Empty(b.connectedPoints);
    }

    [Fact]
    public void A_network_with_a_cycle_reaches_every_point_once()
    {
        var a = Place(0f);
        var b = Place(2f);
        FinishWire();
        var c = Place(2f, z: 0.05f);
        var d = Place(0f, z: 0.05f);
        // a-b wire, c-d wire, b~c and d~a coincide: a loop.
        Assert.Contains(a, d.connectedPoints);
        var heard = Signals(a, b, c, d);
        // The start point is given twice, so the signal must cope with duplicates in its input as
        // well as with the loop.
        wires.SendSignal(new List<WirePoint> { c, c });
        Assert.Equal(4, heard.Count);
        Assert.Equal(4, heard.Distinct().Count());
    }

    [Fact]
    public void A_signal_sent_from_a_handler_skips_the_points_still_being_delivered()
    {
        var a = Place(0f);
        var b = Place(2f);
        int aHeard = 0, bHeard = 0;
        bool resent = false;
        a.onSignal += () =>
        {
            aHeard++;
            // The handler resends only on its first call, which keeps the test finite if a were
            // ever delivered again.
            if (resent) return;
            resent = true;
            wires.SendSignal(new List<WirePoint> { a });
        };
        b.onSignal += () => bHeard++;
        wires.SendSignal(new List<WirePoint> { a });
        // The inner signal skips a, still being delivered, but ends b's delivery before the outer one reaches it.
        Assert.Equal(1, aHeard);
        // One delivery comes from the inner signal and one from the outer. The set of points in
        // progress must be empty afterwards, or later signals would skip whatever stayed in it.
        Assert.Equal(2, bHeard);
        Assert.Empty(wires.processingPoints);
    }

    [Fact]
    public void A_segment_lies_over_the_surface_the_camera_saw_raised_a_little_along_its_normal()
    {
        // A slab between the camera and the straight way: the wire is laid on its top.
        var slab = new GameObject("Slab");
        slab.transform.position = new Vector3(1f, 1.5f, 0f);
        slab.AddComponent<BoxCollider>().size = new Vector3(4f, 0.2f, 4f);
        Runtime.Frames(1);
        var a = Place(0f, z: 3f);
        var b = Place(2f, z: 3f);
        // A segment is stored under the point where it ends, so b's entry holds the stretch from a
        // to b.
        var data = wires.wiresMap[b].linePoints[b];
        Assert.Equal(10, data.positions.Count);
        // The way runs at y 1.2 along z 3, where the rays pass beside the slab (it covers z up to 2).
        // Halfway nothing lies behind the way, so the straight position stands.
        var middle = data.positions[4];
        Assert.Equal(Vector3.Lerp(a.position, b.position, 0.5f), middle);
        FinishWire();
        var c = Place(0f, z: 0f, y: 0f);
        var d = Place(2f, z: 0f, y: 0f);
        var over = wires.wiresMap[d].linePoints[d].positions;
        // Under the slab: every ray from the camera stops on its top at 1.6, and the wire lies 0.02 above it.
        Assert.All(over, p => Assert.Equal(1.62f, p.Y, 3));
        // This is the share of the ray from the camera at y 10 down to the wire at y 1.2 that is
        // covered when it meets the slab's top: 8.4 / 8.8, about 0.955. X shrinks by the same
        // share, so the last position lands at about 1.909 instead of 2. The lift of 0.02 is
        // straight up and leaves X alone.
        float t = (10f - 1.6f) / (10f - 1.2f);
        for (int k = 0; k < 10; k++) Assert.Equal((k + 1) / 10f * 2f * t, over[k].X, 3);
        // The line opens with the first point's own position, which belongs to no segment.
        Assert.Equal(a.position, wires.wiresMap[b].LinePositions()[0]);
    }

    /// <summary>
    /// The first point left in a wire has no segment, since segments are keyed by their end.
    /// Removing point 0 therefore also drops the segment of point 1, while removing point 1 makes
    /// point 2's segment start at point 0.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2 }, new[] { 2 })]
    [InlineData(1, new[] { 0, 2 }, new[] { 2 })]
    [InlineData(2, new[] { 0, 1 }, new[] { 1 })]
    public void Removing_a_point_keeps_the_others_joined_segment_by_segment(int removed, int[] left, int[] withSegments)
    {
        var log = CaptureLog();
        var points = new[] { Place(0f), Place(2f), Place(4f) };
        var wire = wires.wiresMap[points[0]];
        EngineObject.Destroy(points[removed].transform.parent!.gameObject);
        Runtime.Frames(1);
        Assert.Equal(left.Select(i => points[i]), wire.wirePoints);
        Assert.Equal(withSegments.Select(i => points[i]).ToHashSet(), wire.linePoints.Keys.ToHashSet());
        foreach (var i in withSegments)
            Assert.Same(wire.wirePoints[wire.wirePoints.IndexOf(points[i]) - 1], wire.linePoints[points[i]].prevPoint);
        // Two points remain in each case, so one segment of 10 positions plus the starting point
        // gives 11.
        Assert.Equal(11, wire.lineRenderer!.positionCount);
        // The number in the message is how many points are left, not which one was removed.
        Assert.Contains(log, l => l.Message == "Remove point from wire Point 2");
        Assert.False(wires.wiresMap.ContainsKey(points[removed]));
    }

    [Fact]
    public void Removing_the_only_point_destroys_the_line_and_the_next_point_starts_a_new_wire()
    {
        var a = Place(0f);
        var line = wires.wiresMap[a].lineRenderer!;
        EngineObject.Destroy(a.transform.parent!.gameObject);
        Runtime.Frames(1);
        Assert.False(line);
        // Both references must be dropped with the wire, or the next placed point would be joined
        // to something already destroyed.
        Assert.Null(wires.currentWire);
        Assert.Null(wires.lastPoint);
        var b = Place(2f);
        Assert.Single(wires.wiresMap[b].wirePoints);
    }

    [Fact]
    public void A_destroyed_point_no_longer_carries_a_signal_to_parts_joined_only_through_it()
    {
        var a = Place(0f);
        // Finishing after each post keeps the three on separate wires, so only connections can
        // carry the signal between them.
        FinishWire();
        var b = Place(0.05f);
        FinishWire();
        var c = Place(0.02f, z: 0.05f);
        // a~b, b~c, and a~c too (all within 0.1): move c away from a's reach by joining it only through b.
        a.connectedPoints.Remove(c);
        c.connectedPoints.Remove(a);
        var heard = Signals(a, c);
        EngineObject.Destroy(b.transform.parent!.gameObject);
        Runtime.Frames(1);
        // The destroyed b is still listed by a, so it is the signal itself that must refuse to
        // pass through it to c.
        Assert.Contains(b, a.connectedPoints);
        wires.SendSignal(new List<WirePoint> { a });
        Assert.Equal(new[] { a.transform.parent!.name }, heard);
    }

    [Fact]
    public void Points_enabled_while_a_load_runs_join_no_wire_but_are_registered()
    {
        // The flag is static and outlives this test, so the finally block resets it even when an
        // assertion fails.
        SaveController.IsLoading = true;
        try
        {
            var a = Place(0f);
            var b = Place(2f);
            // During a load the points are recorded in the points collection but get no wire, and
            // no current wire is left for a later point to continue.
            Assert.Empty(wires.wiresMap);
            Assert.Contains(a, wires.points);
            Assert.Contains(b, wires.points);
            Assert.Null(wires.currentWire);
        }
        finally { SaveController.IsLoading = false; }
    }

    [Fact]
    public void A_manager_without_its_template_warns_once_and_still_joins_and_signals()
    {
        wires.lineRendererTemplate = null;
        var log = CaptureLog();
        var a = Place(0f);
        var b = Place(2f);
        // Two points are placed but only one warning may appear.
        Assert.Single(log, l => l.Level == LogLevel.Warning && l.Message.Contains("line template"));
        var heard = Signals(a, b);
        // Joining does not depend on the drawn line: the signal still goes from a to b although no
        // line object exists.
        wires.SendSignal(new List<WirePoint> { a });
        Assert.Equal(2, heard.Count);
        Assert.DoesNotContain(EngineObject.FindObjectsByType<LineRenderer>(), l => l.name == "Wire");
    }

    [Fact]
    public void The_tumbler_sends_a_signal_into_its_point_that_fires_a_detonator_down_the_wire()
    {
        var tumbler = new GameObject("Tumbler").AddComponent<Tumbler>();
        var a = Place(0f);
        tumbler.connectionPoint = a;
        var b = Place(2f);
        int fired = 0;
        // A counter on b takes the detonator's place: one interaction at a must reach the far end
        // of the wire exactly once.
        b.onSignal += () => fired++;
        tumbler.OnInteract(null);
        Assert.Equal(1, fired);
    }
}
