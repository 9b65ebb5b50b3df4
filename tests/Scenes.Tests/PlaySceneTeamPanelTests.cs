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

    [Theory]
    [InlineData("chair")]
    [InlineData("office_chair")]
    public void A_catalogue_chair_the_player_places_seats_the_selected_teammate(string id)
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        TeammateController.Instance!.SpawnTeammatesDefault();
        global::CommandsUI.Instance!.Init();
        Runtime.Frames(2);
        var manager = Trellmark.Features.Runtime.Buildings.Manager.BuildingManager.Instance!;
        var chair = manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier(id)!, new Vector3(0f, 0f, 2f), new Vector3(0f, 180f, 0f), Vector3.One)!;
        Trellmark.Features.Runtime.Buildings.Placer.BuildingPlacer.Instance!.OnBuildingPartPlacedEvent.Invoke(chair);
        Runtime.Frames(30);
        var teammate = (Teammate)global::CommandsUI.Instance.currentExecuter!;
        var seat = chair.GetComponentInChildren<SitdownInterface>()!;
        var use = EngineObject.FindObjectsByType<ApplyUseBehaviour>().Single();
        Assert.True(use.CanUse(seat, out _));
        Assert.True(use.Activate(teammate, seat, null));
        Runtime.FramesUntil(() => teammate.IsSitting, 1800);
        Assert.Same(teammate.GetComponentInChildren<TB_SitDown>(), seat.sitter);
    }

    [Fact]
    public void Acting_on_a_teammate_in_play_mode_selects_it_and_opens_team_mode()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        TeammateController.Instance!.SpawnTeammatesDefault();
        global::CommandsUI.Instance!.Init();
        Runtime.Frames(2);
        var player = GameObject.Find("Player")!.transform;
        var lundrel = TeammateController.Instance.GetTeammateByName("Lundrel")!;
        lundrel.Warp(player.position + player.forward * 1.6f, Quaternion.Identity);
        Runtime.Frames(20);
        var communicator = EngineObject.FindFirstObjectByType<Keldra.Interactions.InteractionCommunicator>()!;
        Assert.IsType<SelectExecuterAbility>(communicator.GetFirstAbility("Act"));
        CrossPlatformInput.InputManager.SetButtonDown("Act");
        Runtime.Frames(1);
        Assert.Equal(global::BuildingMenu.Mode.Assistants, global::BuildingMenu.Instance!.CurrentMode);
        Assert.Same(lundrel, global::CommandsUI.Instance.currentExecuter);
        Assert.Contains("team_interaction\t{\"Lundrel\":\"talk_player_mode\"}", File.ReadAllLines(Analytics.LogPath));
        // Team mode keeps the player from sitting down; play mode gives it back.
        var sit = player.GetComponent<SitdownAbility>()!;
        Assert.True(sit.disabled);
        var hudDisplay = global::CommandsUI.Instance.selectedExecuterHUD!.gameObject;
        Assert.True(global::CommandsUI.Instance.assistantsPanel!.activeSelf);
        Assert.False(hudDisplay.activeSelf);
        global::CommandsUI.Instance.GetCommandCard("MoveToPoint")!.Clicked();
        // Folded away to aim, the HUD names who is being commanded.
        Assert.True(hudDisplay.activeSelf);
        global::BuildingMenu.Instance.AssModeButton();
        Assert.False(sit.disabled);
        Assert.False(hudDisplay.activeSelf);
        Assert.False(global::CommandsUI.Instance.assistantsPanel.activeSelf);
    }
}
