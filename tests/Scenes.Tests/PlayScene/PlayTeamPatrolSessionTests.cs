/*
 * Replays a scripted session that sets a teammate patrolling and stops at two frames: at 790 for
 * the patrol command and its points, at 850 for run mode and the cleared command, with the
 * analytics lines both steps leave.
 */
using Engine;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlayTeamPatrolSessionTests : ScenesFixture
{
    [Fact]
    public void The_scripted_session_closes_a_patrol_loop_then_runs_and_stops_the_teammate()
    {
        // Without crew: true, Replay would deactivate the teammates this session commands.
        int shift = PlaySession.Replay("play-team-patrol-session.txt", crew: true);
        PlaySession.RunTo(790, shift);
        var ui = global::CommandsUI.Instance!;
        var teammate = (Teammate)ui.currentExecuter!;
        Assert.Equal("Veskar", teammate.teamateID);
        Assert.Equal("Patrol", teammate.currentCommandID);
        var points = teammate.currentCommand!.GetData<List<Transform>>()!;
        Assert.Equal(4, points.Count);
        // The loop closes by listing the first Transform again as the fourth entry, not a copy at
        // the same place.
        Assert.Same(points[0], points[3]);
        Assert.True(ui.assistantsPanel!.activeSelf);
        Assert.False(teammate.CommandState("Run"));

        PlaySession.RunTo(850, shift);
        Assert.True(teammate.CommandState("Run"));
        Assert.Null(teammate.currentCommand);
        var log = File.ReadAllLines(Analytics.LogPath);
        foreach (var entry in new[] { "{\"Veskar\":{\"patrol\":{\"move_to\":null}}}", "{\"Veskar\":\"run_mode_on\"}", "{\"Veskar\":{\"patrol\":{\"stop_side_panel\":null}}}" })
            Assert.Contains("team_interaction\t" + entry, log);
    }
}
