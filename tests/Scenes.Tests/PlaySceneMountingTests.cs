/*
 * Checks how parts attach to mount slots and how the player sits on chairs, including a chair that
 * is itself mounted. Place creates catalogue parts, and PlaceOnSlot adds the socket event that
 * turns placing into mounting. A slot on a dynamic body holds its part with a fixed joint, while
 * one on a kinematic board makes the part kinematic. The seat tests go through SitdownAbility, by
 * button or by direct call, and read currentSeat. Each test starts the scene with StartPlay and
 * lets frames run after placing or mounting before it checks the result.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Quabo.Scenes.Tests;

public class PlaySceneMountingTests : ScenesFixture
{
    static readonly Vector3 Spawn = Laboratory.LaboratoryLevel.SpawnPosition;

    /// <summary>
    /// Places at unit scale with rotation about the vertical axis only. An unknown identifier
    /// throws with its name, so a misspelt part isn't mistaken for a failed placement.
    /// </summary>
    static BuildingPart Place(string identifier, Vector3 position, float yaw = 0f)
    {
        var manager = BuildingManager.Instance!;
        var template = manager.GetBuildingPartByIdentifier(identifier) ?? throw new InvalidOperationException("no template " + identifier);
        return manager.PlaceBuildingPart(template, position, new Vector3(0f, yaw, 0f), Vector3.One)!;
    }

    /// <summary>What the placer does with a part dropped on a slot's socket.</summary>
    static Mountable PlaceOnSlot(string identifier, MountSlot slot)
    {
        var socket = slot.GetComponentInChildren<MountableSocket>()!;
        var part = Place(identifier, slot.transform.position);
        // The part takes the slot's pose before the event is raised, so whatever joins it to the
        // slot does so in the right place.
        part.transform.rotation = slot.transform.rotation;
        // Raising the placer's event is what mounts the part; Place alone would leave it standing
        // loose at the slot.
        BuildingPlacer.Instance!.OnPlacingBuildingPartOnSocketEvent.Invoke(part, socket);
        return part.GetComponent<Mountable>()!;
    }

    void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
    }

    [Fact]
    public void A_crate_on_the_cart_is_jointed_and_one_on_the_board_is_carried_kinematically()
    {
        StartPlay();
        var cart = Place("cart", Spawn + new Vector3(2.5f, 0f, 2f));
        var board = Place("mount_board", Spawn + new Vector3(-2.5f, 0f, 2f));
        Runtime.Frames(2);
        var cartSlots = cart.GetComponentsInChildren<MountSlot>();
        var boardSlots = board.GetComponentsInChildren<MountSlot>();
        Assert.Equal(2, cartSlots.Length);
        Assert.Equal(4, boardSlots.Length);
        // This difference between the carriers decides the two outcomes below: the cart's body is
        // dynamic, the board's kinematic.
        Assert.False(cart.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(board.GetComponent<Rigidbody>()!.isKinematic);

        var onCart = PlaceOnSlot("crate", cartSlots[0]);
        // The board gets a lamp here, and goes into slot 1, so its slot index differs from the
        // cart's.
        var onBoard = PlaceOnSlot("lamp", boardSlots[1]);
        Runtime.Frames(10);

        Assert.Same(cartSlots[0], onCart.currentSlot);
        var joint = onCart.GetComponent<FixedJoint>();
        Assert.NotNull(joint);
        // The joint must connect to the cart's own body, so that moving the cart pulls the crate
        // along.
        Assert.Same(cart.GetComponent<Rigidbody>(), joint!.connectedBody);
        Assert.Same(boardSlots[1], onBoard.currentSlot);
        // On the board the part has no joint; it is kinematic and carries SkipPhysicsSwitching
        // instead.
        Assert.Null(onBoard.GetComponent<FixedJoint>());
        Assert.NotNull(onBoard.GetComponent<SkipPhysicsSwitching>());
        Assert.True(onBoard.rb!.isKinematic);

        // The cart's slot records what it holds, so a save carries the pair.
        Assert.Contains(cart.m_Properties, p => p.StartsWith("MountSlot0{", StringComparison.Ordinal) && p.Contains("\"mountedID\":" + onCart.uniqID));
    }

    [Fact]
    public void Slot_markers_light_while_the_placer_holds_a_mountable_part()
    {
        StartPlay();
        var cart = Place("cart", Spawn + new Vector3(2.5f, 0f, 2f));
        Runtime.Frames(2);
        // The argument includes inactive objects; without it the unlit markers would be missed and
        // the All checks would pass on an empty set.
        var markers = cart.GetComponentsInChildren<SlotRenderer>(true);
        Assert.All(markers, m => Assert.False(m.gameObject.activeSelf));

        var placer = BuildingPlacer.Instance!;
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, false);
        // The preview is a crate, a part that the first test mounts on a cart slot, so the markers
        // have a reason to light.
        placer.SetCurrentPreview(Place("crate", Spawn + new Vector3(0f, 0f, 3f)));
        Runtime.Frames(2);
        Assert.All(markers, m => Assert.True(m.gameObject.activeSelf));

        // Leaving build mode must put the markers out even though the crate was never placed on a
        // slot.
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, true);
        Runtime.Frames(2);
        Assert.All(markers, m => Assert.False(m.gameObject.activeSelf));
    }

    [Fact]
    public void The_player_sits_on_a_chair_ahead_and_a_move_key_stands_him_up()
    {
        StartPlay();
        var player = GameObject.Find("Player")!;
        // The chair stands 1.3 ahead of the player, turned by 180 degrees to face him.
        var chair = Place("chair", player.transform.position + new Vector3(0f, 0f, 1.3f), 180f);
        Runtime.Frames(5);
        var view = player.GetComponent<Demo_FirstPersonCamera>()!;
        // Looks 45 degrees down, because the seat lies well below eye height at that distance.
        view.SetCameraRotation(new Vector3(45f, 0f, 0f));
        Runtime.Frames(3);

        var communicator = EngineObject.FindFirstObjectByType<Keldra.Interactions.InteractionCommunicator>()!;
        Assert.IsType<SitdownInterface>(communicator.GetFirstInterface("Act"));
        Assert.IsType<SitdownAbility>(communicator.GetFirstAbility("Act"));
        var sit = player.GetComponent<SitdownAbility>()!;
        InputManager.SetButtonDown("Act");
        // Sitting down takes time, so the seat and the player's position are checked only after
        // these frames.
        Runtime.Frames(70);
        Assert.NotNull(sit.currentSeat);
        Assert.True(Vector3.Distance(chair.transform.position, player.transform.position) < 0.3f, $"player at {player.transform.position}");
        Assert.Contains("player_sit_down", File.ReadAllText(Analytics.LogPath));

        // The key is held for 20 frames, not tapped, and then released so that the stand-up can
        // finish without the player walking on.
        InputFeed.SetKey(Key.W, true);
        Runtime.Frames(20);
        InputFeed.SetKey(Key.W, false);
        Runtime.Frames(40);
        Assert.Null(sit.currentSeat);
    }

    [Fact]
    public void Removing_the_chair_stands_the_seated_player_up()
    {
        StartPlay();
        var player = GameObject.Find("Player")!;
        var chair = Place("chair", player.transform.position + new Vector3(0f, 0f, 1.3f), 180f);
        Runtime.Frames(5);
        var sit = player.GetComponent<SitdownAbility>()!;
        // Calls the ability directly, so this test doesn't depend on aiming or on the Act button.
        Assert.True(sit.InteractWith(chair.GetComponentInChildren<SitdownInterface>(), null));
        Runtime.Frames(70);
        Assert.NotNull(sit.currentSeat);
        // Destroys the chair while it is occupied; the ability must let go of the seat on its own,
        // with no key pressed.
        BuildingManager.Instance!.DestroyBuildingPart(chair);
        Runtime.Frames(60);
        Assert.Null(sit.currentSeat);
    }

    [Fact]
    public void The_player_rides_a_chair_mounted_on_the_cart()
    {
        StartPlay();
        var player = GameObject.Find("Player")!;
        var cart = Place("cart", player.transform.position + new Vector3(0f, 0f, 2f));
        Runtime.Frames(2);
        // Uses the second of the cart's two slots; the chair has to be jointed to the cart before
        // the player sits, or pushing the cart wouldn't move him.
        var chair = PlaceOnSlot("chair", cart.GetComponentsInChildren<MountSlot>()[1]);
        Runtime.Frames(5);
        Assert.NotNull(chair.GetComponent<FixedJoint>());
        var seat = chair.GetComponentInChildren<SitdownInterface>()!;
        var sit = player.GetComponent<SitdownAbility>()!;
        Assert.True(sit.InteractWith(seat, null));
        Runtime.Frames(70);
        Assert.Same(seat, sit.currentSeat);
        // The sitter is jointed to the chair, not to the cart, so the pull passes through two
        // joints: cart to chair, chair to player.
        Assert.Same(chair.GetComponent<Rigidbody>(), sit.joint!.connectedBody);
        // Through the chair's joint the sitter stops colliding with the whole cart.
        var capsule = player.GetComponent<CapsuleCollider>()!;
        // If any cart collider still met the capsule, the jointed player would push against the
        // very cart that carries him.
        foreach (var c in cart.GetComponentsInChildren<Collider>()) Assert.True(Physics.GetIgnoreCollision(capsule, c), c.name);

        var cartBody = cart.GetComponent<Rigidbody>()!;
        var before = player.transform.position;
        for (int i = 0; i < 40; i++)
        {
            // A force acts only for the step it is applied in, so it is added anew before each of
            // the 40 frames.
            cartBody.AddForce(new Vector3(500f, 0f, 0f));
            Runtime.Frames(1);
        }
        Assert.Same(seat, sit.currentSeat);
        // Staying seated isn't enough: the player must also have moved more than 0.3 along the
        // push.
        Assert.True(player.transform.position.X - before.X > 0.3f, $"player from {before} to {player.transform.position}");
    }

    [Fact]
    public void The_mount_ability_puts_a_carried_lamp_into_a_board_slot_whose_marker_shows()
    {
        StartPlay();
        var player = GameObject.Find("Player")!;
        var board = Place("mount_board", Spawn + new Vector3(0f, 0f, 2f), 180f);
        // The lamp is assembled by hand, not placed from the catalogue, which gives it the
        // Carriable that the hands need alongside the Mountable that the slot needs.
        var lamp = new GameObject("Desk lamp");
        lamp.transform.position = Spawn + new Vector3(1f, 1f, 0f);
        lamp.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.4f, 0.2f);
        lamp.AddComponent<Rigidbody>().mass = 1f;
        // The slot's socket judges the fit by the part type.
        lamp.AddComponent<BuildingPart>().m_GeneralSettings.m_Type = "Lamp";
        // The mountable's own type is set to the same value as the part type above.
        lamp.AddComponent<Mountable>().type = "Lamp";
        var carriable = lamp.AddComponent<Carriable>();
        Runtime.Frames(3);
        var hands = player.GetComponent<PlayerDeviceInteraction>()!;
        hands.SetItem(carriable);
        Runtime.Frames(3);

        var slot = board.GetComponentsInChildren<MountSlot>()[0];
        // The slot shows itself only while something that fits is carried, so this has to hold
        // before the mount is tried.
        Assert.True(slot.Visible);
        var mount = player.GetComponent<MountAbility>()!;
        // Tells the ability about the slot by hand, in place of the player looking at it, before
        // CanUse and InteractWith are asked.
        mount.OnInterfaceFound(slot);
        Assert.True(mount.CanUse(slot, out _));
        Assert.True(mount.InteractWith(slot, null));
        Runtime.Frames(3);
        Assert.Same(slot, lamp.GetComponent<Mountable>()!.currentSlot);
        Assert.True(lamp.GetComponent<Rigidbody>()!.isKinematic);
        // Mounting must also empty the hands; otherwise the lamp would be both carried and
        // mounted.
        Assert.Null(hands.currentItem);
        // Nothing in the hands any more: the markers go out.
        Assert.False(board.GetComponentsInChildren<MountSlot>()[1].Visible);
    }
}
