/*
 * Plays through the use of hand tools in the scene: taking the hammer from its stand, swinging and
 * throwing it, restoring a checkpoint while it is held, and firing and reloading a gun. StartPlay
 * has to run before the other helpers, which look up the player and the stand in the live scene.
 * Most steps place the player, press a button for the input manager to deliver, and let frames
 * pass before reading hands, bodies or the log.
 */
using System.Numerics;
using _Game.Scripts.Items;
using CrossPlatformInput;
using Engine;
using Keldra.Interactions;
using Quabo.Scenes.Laboratory;
using Trellmark.Features.Runtime.Buildings.Manager;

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

    /// <summary>
    /// Moves the rigidbody and the transform together so neither keeps the old place, then lets
    /// three frames pass for the aim. Yaw 0 looks along +Z and -90 along -X; a negative pitch looks
    /// up, so -18 raises the view by 18 degrees.
    /// </summary>
    static void Stand(Vector3 feet, float yaw, float pitch = 0f)
    {
        Player.GetComponent<Rigidbody>()!.position = feet;
        Player.transform.position = feet;
        Player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(pitch, yaw, 0f));
        Runtime.Frames(3);
    }

    static IInteractable? ActTarget => EngineObject.FindFirstObjectByType<InteractionCommunicator>()!.GetFirstInterface("Act");

    /// <summary>
    /// Shares its name with the method that places the player, but without arguments it returns the
    /// scene's tools stand.
    /// </summary>
    static ToolsStand Stand() => EngineObject.FindFirstObjectByType<ToolsStand>()!;

    /// <summary>
    /// Skips places whose tool is null before reading the name; First throws if no place holds a
    /// tool so named.
    /// </summary>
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
        // The head stays solid in the hand, yet never shoves the player holding it.
        var feet = Player.transform.position;
        Runtime.Frames(120);
        Assert.InRange(Vector3.Distance(Player.transform.position, feet), 0f, 0.02f);
    }

    /// <summary>
    /// Needs a started scene with the hammer still on its stand. It leaves the player standing
    /// there, so callers that use the hammer elsewhere have to place the player again.
    /// </summary>
    static DeviceInteractionInterface TakeHammer()
    {
        var hammer = Tool("Hammer").GetComponent<DeviceInteractionInterface>()!;
        Stand(new Vector3(21.9f, 0f, 2.5f), 0f, -18f);
        InputManager.SetButtonDown("Act");
        Runtime.Frames(60);
        Assert.Same(hammer, Player.GetComponent<PlayerDeviceInteraction>()!.currentDevice);
        return hammer;
    }

    [Fact]
    public void A_swing_at_a_crate_out_of_reach_of_the_head_still_knocks_it_away()
    {
        StartPlay();
        TakeHammer();
        var crate = GameObject.Find("Level")!.transform.Find("TestHall/Crate1")!;
        var start = crate.position;
        // The hammer in the hand 1.3 m from the crate, the view on its side: far beyond the head's reach.
        Stand(new Vector3(start.X + 2f, 0f, start.Z), -90f, 31f);
        InputManager.SetButtonDown("Act");
        Runtime.Frames(60);
        float moved = Vector3.Distance(crate.position, start);
        // The lower bound proves a real knock rather than a nudge; the upper one fails a crate
        // that is flung away.
        Assert.InRange(moved, 0.25f, 3f);
        Assert.Contains("Impact Crate1", File.ReadAllText(Path.Combine(AppPaths.PersistentDataPath, "engine.log")));
    }

    /// <summary>
    /// Thrown square at the wall from a step or so before it, the hammer knocks bricks out with its blow: in the step
    /// the wall stops it, not by slower touches after.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.2f)]
    public void A_hammer_thrown_at_the_breakable_wall_knocks_pieces_out_of_it_with_its_blow(float distance)
    {
        StartPlay();
        var hammer = TakeHammer();
        var body = hammer.GetComponent<Rigidbody>()!;
        var wall = GameObject.Find("Level")!.transform.Find("TestHall/" + LaboratoryTools.WallName)!;
        var real = wall.Find("RealWall")!;
        int pieces = real.childCount;
        // Before its front, which faces the entrance.
        Stand(new Vector3(wall.position.X, 0f, wall.position.Z - 0.1f - distance), 0f);
        InputManager.SetButtonDown("Drop");
        float flying = 0f;
        int blow = -1;
        for (int i = 0; i < 60 && blow < 0; i++)
        {
            Runtime.Frames(1);
            float speed = body.velocity.Length();
            // A blow is a sudden loss of speed after real flight. With a top speed of 8 m/s so
            // far, a frame at 3.5 m/s counts, being under 4. The test comes before the maximum is
            // updated, and the loop stops there, so the pieces are counted in that very frame.
            if (flying > 4f && speed < flying / 2f) blow = i;
            flying = MathF.Max(flying, speed);
        }
        Assert.True(blow >= 0, $"the hammer never struck the wall (fastest {flying:F2} m/s)");
        Assert.Null(hammer.holder);
        Assert.True(real.childCount < pieces, $"{real.childCount} of {pieces} pieces left in the wall when the blow landed");
    }

    [Fact]
    public void A_checkpoint_restored_while_holding_the_hammer_hangs_it_back_on_its_hook()
    {
        StartPlay(60);
        var place = Stand().standItem.First(p => p.Tool != null && p.Tool.name == "Hammer");
        // Read before the hammer is taken, while its position is still that of the hook.
        var hook = place.Tool!.transform.position;
        var hammer = TakeHammer();
        _ = SaveController.Instance!.LoadCheckPoint();
        // Two frames pass before the loading flag is watched, so the wait does not end before the
        // load has had a chance to begin.
        Runtime.Frames(2);
        Runtime.FramesUntil(() => !SaveController.IsLoading, 600);
        Runtime.Frames(5);
        Assert.Null(Player.GetComponent<PlayerDeviceInteraction>()!.currentItem);
        // Read from the place again, so the checks apply to whatever tool it holds after the load.
        var tool = place.Tool!;
        Assert.Same(Stand().transform, tool.transform.parent);
        Assert.InRange(Vector3.Distance(tool.transform.position, hook), 0f, 0.1f);
        Assert.True(tool.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void A_held_gun_fires_on_its_clips_shot_and_shows_a_magazine_in_the_left_hand_while_reloading()
    {
        StartPlay();
        var template = BuildingManager.Instance!.GetBuildingPartByIdentifier("airsoft_gun")!;
        var gun = BuildingManager.Instance.PlaceBuildingPart(template, new Vector3(0f, 1f, -8f), Vector3.Zero, Vector3.One)!;
        Runtime.Frames(2);
        var device = gun.GetComponent<DeviceInteractionInterface>()!;
        var launcher = gun.GetComponent<DeviceProjectileHandler>()!;
        var hands = Player.GetComponent<PlayerDeviceInteraction>()!;
        hands.SetItem(device);
        int rounds = launcher.ClipSize;
        var heard = new List<string>();
        device.OnCharacterAnimationEvent += heard.Add;
        Assert.True(hands.PlayAnimation("Use"));
        // The rounds are unchanged right after the call: the shot comes from the animation's event
        // some frames later, not from PlayAnimation itself.
        Assert.Equal(rounds, launcher.ClipSize);
        Runtime.Frames(20);
        Assert.Equal(new[] { "Shoot" }, heard);
        Assert.False(hands.animating);
        Runtime.FramesUntil(() => launcher.ClipSize < rounds, 120);
        Assert.True(launcher.ClipSize < rounds, "the gun fires once its clip's shot switched it on");
        // The next use's shot switches it off again.
        Assert.True(hands.PlayAnimation("Use"));
        Runtime.Frames(20);
        Assert.False(((Device)device.activatable!).IsActive);

        device.Reload();
        // The reload is sampled twice: after 25 frames the magazine hangs on the left hand's bone,
        // and after 85 it has to be gone.
        Runtime.Frames(25);
        Assert.NotNull(hands.currentReload);
        Assert.Same(hands.leftHandBone, hands.currentReload!.transform.parent);
        Runtime.Frames(60);
        Assert.Null(hands.currentReload);
    }
}
