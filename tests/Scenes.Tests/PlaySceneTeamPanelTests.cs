/*
 * Checks the team panel and the orders given through it in the running play scene: sitting on
 * seats, selecting a teammate with Act, the panel's layout and its toggling cards. Teammates are
 * spawned before CommandsUI.Init, and the tests then work with the executer that CommandsUI holds
 * as current. Layout is judged from the JSON dump of the UI, whose paths, rectangles and order the
 * helpers and filters read, while behaviour is judged from the teammate, the cards and the
 * analytics log.
 */
using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;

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
        // Takes a seat that is open to the AI and not busy; First throws when the scene offers
        // none, so the test cannot pass without a seat.
        var seat = EngineObject.FindObjectsByType<SitdownInterface>().First(s => s.canUseByAI && !s.busy);
        var use = EngineObject.FindObjectsByType<ApplyUseBehaviour>().Single();
        Assert.True(use.CanUse(seat, out _));
        Assert.True(use.Activate(teammate, seat, null));
        // Allows up to 1800 frames, 30 s of game time, for the walk and the sitting down; the
        // message below gives both positions to show how far the teammate got.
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
        // The part is placed through the manager directly, so the placer's event is raised by hand
        // to let its listeners handle the chair as a placed part.
        Trellmark.Features.Runtime.Buildings.Placer.BuildingPlacer.Instance!.OnBuildingPartPlacedEvent.Invoke(chair);
        Runtime.Frames(30);
        var teammate = (Teammate)global::CommandsUI.Instance.currentExecuter!;
        var seat = chair.GetComponentInChildren<SitdownInterface>()!;
        var use = EngineObject.FindObjectsByType<ApplyUseBehaviour>().Single();
        Assert.True(use.CanUse(seat, out _));
        Assert.True(use.Activate(teammate, seat, null));
        Runtime.FramesUntil(() => teammate.IsSitting, 1800);
        // Looks at the seat's side of the pairing: its sitter is the teammate's TB_SitDown
        // component, not the Teammate itself.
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
        // Puts the teammate 1.6 m along the player's facing, so that the first ability offered for
        // Act is the one that selects it. The type check below proves this before the button is
        // pressed.
        lundrel.Warp(player.position + player.forward * 1.6f, Quaternion.Identity);
        Runtime.Frames(20);
        var communicator = EngineObject.FindFirstObjectByType<Keldra.Interactions.InteractionCommunicator>()!;
        Assert.IsType<SelectExecuterAbility>(communicator.GetFirstAbility("Act"));
        CrossPlatformInput.InputManager.SetButtonDown("Act");
        Runtime.Frames(1);
        Assert.Equal(global::BuildingMenu.Mode.Assistants, global::BuildingMenu.Instance!.CurrentMode);
        Assert.Same(lundrel, global::CommandsUI.Instance.currentExecuter);
        // A log line is the event name, a tab and a JSON object; the whole line has to match.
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
        // The same button that opens team mode from play mode in OpenTeamPanel leaves it here, so
        // the sitting ability comes back and both the panel and the HUD's name display go away.
        global::BuildingMenu.Instance.AssModeButton();
        Assert.False(sit.disabled);
        Assert.False(hudDisplay.activeSelf);
        Assert.False(global::CommandsUI.Instance.assistantsPanel.activeSelf);
    }

    /// <summary>
    /// Starts the scene and brings it to team mode with a teammate selected. The spawn has to come
    /// before Init, and the assertion stops a test early if the panel did not open. Callers that
    /// only need the layout ignore the returned teammate.
    /// </summary>
    static Teammate OpenTeamPanel()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        TeammateController.Instance!.SpawnTeammatesDefault();
        global::CommandsUI.Instance!.Init();
        Runtime.Frames(2);
        global::BuildingMenu.Instance!.AssModeButton();
        Runtime.Frames(2);
        Assert.True(global::CommandsUI.Instance.assistantsPanel!.activeInHierarchy);
        return (Teammate)global::CommandsUI.Instance.currentExecuter!;
    }

    /// <summary>
    /// Reads the dump's four-number array as left, top, width and height, the form Overlap expects.
    /// </summary>
    static (float x, float y, float w, float h) Rect(JObject e)
    {
        var r = (JArray)e["rect"]!;
        return ((float)r[0], (float)r[1], (float)r[2], (float)r[3]);
    }

    /// <summary>
    /// Strict comparisons let rectangles share an edge: with a from x 0 to 10 and b starting at x
    /// 10, b.x &lt; a.x + a.w is 10 &lt; 10, so they do not overlap.
    /// </summary>
    static bool Overlap((float x, float y, float w, float h) a, (float x, float y, float w, float h) b)
        => a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;

    [Fact]
    public void The_open_team_panel_leaves_the_view_centre_free_and_nothing_of_the_hud_is_drawn_over_its_cards()
    {
        OpenTeamPanel();
        var ui = JArray.Parse(Engine.UI.UiDump.ToJson()).Cast<JObject>().ToList();
        // The position in the dump is kept, not just the element, because entries after it are
        // taken below as drawn over the panel.
        int at = ui.FindIndex(e => (string)e["path"]! == "HUD/SafeArea/AssistantsPanel");
        var panel = Rect(ui[at]);
        var screen = Rect(ui.First(e => (string)e["path"]! == "HUD"));
        // The aim point stays in sight, and the panel takes well under half of the view.
        Assert.False(Overlap(panel, (screen.w / 2 - 1, screen.h / 2 - 1, 2, 2)), $"panel {panel}");
        Assert.InRange(panel.w * panel.h, 0f, screen.w * screen.h / 3);
        var cards = ui.Where(e => (bool)e["visible"]! && (string)e["type"]! == "Button"
            && ((string)e["path"]!).StartsWith("HUD/SafeArea/AssistantsPanel/")
            && (((string)e["path"]!).Contains("/CommandCard_") || ((string)e["path"]!).Contains("/TeammateCard") || ((string)e["path"]!).EndsWith("/StopCommandsCard"))).ToList();
        // Fixes the number of cards found, since a missing or hidden one would otherwise drop out
        // of the overlap checks below unnoticed.
        Assert.Equal(Laboratory.TeamPanel.Cards.Length + 1 + 6, cards.Count);
        // What the HUD draws after the panel (the action's labels, the mode buttons) keeps off every card.
        // The labels by the main button count whether or not something is aimed at just now.
        var above = ui.Skip(at + 1).Where(e => (string)e["type"]! is "Text" or "Image" or "Button"
            && ((string)e["path"]!).StartsWith("HUD/") && !((string)e["path"]!).StartsWith("HUD/SafeArea/AssistantsPanel/")
            && ((bool)e["visible"]! || (string)e["path"]! is "HUD/SafeArea/ActionLabel" or "HUD/SafeArea/NameLabel")).ToList();
        // These two make sure the filter really caught the elements of interest; with an empty
        // list the loops below would pass without comparing anything.
        Assert.Contains(above, e => (string)e["path"]! == "HUD/SafeArea/ActionLabel");
        Assert.Contains(above, e => (string)e["path"]! == "HUD/SafeArea/TeamButton");
        foreach (var card in cards)
            foreach (var e in above)
                Assert.False(Overlap(Rect(card), Rect(e)), $"{e["path"]} {Rect(e)} over {card["path"]} {Rect(card)}");
    }

    /// <summary>
    /// Each row gives the card's id, which is also its title and command id, the behaviour
    /// component that should run, and the state line the panel should show.
    /// </summary>
    [Theory]
    [InlineData("Dance", typeof(TB_Dance), "Dancing")]
    [InlineData("Sleep", typeof(TB_Sleep), "Sleeping")]
    public void A_card_of_the_panel_orders_a_dance_or_a_nap_at_once_and_a_second_tap_ends_it(string id, Type behaviour, string stateLine)
    {
        var teammate = OpenTeamPanel();
        var ui = global::CommandsUI.Instance!;
        var card = ui.GetCommandCard(id)!;
        Assert.True(card.syncState);
        // Matches the title by its direct parent, so texts of other cards do not count; Single
        // throws if the card has no such title or two.
        Assert.Equal(id, EngineObject.FindObjectsByType<Engine.UI.Text>().Single(t => t.transform.parent == card.transform && t.gameObject.name == "Title").text);

        card.Clicked();
        Runtime.Frames(10);
        Assert.Equal(id, teammate.currentCommand?.commandID);
        Assert.True(((TeammateBehaviour)teammate.GetComponent(behaviour)!).running);
        Assert.True(card.selected);
        Assert.Equal(stateLine, ui.selectedExecuterUI!.lblState!.text);
        // Nothing to aim: the panel stays up.
        Assert.True(ui.assistantsPanel!.activeSelf);

        // The card is selected now, so the same click cancels instead of ordering: command,
        // running behaviour and selection all have to clear, and the state line returns to its
        // idle text.
        card.Clicked();
        Runtime.Frames(10);
        Assert.Null(teammate.currentCommand);
        Assert.False(((TeammateBehaviour)teammate.GetComponent(behaviour)!).running);
        Assert.False(card.selected);
        Assert.Equal("Waiting for orders", ui.selectedExecuterUI.lblState.text);

        // A second order of the same kind is carried out again.
        card.Clicked();
        Runtime.Frames(10);
        Assert.Equal(id, teammate.currentCommand?.commandID);
    }
}
