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

        InputManager.SetButtonDown("Act");
        Runtime.Frames(1);
        Assert.True(lamps.activeSelf);

        // The panel hangs on the hall's right-hand wall, a little below the eyes.
        view.SetCameraRotation(new Vector3(6f, 90f, 0f));
        Runtime.Frames(2);
        var communicator = EngineObject.FindFirstObjectByType<InteractionCommunicator>()!;
        Assert.Equal(LaboratoryHallKey, communicator.GetFirstInterface("Act")!.interfaceName);

        InputManager.SetButtonDown("Act");
        Assert.False(lamps.activeSelf);
        Runtime.Frames(1);
        InputManager.SetButtonDown("Act");
        Assert.True(lamps.activeSelf);
    }

    const string LaboratoryHallKey = Laboratory.LaboratoryLevel.LightsPanelNameKey;
}
