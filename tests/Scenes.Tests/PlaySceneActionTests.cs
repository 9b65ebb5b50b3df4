using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.UI;
using Quabo.Scenes.Laboratory;

namespace Quabo.Scenes.Tests;

public class PlaySceneActionTests : ScenesFixture
{
    GameObject player = null!;

    void Start()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        player = GameObject.Find("Player")!;
    }

    void StandAndLook(Vector3 feet, Vector3 euler)
    {
        player.GetComponent<Rigidbody>()!.position = feet;
        player.transform.position = feet;
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(euler);
        Runtime.Frames(3);
    }

    static Transform Hud(string path) => GameObject.Find("HUD")!.transform.Find("SafeArea/" + path)!;

    static string? ActSprite() => Hud("Act").GetComponent<Image>()!.sprite?.name;

    static string Label(string name) => Hud(name).GetComponent<Text>()!.text;

    [Fact]
    public void At_the_start_the_main_button_has_its_plain_look_and_the_labels_are_empty()
    {
        Start();
        Assert.Equal("PlayerBase", ActSprite());
        Assert.Equal("", Label("ActionLabel"));
        Assert.Equal("", Label("NameLabel"));
        Assert.False(Hud("Activate").gameObject.activeSelf);
        Assert.True(Hud("Activate Inactive").gameObject.activeSelf);
    }

    [Fact]
    public void Activate_on_the_beacon_switches_its_lamp_and_raises_the_analytics_entry()
    {
        Start();
        var beacon = GameObject.Find("Level")!.transform.Find(LaboratoryDevices.BeaconPath)!;
        StandAndLook(new Vector3(-6f, 0f, -1.5f), Vector3.Zero);
        Assert.True(Hud("Activate").gameObject.activeSelf);
        Assert.Equal("Warning beacon", Label("NameLabel"));
        Assert.False(beacon.Find("BeaconLamp")!.gameObject.activeSelf);
        InputManager.SetButtonDown("Activate");
        Runtime.Frames(1);
        Assert.True(beacon.Find("BeaconLamp")!.gameObject.activeSelf);
        Assert.False(beacon.Find("BeaconLamp Off")!.gameObject.activeSelf);
        Assert.Contains("activate_button_player_mode", File.ReadAllText(Analytics.LogPath));
        InputManager.SetButtonDown("Activate");
        Runtime.Frames(1);
        Assert.False(beacon.Find("BeaconLamp")!.gameObject.activeSelf);
    }

    [Fact]
    public void At_the_light_panel_the_button_shows_the_use_look_and_the_labels_its_action_and_name()
    {
        Start();
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(6f, 90f, 0f));
        Runtime.Frames(3);
        Assert.Equal("DefaultIcon", ActSprite());
        Assert.Equal("Use", Label("ActionLabel"));
        Assert.Equal("Light panel", Label("NameLabel"));
    }
}
