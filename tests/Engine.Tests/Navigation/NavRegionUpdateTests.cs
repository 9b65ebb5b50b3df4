/*
 * Checks how a NavMeshSurface renews its mesh while the game runs, by region or as a whole.
 * UpdateNavMesh hands back an operation at once, and the new navMeshData replaces the old when a
 * later frame runs, so the tests pump frames before they look at the result. They also pin what
 * happens when requests overlap, when a whole bake comes in between, and when the surface is
 * switched off. The outcome is read through the surface's data and through the static NavMesh
 * queries.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavRegionUpdateTests : NavFixture
{
    /// <summary>
    /// Keyed by tile so two meshes compare tile by tile whatever their order; the polygon arrays
    /// are kept by reference, which the identity check on untouched tiles relies on.
    /// </summary>
    static Dictionary<long, NavPoly[]> TilesOf(NavMeshData d) => d.Tiles.ToDictionary(t => t.Key, t => t.Polys);

    [Fact]
    public void A_box_placed_and_removed_changes_only_the_tiles_it_touches()
    {
        Floor(20f);
        var surface = Bake();
        var before = TilesOf(surface.navMeshData!);
        var region = new Bounds(new Vector3(4.5f, 0.5f, 4.5f), Vector3.One);
        // The same region goes to the update, so these keys are the tiles it may rebuild.
        var touched = NavMeshSurface.RegionTiles(surface.navMeshData!.Config, region).Select(t => NavTileKey.Of(t.Item1, t.Item2)).ToHashSet();

        var box = Block("Placed", region.center, region.size);
        FramesUntilDone(surface.UpdateNavMesh(region));
        var placed = TilesOf(surface.navMeshData!);
        Assert.False(NavMesh.SamplePosition(new Vector3(4.5f, 0f, 4.5f), out _, 0.05f, NavMesh.AllAreas));
        Assert.Contains(touched, k => !before[k].SequenceEqual(placed[k]));
        // Same, not Equal: an untouched tile must carry over its very array, and a rebuilt one
        // with equal content would fail.
        foreach (var (key, polys) in before)
            if (!touched.Contains(key)) Assert.Same(polys, placed[key]);

        box.SetActive(false);
        FramesUntilDone(surface.UpdateNavMesh(region));
        var removed = TilesOf(surface.navMeshData!);
        Assert.Equal(before.Keys.Order(), removed.Keys.Order());
        // Compared by content here, since the touched tiles were built anew and hold new arrays.
        foreach (var (key, polys) in before) Assert.Equal(polys, removed[key]);
    }

    [Fact]
    public void The_update_runs_off_the_main_thread_and_is_swapped_in_at_a_frame_boundary()
    {
        Floor(20f);
        var surface = Bake();
        var old = surface.navMeshData;
        var region = new Bounds(new Vector3(-4f, 0.5f, 0f), Vector3.One);
        Block("Placed", region.center, region.size);
        var op = surface.UpdateNavMesh(region);
        // Until the swap every query still sees the old mesh.
        Assert.False(op.isDone);
        Assert.Same(old, surface.navMeshData);
        Assert.True(NavMesh.SamplePosition(new Vector3(-4f, 0f, 0f), out _, 0.05f, NavMesh.AllAreas));
        // A single frame on purpose: the swap has to land in the very next one.
        Runtime.Frame();
        Assert.True(op.isDone);
        Assert.NotSame(old, surface.navMeshData);
        Assert.False(NavMesh.SamplePosition(new Vector3(-4f, 0f, 0f), out _, 0.05f, NavMesh.AllAreas));
    }

    [Fact]
    public void An_update_requested_during_another_is_not_lost()
    {
        var log = CaptureLog();
        Floor(20f);
        var surface = Bake();
        var first = new Bounds(new Vector3(-4f, 0.5f, -4f), Vector3.One);
        var second = new Bounds(new Vector3(5f, 0.5f, 5f), Vector3.One);
        Block("First", first.center, first.size);
        var op1 = surface.UpdateNavMesh(first);
        Block("Second", second.center, second.size);
        // No frame has run since the first request, so that one is still pending and this one has
        // to wait its turn.
        var op2 = surface.UpdateNavMesh(second);
        Assert.NotSame(op1, op2);

        FramesUntilDone(op2);
        Assert.True(op1.isDone);
        Assert.False(NavMesh.SamplePosition(new Vector3(-4f, 0f, -4f), out _, 0.05f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(5f, 0f, 5f), out _, 0.05f, NavMesh.AllAreas));
        var lines = log.Where(e => e.Message.StartsWith("Navigation mesh region rebuilt", StringComparison.Ordinal)).ToList();
        // One line per rebuild: two show that the second request was neither dropped nor folded
        // into the running one.
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Matches(@"Surface, \d+\.\d ms, \d+ polygons$", l.Message));
    }

    [Fact]
    public void A_whole_bake_during_an_update_is_not_undone_when_the_update_lands()
    {
        Floor(20f);
        var surface = Bake();
        var region = new Bounds(new Vector3(-4f, 0.5f, 0f), Vector3.One);
        var op = surface.UpdateNavMesh(region);
        // Built after the update started: the update's result, made from older geometry, must not replace it.
        Block("Late", new Vector3(4f, 0.5f, 0f), Vector3.One);
        // Bakes at once, while the operation is still pending; the operation must complete all the
        // same, yet leave the hole under the late box.
        surface.BuildNavMesh();
        FramesUntilDone(op);
        Assert.False(NavMesh.SamplePosition(new Vector3(4f, 0f, 0f), out _, 0.05f, NavMesh.AllAreas));
    }

    [Fact]
    public void Requests_that_wait_together_are_merged_into_one_update()
    {
        Floor(20f);
        var surface = Bake();
        // This one starts straight away, so only the two after it wait and can share an operation.
        var running = surface.UpdateNavMesh(new Bounds(Vector3.Zero, Vector3.One));
        var a = surface.UpdateNavMesh(new Bounds(new Vector3(-5f, 0f, 0f), Vector3.One));
        var b = surface.UpdateNavMesh(new Bounds(new Vector3(5f, 0f, 0f), Vector3.One));
        Assert.Same(a, b);
        Assert.NotSame(running, a);
        FramesUntilDone(b);
        Assert.True(running.isDone);
    }

    [Fact]
    public void A_whole_update_can_be_awaited_on_the_main_thread()
    {
        Floor();
        // No bake first: the update without a region has to make the surface's first mesh.
        var surface = new GameObject("Surface").AddComponent<NavMeshSurface>();
        int? threadAfter = null;
        // Runs on the calling thread up to the await, so the request is made on the main thread.
        // The thread id stays null until the continuation runs, and null fails the comparison
        // below.
        async Task Run()
        {
            await surface.UpdateNavMesh();
            threadAfter = Environment.CurrentManagedThreadId;
        }
        var main = Environment.CurrentManagedThreadId;
        var task = Run();
        Runtime.FramesUntil(() => task.IsCompleted, 600);
        Assert.Equal(main, threadAfter);
        Assert.NotNull(surface.navMeshData);
        Assert.True(surface.navMeshData!.polygonCount > 0);
    }

    [Fact]
    public void Updates_asked_for_before_the_surface_is_switched_off_still_complete()
    {
        Floor(20f);
        var surface = Bake();
        var first = surface.UpdateNavMesh(new Bounds(Vector3.Zero, Vector3.One));
        var second = surface.UpdateNavMesh(new Bounds(new Vector3(5f, 0f, 0f), Vector3.One));
        // No frame runs before the checks, so switching off must itself complete both the running
        // and the waiting operation; code awaiting either would otherwise hang.
        surface.enabled = false;
        Assert.True(first.isDone);
        Assert.True(second.isDone);
    }

    [Fact]
    public void A_disabled_surface_answers_no_query_until_enabled_again()
    {
        Floor();
        var surface = Bake();
        surface.enabled = false;
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));
        // Nothing is baked again: enabling alone must bring the earlier mesh back to the queries.
        surface.enabled = true;
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));
    }
}
