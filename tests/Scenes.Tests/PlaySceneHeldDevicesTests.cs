/*
 * Checks that Act moves a device from the world into the first-person hands and that it is held
 * where the camera can see it. The theory runs one device per case: Item finds or places it,
 * StandBefore puts the player in front and aims at it, and the HUD labels confirm that it is on
 * offer before Act is pressed. After the take has played out, the test compares the device's
 * parent with the expected hand bone and projects the item and its muzzle into the camera's
 * viewport. StartPlay has to come first, as it sets the player and eye fields.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.UI;
using Trellmark.Features.Runtime.Buildings.Manager;

namespace Quabo.Scenes.Tests;

/// <summary>Devices taken into the first-person hands: the level's test gun and the catalogue's hand-held devices.</summary>
public class PlaySceneHeldDevicesTests : ScenesFixture
{
    GameObject player = null!;
    Transform eye = null!;

    void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        player = GameObject.Find("Player")!;
        eye = player.transform.Find("Main Camera")!;
    }

    /// <summary>
    /// Drops the target to floor level and adds the offset: a target at (0, 0.1, -8) with away (0,
    /// 0, -1.2) puts the feet at (0, 0, -9.2).
    /// </summary>
    void StandBefore(Vector3 target, Vector3 away)
    {
        var feet = new Vector3(target.X, 0f, target.Z) + away;
        // Both the rigidbody and the transform are moved, so physics and the scene graph agree
        // before the frames run. Aiming comes last, because it depends on where the eye ends up.
        player.GetComponent<Rigidbody>()!.position = feet;
        player.transform.position = feet;
        Runtime.Frames(2);
        PlayerView.Aim(player.GetComponent<Demo_FirstPersonCamera>()!, eye, target);
    }

    /// <summary>
    /// Depth-first search by exact name. The root itself isn't tested, the first match in child
    /// order wins, and null means that nothing below matched.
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

    static string Label(string name) => Descendant(GameObject.Find("HUD")!.transform.Find("SafeArea")!, name)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Aims at the centre of the first solid collider, not at the pivot, which may lie at the
    /// item's edge or on the floor. An item with only trigger colliders makes First throw.
    /// </summary>
    static Vector3 Aimable(GameObject item) => item.GetComponentsInChildren<Collider>().First(c => !c.isTrigger).bounds.center;

    /// <summary>The level's test gun on its stand, or a catalogue part placed on the floor of the entrance hall.</summary>
    static (GameObject item, Transform muzzle) Item(string id)
    {
        // The test gun already stands in the level, so it needs no placing and its muzzle is the
        // BulletSpawn bone.
        if (id == "test_gun")
        {
            var gun = GameObject.Find("Level")!.transform.Find("TestHall/TestGun")!;
            return (gun.gameObject, gun.FindDeep("BulletSpawn")!);
        }
        var template = BuildingManager.Instance!.GetBuildingPartByIdentifier(id)!;
        var part = BuildingManager.Instance.PlaceBuildingPart(template, new Vector3(0f, 0f, -8f), Vector3.Zero, Vector3.One)!;
        // Gives the newly placed part time to settle before its collider bounds are used for
        // aiming.
        Runtime.Frames(20);
        var launcher = part.GetComponent<DeviceProjectileHandler>();
        // A device without a projectile handler or a shoot point uses its own transform as muzzle,
        // so the muzzle checks then repeat the check on the item.
        return (part.gameObject, launcher?.shootPoint ?? part.transform);
    }

    static bool InView(Camera camera, Vector3 world)
    {
        // Viewport x and y run from 0 to 1 across the picture and z is the distance ahead, so a
        // point behind the camera fails on z even if x and y fit.
        var v = camera.WorldToViewportPoint(world);
        return v.X is > 0f and < 1f && v.Y is > 0f and < 1f && v.Z > camera.nearClipPlane;
    }

    /// <summary>
    /// A null name means the case only requires the name label to be non-empty; the three named
    /// cases compare the exact text.
    /// </summary>
    [Theory]
    [InlineData("test_gun", "Test gun")]
    [InlineData("airsoft_gun", "Airsoft gun")]
    [InlineData("sleep_dart_gun", "Sleep-dart gun")]
    [InlineData("cola_gun", null)]
    [InlineData("fireworks_launcher", null)]
    [InlineData("crossbow", null)]
    [InlineData("grenade_launcher", null)]
    [InlineData("dynamite", null)]
    public void Act_takes_the_device_into_the_hands_where_it_is_held_in_view_with_its_muzzle_ahead(string id, string? shownName)
    {
        StartPlay();
        var (item, muzzle) = Item(id);
        var device = item.GetComponent<DeviceInteractionInterface>()!;
        StandBefore(Aimable(item), new Vector3(0f, 0f, -1.2f));
        Assert.Equal("Take", Label("ActionLabel"));
        if (shownName != null) Assert.Equal(shownName, Label("NameLabel"));
        else Assert.NotEqual("", Label("NameLabel"));

        InputManager.SetButtonDown("Act");
        Runtime.Frames(1);
        InputManager.SetButtonUp("Act");
        Runtime.Frames(60);
        var hands = player.GetComponent<PlayerDeviceInteraction>()!;
        Assert.Same(device, hands.currentDevice);
        // The pose's bone; an item without a pose sits in the right hand.
        var bone = hands.holdAnimData?.bone ?? AnimationSettings.ParentBone.RightHand;
        // The item must hang directly from the bone, not from something deeper, as this compares
        // the parent itself.
        Assert.Same(hands.Bone(bone), item.transform.parent);

        // Held where the view sees it: the item and its muzzle inside the frustum, the muzzle ahead of the eye.
        var camera = Camera.main!;
        Assert.True(InView(camera, item.transform.position), $"the item is out of view at {camera.WorldToViewportPoint(item.transform.position)}");
        Assert.True(InView(camera, muzzle.position), $"the muzzle is out of view at {camera.WorldToViewportPoint(muzzle.position)}");
        // The dot product is the muzzle's distance along the view direction, so sideways offset
        // doesn't count towards it.
        Assert.True(Vector3.Dot(muzzle.position - eye.position, eye.forward) > camera.nearClipPlane);
    }
}
