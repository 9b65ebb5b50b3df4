/*
 * Checks that the laboratory's navigation mesh is built once and connects the player's start with
 * the places teammates must reach. The test captures the log before starting the scene, so that
 * the build message is counted from the first frame, then collects goals by transform name and
 * asks for a path to each. A path counts only if it is complete and its last corner lies close to
 * the goal. The bench top serves as the opposite case, a place with no complete path ending on it.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Quabo.Scenes.Tests;

public class PlaySceneNavigationTests : ScenesFixture
{
    static readonly Vector3 PlayerStart = new(0f, 0f, -10f);

    static Vector3 At(string path) => GameObject.Find("Level")!.transform.Find(path)!.position;

    [Fact]
    public void The_laboratory_bakes_once_on_load_and_its_teammate_goals_are_reachable_from_the_player_start()
    {
        var log = CaptureLog();
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(5);

        Assert.Single(log, e => e.Message.StartsWith("Navigation mesh built", StringComparison.Ordinal));
        Assert.NotNull(EngineObject.FindFirstObjectByType<BakeNavmesh>()!.surface);

        // Goals are transforms named Point, children of TeammateSpawns, and the tops of the ramp
        // and the stairs. Each needs a parent, since the parent's name becomes part of its label.
        var goals = EngineObject.FindObjectsByType<Transform>()
            .Where(t => t.name == "Point" || t.parent?.name == "TeammateSpawns" || t.name is "RampTop" or "StairsTop")
            .Select(t => (name: t.parent!.name + "/" + t.name, position: t.position))
            .ToList();
        // At least 15 goals must turn up; otherwise a renamed object would shrink the list and the
        // loop would pass on fewer places.
        Assert.True(goals.Count >= 7 + 6 + 2, $"found {goals.Count} goals");

        // One path object is reused, and each calculation overwrites its status and corners, so
        // they are read before the next call.
        var path = new NavMeshPath();
        foreach (var (name, goal) in goals)
        {
            Assert.True(NavMesh.CalculatePath(PlayerStart, goal, NavMesh.AllAreas, path), name);
            Assert.True(path.status == NavMeshPathStatus.Complete, $"{name}: {path.status}");
            // Guards against a path that ends on the mesh somewhere near a goal that is itself off
            // the mesh.
            Assert.InRange(Vector3.Distance(path.corners[^1], goal), 0f, 0.3f);
        }

        // The bench top is higher than a step: no complete path ends on it.
        var benchTop = At("EntranceHall/Bench Top") + new Vector3(0f, 0.02f, 0f);
        // The return value is ignored on purpose of the check below: no path, a partial one, or
        // one ending more than 0.5 from the bench top are all acceptable.
        NavMesh.CalculatePath(PlayerStart, benchTop, NavMesh.AllAreas, path);
        Assert.False(path.status == NavMeshPathStatus.Complete && Vector3.Distance(path.corners[^1], benchTop) <= 0.5f);

        Assert.True(NavMesh.SamplePosition(At("TestHall/TestHallEntrance"), out _, 0.1f, NavMesh.AllAreas));
    }
}
