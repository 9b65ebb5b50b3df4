/*
 * Uses the level's own lab items in the play scene as a player would: standing at them, looking at
 * them and pressing a button. StartPlay loads the scene, StandAndLook places the player and turns
 * his view, and Look works out the angles from the camera's current place. Before pressing, the
 * button tests check which interface the InteractionCommunicator offers, so a bad aim fails there
 * and not later as a dead item. The swinging platform needs no button, only the player standing on
 * it.
 */
using System.Numerics;
using _Game.Scripts.Moving_Platforms;
using CrossPlatformInput;
using Engine;
using Keldra.Interactions;

namespace Quabo.Scenes.Tests.LabItems;

/// <summary>The level's lab items in the play scene, used the way the player uses them.</summary>
public class LabItemsPlayTests : ScenesFixture
{
    GameObject Player => GameObject.Find("Player")!;

    void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
    }

    void StandAndLook(Vector3 feet, Vector3 at)
    {
        // The small lift of 0.05 keeps the feet out of the floor. The two frames after it bring
        // the camera along, which must happen before Look reads the eye's position.
        Player.GetComponent<Rigidbody>()!.position = feet + new Vector3(0f, 0.05f, 0f);
        Runtime.Frames(2);
        Look(at);
    }

    void Look(Vector3 at)
    {
        var eye = Camera.main!.transform.position;
        var d = Vector3.Normalize(at - eye);
        // Yaw is measured from +Z towards +X and pitch is positive downwards. A target straight
        // along +X gives yaw 90 and pitch 0, and one straight below has d.Y = -1 and gives pitch
        // 90. The target must differ from the eye, as a zero vector has no direction.
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(d.Y) * 180f / MathF.PI;
        Player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(pitch, yaw, 0f));
        Runtime.Frames(3);
    }

    static Transform Find(string path) => GameObject.Find("Level")!.transform.Find(path)!;

    [Fact]
    public void One_press_of_activate_on_the_mass_button_lights_all_three_lamps()
    {
        StartPlay();
        var log = CaptureLog();
        var button = Find("EntranceHall/MassButtons/MassButton");
        StandAndLook(new Vector3(-2.2f, 0f, button.position.Z), button.position);
        Assert.IsType<MassActivator>(EngineObject.FindFirstObjectByType<InteractionCommunicator>()!.GetFirstInterface("Activate"));
        InputManager.SetButtonDown("Activate");
        Runtime.Frames(30);
        foreach (var lamp in new[] { "MassLamp1", "MassLamp2", "MassLamp3" })
            Assert.True(Find("EntranceHall/MassButtons/" + lamp + "/Lit").gameObject.activeSelf, lamp + " is dark");
        Assert.Contains(log, l => l.Message.StartsWith("Activate MassButton"));
        // The mass button passes its activation on to the lamps and is itself not active half a
        // second later.
        Assert.False(button.GetComponent<MassActivator>()!.IsActive);
    }

    [Fact]
    public void Act_on_the_lift_rides_the_player_up_to_the_gallery_and_down_again()
    {
        StartPlay();
        var log = CaptureLog();
        var platform = Find("TestHall/Lift/Platform");
        StandAndLook(platform.position + new Vector3(0f, 0.15f, 0f), platform.position + new Vector3(0f, 0f, 0.6f));
        Runtime.Frames(10);
        // The player is carried by becoming a child of the platform, so this has to hold before
        // the lift is started.
        Assert.Same(platform, Player.transform.parent);
        Assert.IsType<LiftPlatform>(EngineObject.FindFirstObjectByType<InteractionCommunicator>()!.GetFirstInterface("Act"));
        // A lift with the player standing on it may not be edited.
        Assert.False(Find("TestHall/Lift").GetComponent<Trellmark.Features.Runtime.Buildings.Part.Conditions.BuildingBasicsCondition>()!.CanEditing);
        InputManager.SetButtonDown("Act");
        Runtime.Frames(7 * 60);
        Assert.True(Player.transform.position.Y >= 2.5f, $"the player is at {Player.transform.position}");
        Assert.True(Vector3.Distance(Player.transform.position, platform.position) < 1.5f);
        Assert.Contains(log, l => l.Message.StartsWith("Set platform"));

        // The platform has moved since the first look, so the aim is taken again from where it is
        // now.
        Look(platform.position + new Vector3(0f, 0f, 0.6f));
        InputManager.SetButtonDown("Act");
        Runtime.Frames(7 * 60);
        Assert.True(Player.transform.position.Y < 0.5f, $"the player is at {Player.transform.position}");
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Exception);
    }

    [Fact]
    public void Standing_on_the_swinging_platform_the_player_goes_with_it()
    {
        StartPlay();
        var platform = Find("TestHall/SwingPlatform");
        Runtime.Frames(30);
        Player.GetComponent<Rigidbody>()!.position = platform.position + new Vector3(0f, 0.2f, 0f);
        Runtime.Frames(20);
        Assert.Same(platform, Player.transform.parent);
        // The distance to the platform is taken once the player has landed. Later he must have
        // moved by more than 1 and still be within 0.7 of that distance, since a platform at rest
        // would pass the second check alone.
        var offset = Player.transform.position.X - platform.position.X;
        float startX = Player.transform.position.X;
        Runtime.Frames(90);
        Assert.True(MathF.Abs(Player.transform.position.X - startX) > 1f, "the player stays behind");
        Assert.InRange(Player.transform.position.X - platform.position.X, offset - 0.7f, offset + 0.7f);
    }
}
