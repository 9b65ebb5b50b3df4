using System.Numerics;
using _Game.Scripts.Items;
using CrossPlatformInput;
using Engine;
using Keldra.Interactions;
using Quabo.Scenes.Laboratory;

namespace Quabo.Scenes.Tests;

public class PlaySceneToolsTests : ScenesFixture
{
    static void StartPlay(int frames = 3)
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(frames);
    }

    static GameObject Player => GameObject.Find("Player")!;

    static void Stand(Vector3 feet, float yaw, float pitch = 0f)
    {
        Player.GetComponent<Rigidbody>()!.position = feet;
        Player.transform.position = feet;
        Player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(pitch, yaw, 0f));
        Runtime.Frames(3);
    }

    static IInteractable? ActTarget => EngineObject.FindFirstObjectByType<InteractionCommunicator>()!.GetFirstInterface("Act");

    static ToolsStand Stand() => EngineObject.FindFirstObjectByType<ToolsStand>()!;

    static GameObject Tool(string name) => Stand().standItem.First(p => p.Tool != null && p.Tool.name == name).Tool!;

    [Fact]
    public void Act_at_the_hammer_takes_it_into_the_right_hand()
    {
        StartPlay();
        var hammer = Tool("Hammer");
        Stand(new Vector3(21.9f, 0f, 2.5f), 0f, -18f);
        Assert.Same(hammer.GetComponent<DeviceInteractionInterface>(), ActTarget);
        InputManager.SetButtonDown("Act");
        Runtime.Frames(60);
        var hands = Player.GetComponent<PlayerDeviceInteraction>()!;
        Assert.Same(hammer.GetComponent<DeviceInteractionInterface>(), hands.currentDevice);
        Assert.True(hammer.transform.IsChildOf(Player.transform));
        Assert.InRange(Vector3.Distance(hammer.transform.position, hands.rightHandBone!.position), 0f, 0.6f);
    }
}
