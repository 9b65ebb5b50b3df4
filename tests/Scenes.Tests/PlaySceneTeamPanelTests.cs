using System.Numerics;
using Engine;

namespace Quabo.Scenes.Tests;

public class PlaySceneTeamPanelTests : ScenesFixture
{
    [Fact]
    public void The_use_handler_aimed_at_a_lab_seat_sends_the_selected_teammate_to_sit_on_it()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        TeammateController.Instance!.SpawnTeammatesDefault();
        global::CommandsUI.Instance!.Init();
        Runtime.Frames(2);
        var ui = global::CommandsUI.Instance;
        var teammate = (Teammate)ui.currentExecuter!;
        var seat = EngineObject.FindObjectsByType<SitdownInterface>().First(s => s.canUseByAI && !s.busy);
        var use = EngineObject.FindObjectsByType<ApplyUseBehaviour>().Single();
        Assert.True(use.CanUse(seat, out _));
        Assert.True(use.Activate(teammate, seat, null));
        Runtime.FramesUntil(() => teammate.IsSitting, 1800);
        Assert.True(teammate.IsSitting, $"{teammate.teamateID} at {teammate.transform.position}, seat at {seat.transform.position}");
    }
}
