/*
 * Checks how DynamicNavMesh gathers rebuild requests and when it carries them out. The constructor
 * bakes a floor, gives the component a frame to start and then captures the log, so rebuilds are
 * counted from messages logged after that point. Tests either call Request, step frames and read
 * updateNavMesh, updateTimer and Rebuilds, or fire the placer's and manager's events and look at
 * the flag.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game.Tests.Building.Package;

public class DynamicNavMeshTests : GameFixture
{
    readonly DynamicNavMesh dynamic;
    readonly List<LogEntry> log;

    public DynamicNavMeshTests()
    {
        var floor = new GameObject("floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(6, 0.2f, 6);
        var surface = floor.AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        dynamic = new GameObject("DynamicNavMesh").AddComponent<DynamicNavMesh>();
        dynamic.navMeshSurface = surface;
        // The component gets its first frame before the log is captured, so messages from the bake
        // above and from start-up stay out of the counts.
        Runtime.Frame();
        log = CaptureLog();
    }

    /// <summary>
    /// A rebuild is recognised by how its log message begins, so rewording that message would bring
    /// these counts to zero.
    /// </summary>
    int Rebuilds => log.Count(l => l.Message.StartsWith("Navigation mesh", StringComparison.Ordinal));

    void Request() => dynamic.SceneChanged(null!);

    [Fact]
    public void One_request_is_rebuilt_in_the_next_frame()
    {
        Request();
        Assert.True(dynamic.updateNavMesh);
        Runtime.Frame();
        Assert.False(dynamic.updateNavMesh);
        Runtime.Frames(3);
        Assert.Equal(1, Rebuilds);
    }

    [Fact]
    public void Requests_in_consecutive_frames_after_the_first_end_in_one_rebuild_after_the_burst()
    {
        float dt = 1f / 60f;
        // The first request finds nothing waiting and is rebuilt at once; every later one lands while one waits.
        for (int i = 0; i < 10; i++)
        {
            Request();
            Runtime.Frame();
        }
        // Nine requests pushed the rebuild back two frames each and each frame took one off.
        Assert.InRange(dynamic.updateTimer, 8f * dt, 10f * dt);
        Assert.True(dynamic.updateNavMesh);
        Assert.Equal(1, Rebuilds);
        // Four frames take the nine down to about five, so nothing runs yet. Ten more pass zero
        // and the second rebuild comes.
        Runtime.Frames(4);
        Assert.Equal(1, Rebuilds);
        Runtime.Frames(10);
        Assert.Equal(2, Rebuilds);
        Assert.False(dynamic.updateNavMesh);
    }

    [Theory]
    [InlineData("loading")]
    [InlineData("saving")]
    [InlineData("clearing")]
    public void A_rebuild_due_while_the_scene_is_saved_loaded_or_cleared_is_retried_every_frame_until_it_ends(string busy)
    {
        void Set(bool on)
        {
            if (busy == "loading") SaveController.IsLoading = on;
            else if (busy == "saving") SaveController.IsSaving = on;
            else SaveController.IsClearing = on;
        }
        Set(true);
        // A load restores many parts in one frame.
        for (int i = 0; i < 100; i++) Request();
        for (int i = 0; i < 10; i++)
        {
            Runtime.Frame();
            Assert.True(dynamic.updateNavMesh, $"still waiting in frame {i}");
        }
        Assert.Equal(0, Rebuilds);

        // No new request is made here: the one still waiting is served, and a single rebuild
        // covers the whole hundred.
        Set(false);
        Runtime.Frames(4);
        Assert.Equal(1, Rebuilds);
        Assert.False(dynamic.updateNavMesh);
    }

    [Fact]
    public void When_disabled_requests_and_the_timer_still_run_but_nothing_is_rebuilt()
    {
        dynamic.disable = true;
        Request();
        Runtime.Frame();
        // This second request pushes the timer above zero even though the component is disabled.
        // The flag is then cleared when the time is up, but no rebuild is logged.
        Request();
        Assert.True(dynamic.updateTimer > 0f);
        Runtime.Frames(10);
        Assert.False(dynamic.updateNavMesh);
        Assert.Equal(0, Rebuilds);
    }

    [Fact]
    public void Placements_part_choices_and_destructions_ask_for_rebuilds_until_it_is_destroyed()
    {
        var manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
        var placer = new GameObject("placer").AddComponent<BuildingPlacer>();
        int placedBefore = placer.OnBuildingPartPlacedEvent.ListenerCount;
        int changedBefore = placer.OnChangedBuildingPartEvent.ListenerCount;
        int destroyingBefore = manager.OnDestroyingBuildingPartEvent.ListenerCount;
        var listening = new GameObject("DynamicNavMesh2");
        // The fixture's component had its first frame before the manager and placer existed, so it
        // is replaced by one that starts after them. The listener counts above were read first, as
        // the baseline for the end of the test.
        EngineObject.DestroyImmediate(dynamic.gameObject);
        var fresh = listening.AddComponent<DynamicNavMesh>();
        Runtime.Frame();

        var part = new GameObject("part").AddComponent<BuildingPart>();
        placer.OnBuildingPartPlacedEvent.Invoke(part);
        Assert.True(fresh.updateNavMesh);
        // Clearing the flag by hand ties the next assertion to the next event. No frame runs from
        // here on, so no rebuild is tried on this component, which was given no surface.
        fresh.updateNavMesh = false;
        placer.OnChangedBuildingPartEvent.Invoke(part);
        Assert.True(fresh.updateNavMesh);
        fresh.updateNavMesh = false;
        manager.OnDestroyingBuildingPartEvent.Invoke(part);
        Assert.True(fresh.updateNavMesh);

        EngineObject.DestroyImmediate(listening);
        Assert.Equal(placedBefore, placer.OnBuildingPartPlacedEvent.ListenerCount);
        Assert.Equal(changedBefore, placer.OnChangedBuildingPartEvent.ListenerCount);
        Assert.Equal(destroyingBefore, manager.OnDestroyingBuildingPartEvent.ListenerCount);
    }
}
