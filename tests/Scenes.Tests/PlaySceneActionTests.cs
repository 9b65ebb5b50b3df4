/*
 * Plays the first-person scene frame by frame and checks what the main button, the activate button
 * and the HUD labels show and do at the beacon, the light panel, the flask and the bin. Each test
 * calls Start first, since it loads the scene and fills the player field that StandAndLook and Aim
 * rely on. A test then poses the player or the view, lets frames run, feeds a button, key or mouse
 * input, and reads the result from scene objects found by name. Input only takes effect in the
 * frames run after it is fed.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.UI;
using Quabo.Scenes.Laboratory;

namespace Quabo.Scenes.Tests;

public class PlaySceneActionTests : ScenesFixture
{
    GameObject player = null!;

    /// <summary>
    /// The player is looked up only after the scene has been started and has run three frames.
    /// xUnit makes a new instance of the class for every test case, so the field is never carried
    /// over from another test.
    /// </summary>
    void Start()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        player = GameObject.Find("Player")!;
    }

    /// <summary>
    /// The position goes to both the rigidbody and the transform, so neither still holds the old
    /// place when the next frames run. Those three frames let the view and the HUD catch up before
    /// a caller reads them.
    /// </summary>
    void StandAndLook(Vector3 feet, Vector3 euler)
    {
        player.GetComponent<Rigidbody>()!.position = feet;
        player.transform.position = feet;
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(euler);
        Runtime.Frames(3);
    }

    // Buttons with their own controller sit in holders under the safe area, so look them up by name at any depth.
    static Transform Hud(string name) => Descendant(GameObject.Find("HUD")!.transform.Find("SafeArea")!, name)!;

    /// <summary>
    /// Searches depth first: a child is compared, then its whole subtree, before the next sibling.
    /// With duplicate names, a match deep under the first child therefore wins over a direct second
    /// child. The root itself is not compared, and null means no match.
    /// </summary>
    static Transform? Descendant(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.name == name) return child;
            if (Descendant(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Null when the image has no sprite, which an Assert.Equal on a name then reports as a
    /// mismatch.
    /// </summary>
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
        // Puts the player within reach of the beacon, so the live Activate button replaces its
        // inactive twin.
        StandAndLook(new Vector3(-6f, 0f, -1.5f), Vector3.Zero);
        Assert.True(Hud("Activate").gameObject.activeSelf);
        Assert.Equal("Warning beacon", Label("NameLabel"));
        Assert.False(beacon.Find("BeaconLamp")!.gameObject.activeSelf);
        InputManager.SetButtonDown("Activate");
        Runtime.Frames(1);
        Assert.True(beacon.Find("BeaconLamp")!.gameObject.activeSelf);
        Assert.False(beacon.Find("BeaconLamp Off")!.gameObject.activeSelf);
        Assert.Contains("activate_button_player_mode", File.ReadAllText(Analytics.LogPath));
        // A second press must toggle the lamp back off, which also leaves it dark for the press of
        // the main button below.
        InputManager.SetButtonDown("Activate");
        Runtime.Frames(1);
        Assert.False(beacon.Find("BeaconLamp")!.gameObject.activeSelf);
        // The main button at the beacon is no dead press: it switches the beacon too.
        InputManager.SetButtonDown("Act");
        Runtime.Frames(1);
        Assert.True(beacon.Find("BeaconLamp")!.gameObject.activeSelf);
    }

    [Fact]
    public void At_the_light_panel_the_button_shows_the_use_look_and_the_labels_its_action_and_name()
    {
        Start();
        // The player stays where the scene put it; only the view turns, to a yaw of 90 degrees.
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(6f, 90f, 0f));
        Runtime.Frames(3);
        Assert.Equal("DefaultIcon", ActSprite());
        Assert.Equal("Use", Label("ActionLabel"));
        Assert.Equal("Light panel", Label("NameLabel"));
    }

    /// <summary>
    /// Callers read the HUD or press a button straight after this call and run no frames of their
    /// own in between.
    /// </summary>
    void Aim(Vector3 at)
    {
        PlayerView.Aim(player.GetComponent<Demo_FirstPersonCamera>()!, player.transform.Find("Main Camera")!, at);
    }

    /// <summary>
    /// The path is relative to the Level object. The ! only quiets the compiler, so a wrong path
    /// surfaces as a null reference where the result is first used.
    /// </summary>
    static Transform Level(string path) => GameObject.Find("Level")!.transform.Find(path)!;

    /// <summary>
    /// Rotation angle in degrees, from 0 to 180. W is the cosine of half the angle, so W = 0.924
    /// gives 2 * 22.5 = 45. The absolute value is taken because q and -q are the same rotation, and
    /// the clamp keeps a rounding excess above 1 from turning Acos into NaN.
    /// </summary>
    static float Angle(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void The_flask_thrown_into_the_bin_leaves_the_scene_and_the_lid_flips_open_and_shut()
    {
        Start();
        var flask = Level("EntranceHall/Flask").gameObject;
        Aim(flask.transform.position);
        Assert.Equal("PlayerTake", ActSprite());
        Assert.Equal("Take", Label("ActionLabel"));
        Assert.Equal("Flask", Label("NameLabel"));
        InputManager.SetButtonDown("Act");
        // The take is not instant: the flask has a second of frames to end up under the player's
        // transform.
        Runtime.Frames(60);
        Assert.True(flask.transform.IsChildOf(player.transform));

        var bin = Level(LaboratoryDevices.TrashBucketPath);
        Aim(bin.position + new Vector3(0f, 0.2f, 0f));
        Assert.Equal("Waste bin", Label("NameLabel"));
        InputManager.SetButtonDown("Act");
        Runtime.Frames(1);
        // The C# reference is still there after the throw, so the engine has to be asked whether
        // the object lives.
        Assert.False(EngineObject.IsAlive(flask));
        var lid = bin.Find("Lid")!;
        var puff = bin.Find("Puff")!.GetComponent<Engine.Effects.ParticleSystem>()!;
        // Twelve frames after the press, counting the one above, the lid must be more than 45
        // degrees open; ninety frames later it must be back within 3 degrees of shut.
        Runtime.Frames(11);
        Assert.True(Angle(lid.localRotation) > 45f);
        Assert.True(puff.isPlaying && puff.particleCount > 0, "the bin puffs dust as the flask goes in");
        Runtime.Frames(90);
        Assert.True(Angle(lid.localRotation) < 3f);
        // Settled: the puff switched itself off, ready for the next.
        Assert.False(puff.gameObject.activeSelf);
    }

    /// <summary>
    /// The two rows differ only in how far the cursor travels while the button is down: 0 pixels is
    /// a click, 20 is a drag.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(20, false)]
    public void A_click_on_the_flask_with_the_cursor_freed_turns_the_view_onto_it_and_takes_it_but_a_drag_does_not(int dragPixels, bool takes)
    {
        Start();
        var flask = Level("EntranceHall/Flask").gameObject;
        StandAndLook(new Vector3(-1.8f, 0f, -10f), Vector3.Zero);
        var eye = player.transform.Find("Main Camera")!;
        // Checks the distance beforehand, so that a flask left untaken cannot be put down to
        // standing too far away.
        Assert.InRange((flask.transform.position - eye.position).Length(), 0f, 2.5f);
        // About three degrees to the right of the flask.
        float yaw = PlayerView.Aim(player.GetComponent<Demo_FirstPersonCamera>()!, eye, flask.transform.position, extraYaw: 3f);

        // The cursor is freed in the frame after LeftAlt goes down; only then does the mouse stop looking.
        InputFeed.SetKey(Key.LeftAlt, true);
        Runtime.Frames(2);
        var screen = eye.GetComponent<Camera>()!.WorldToScreenPoint(flask.transform.position);
        var end = new Vector2(screen.X, screen.Y);
        // The press starts dragPixels to the left of the flask and the release is on it in both
        // rows. With 20 and the flask at x = 400, the cursor goes from 380 to 400.
        InputFeed.SetMousePosition(end - new Vector2(dragPixels, 0f));
        Runtime.Frames(2);
        InputFeed.SetMouseButton(0, true);
        Runtime.Frames(1);
        InputFeed.SetMousePosition(end);
        Runtime.Frames(1);
        InputFeed.SetMouseButton(0, false);
        Runtime.Frames(1);
        InputFeed.SetKey(Key.LeftAlt, false);
        // Leaves four seconds for the view to turn and the take to finish; the drag row waits as
        // long, so a late take would show too.
        Runtime.Frames(240);
        Assert.Equal(takes, flask.transform.IsChildOf(player.transform));
    }

    /// <summary>
    /// Each spot gets thirty frames before measuring, so that one-off work from arriving there or
    /// taking the flask is not counted as steady cost.
    /// </summary>
    [Fact]
    public void Steady_frames_at_the_beacon_and_at_the_bin_with_an_item_in_hand_allocate_nothing()
    {
        Start();
        StandAndLook(new Vector3(-6f, 0f, -1.5f), Vector3.Zero);
        Runtime.Frames(30);
        Assert.Equal(0, TestSupport.Allocations.LeastOf(5, () => Runtime.Frames(10)));

        // Back to the spawn position, from where the flask and the bin are aimed at.
        StandAndLook(LaboratoryLevel.SpawnPosition, Vector3.Zero);
        var flask = Level("EntranceHall/Flask").gameObject;
        Aim(flask.transform.position);
        InputManager.SetButtonDown("Act");
        Runtime.Frames(60);
        Aim(Level(LaboratoryDevices.TrashBucketPath).position + new Vector3(0f, 0.2f, 0f));
        Runtime.Frames(30);
        Assert.Equal(0, TestSupport.Allocations.LeastOf(5, () => Runtime.Frames(10)));
    }
}
