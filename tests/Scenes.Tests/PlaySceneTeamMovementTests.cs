/*
 * Drives the play scene frame by frame and checks that movement commands carry a teammate to where
 * they should. Both tests spawn the default teammates, let frames pass, take one from the roster
 * by id and order it through CommandsManager. Success is then read from ground distances and from
 * the command the teammate still reports.
 */
using System.Numerics;
using Engine;

namespace Quabo.Scenes.Tests;

public class PlaySceneTeamMovementTests : ScenesFixture
{
    /// <summary>
    /// Leaves out the Y difference, so a pivot 1 m above its target still counts as distance 0 when
    /// X and Z agree.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void A_teammate_sent_to_the_walk_target_stands_on_it_with_the_command_still_current()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        var roster = TeammateController.Instance!;
        roster.SpawnTeammatesDefault();
        Runtime.Frames(2);
        Assert.True(roster.IsValidId(0, out var teammate));
        var target = GameObject.Find("MoveTarget")!;
        Assert.True(CommandsManager.Instance!.ExecuteCommand("MoveToPoint", teammate, null, target.transform, null));

        Runtime.FramesUntil(() => Flat(teammate!.transform.position, target.transform.position) <= 0.2f, 1500);
        // Half a second more at the fixture's 1/60 s step, so a teammate that only passes the
        // target, or drops the command on arrival, fails.
        Runtime.Frames(30);
        Assert.InRange(Flat(teammate!.transform.position, target.transform.position), 0f, 0.2f);
        Assert.Equal("MoveToPoint", teammate.currentCommand?.commandID);
    }
    [Fact]
    public void A_teammate_given_the_random_walk_goes_from_point_of_interest_to_point_of_interest()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        var roster = TeammateController.Instance!;
        roster.SpawnTeammatesDefault();
        Runtime.Frames(2);
        Assert.True(roster.IsValidId(1, out var teammate));
        Assert.True(CommandsManager.Instance!.ExecuteCommand("RandomWalk", teammate, teammate, null));
        var walk = teammate!.GetComponent<TB_RandomWalk>()!;
        var visited = new List<PointOfInterest>();
        // Ends at the second point or after 3600 frames, one minute of game time; the count
        // checked below turns a timeout into a failure.
        for (int i = 0; i < 3600 && visited.Count < 2; i++)
        {
            Runtime.Frame();
            // Standing at a point it holds (the walk frees it on arrival, then rests a few seconds).
            if (walk.targetPoint is { } held && Flat(teammate.transform.position, held.transform.position) < 0.5f && !visited.Contains(held))
            {
                Assert.Same(walk, held.occupant);
                visited.Add(held);
            }
        }
        Assert.Equal(2, visited.Count);
        Assert.All(visited, p => Assert.StartsWith("PointOfInterest", p.gameObject.name));
        Assert.Equal("RandomWalk", teammate.currentCommandID);
    }
}
