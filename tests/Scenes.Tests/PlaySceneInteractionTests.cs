/*
 * Checks two ways in which the player changes the laboratory: the light panel on the wall and the
 * Stuck button in the settings menu. The first test presses Act with the panel out of view and
 * then in view, and reads the lamps' active state to see which presses took effect. The second
 * displaces and turns the player, works the menu's buttons and waits for the player to be back at
 * the spawn point. Both build the scene afresh and run a few frames before looking anything up.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Keldra.Interactions;

namespace Quabo.Scenes.Tests;

public class PlaySceneInteractionTests : ScenesFixture
{
    [Fact]
    public void Act_on_the_hall_light_panel_switches_the_hall_lamps_both_ways_only_while_looking_at_it()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        var lamps = GameObject.Find("Level")!.transform.Find("EntranceHall/Lamps")!.gameObject;
        var view = GameObject.Find("Player")!.GetComponent<Demo_FirstPersonCamera>()!;

        // Pressed before the view is turned to the panel, so this press must leave the lamps on.
        InputManager.SetButtonDown("Act");
        Runtime.Frames(1);
        Assert.True(lamps.activeSelf);

        // The panel hangs on the hall's right-hand wall, a little below the eyes.
        view.SetCameraRotation(new Vector3(6f, 90f, 0f));
        // The communicator needs frames to notice what the turned camera looks at; the next
        // assertion confirms that it offers the light panel for Act.
        Runtime.Frames(2);
        var communicator = EngineObject.FindFirstObjectByType<InteractionCommunicator>()!;
        Assert.Equal(LaboratoryHallKey, communicator.GetFirstInterface("Act")!.interfaceName);

        // Collected while the lamps are on, since this overload skips inactive objects; the same
        // array is reused to check the lights after switching off.
        var bulbs = lamps.GetComponentsInChildren<Light>();
        Assert.Equal(4, bulbs.Count(l => l.type == LightType.Point && l.isActiveAndEnabled));
        InputManager.SetButtonDown("Act");
        // No frame runs between the press and this check, so the switch must happen within the
        // button call itself.
        Assert.False(lamps.activeSelf);
        // The hall goes dark with them: their lights are off at once.
        Assert.DoesNotContain(bulbs, l => l.isActiveAndEnabled);
        Runtime.Frames(1);
        InputManager.SetButtonDown("Act");
        Assert.True(lamps.activeSelf);
    }

    const string LaboratoryHallKey = Laboratory.LaboratoryLevel.LightsPanelNameKey;
}

/// <summary>
/// Covers the way back to the start for a player who can't move on: position, facing and the
/// closing of the menu are checked together.
/// </summary>
public class PlaySceneUnstuckTests : ScenesFixture
{
    [Fact]
    public void Stuck_button_of_the_settings_drop_down_brings_the_player_back_to_the_hall_start_facing_forward()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        var player = GameObject.Find("Player")!;
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(0f, 120f, 0f));
        var body = player.GetComponent<Rigidbody>()!;
        // Moves the body away from the spawn point; the turn of 120 degrees above makes the facing
        // check meaningful too.
        body.position = new Vector3(1.5f, 0.5f, -7f);
        Runtime.Frames(2);

        // The search includes inactive buttons, and Single throws if a name is missing or occurs
        // twice, so a wrong button can't be pressed unnoticed.
        Engine.UI.Button ButtonNamed(string name) => EngineObject.FindObjectsByType<Engine.UI.Button>(true).Single(b => b.name == name);
        // The drop-down is opened through its own button first, and a frame passes before the
        // button inside it is pressed.
        ButtonNamed("SettingsButton").Press();
        Runtime.Frames(1);
        ButtonNamed("StuckButton").Press();
        Runtime.Frames(210);

        Assert.InRange(Vector3.Distance(player.transform.position, Laboratory.LaboratoryLevel.SpawnPosition), 0f, 1.2f);
        // The cosine of 2 degrees is about 0.9994, so the player may face at most 2 degrees off
        // +Z; the upper bound leaves room for rounding just above 1.
        Assert.InRange(Vector3.Dot(player.transform.forward, Vector3.UnitZ), MathF.Cos(2f * MathF.PI / 180f), 1.0001f);
        Assert.False(GameObject.Find("UI Canvas")!.transform.Find("Views/DropDownMenu")!.gameObject.activeSelf);
    }
}
