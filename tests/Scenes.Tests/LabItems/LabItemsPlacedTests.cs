/*
 * Tests single lab items in the play scene by placing them on a free spot of the test hall, or
 * taking one that stands there, and setting them off through their components. StartPlay loads the
 * scene and must come before Place or Player, which look up live objects. The tests then set
 * positions and velocities or call the items' own methods, run frames, and check the outcome.
 * References to parts that will break off or vanish are taken beforehand, because a path lookup
 * would no longer find them.
 */
using System.Numerics;
using _Game.Scripts.Items;
using Engine;
using Engine.Effects;

namespace Quabo.Scenes.Tests.LabItems;

/// <summary>Catalogue lab items placed in the play scene's test hall and put to work.</summary>
public class LabItemsPlacedTests : ScenesFixture
{
    GameObject Player => GameObject.Find("Player")!;

    void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
    }

    /// <summary>
    /// Goes straight to the manager, with no aiming and no ghost. The yaw is in degrees about the
    /// vertical axis, and the scale stays at one.
    /// </summary>
    static BuildingPart Place(string id, Vector3 at, float yaw = 0f)
    {
        var manager = BuildingManager.Instance!;
        return manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier(id), at, new Vector3(0f, yaw, 0f), Vector3.One)!;
    }

    // A free spot of the test hall's floor, off the walking lanes and the level's fittings.
    static readonly Vector3 Spot = new(-6f, 0f, 7f);

    [Fact]
    public void A_rider_on_a_carousel_chair_sits_firmly_at_rest_and_is_thrown_off_as_it_spins_up()
    {
        StartPlay();
        var carousel = Place("carousel", Spot);
        Runtime.Frames(5);
        var chair = Place("office_chair", Spot + new Vector3(0.8f, 0.3f, 0f));
        var slot = carousel.GetComponentsInChildren<MountSlot>()[0];
        // The chair is fixed to the carousel's first slot before anyone sits down, so the seat and
        // its rider turn with the carousel.
        slot.Mount(chair.GetComponent<Mountable>()!, 0f);
        Runtime.Frames(5);
        var seat = chair.GetComponentInChildren<SitdownInterface>()!;
        var sit = Player.GetComponent<SitdownAbility>()!;
        // The player is put right beside the seat, and frames are run so the move takes hold
        // before he asks to sit.
        Player.transform.position = seat.transform.position + new Vector3(0.8f, -0.5f, 0f);
        Runtime.Frames(3);
        Assert.True(sit.InteractWith(seat, null));
        Runtime.Frames(120);
        Assert.Same(seat, sit.currentSeat);
        // After two seconds at rest the seat must have kept nearly all of its 500 brake force,
        // which shows that merely sitting does not wear it down.
        Assert.InRange(seat.brakeForce, 490f, 500f);

        carousel.GetComponentInChildren<Activatable>()!.Activate();
        Runtime.FramesUntil(() => sit.currentSeat == null, 600);
        Assert.Null(sit.currentSeat);
        // The hinge gives degrees per second, so the value is turned into radians: 180 degrees per
        // second becomes about 3.14 rad/s. The sign depends on the direction of the spin, hence
        // the Abs below.
        var spin = carousel.GetComponentInChildren<HingeJoint>()!.velocity * MathF.PI / 180f;
        // Held on while it spun up, let go as it neared 5 rad/s.
        Assert.InRange(MathF.Abs(spin), 3f, 5.2f);
        Assert.True(seat.brakeForce < 500f);
    }

    [Fact]
    public void A_hard_knock_breaks_the_barriers_bar_away_and_the_bar_goes_three_seconds_later()
    {
        StartPlay();
        var barrier = Place("barrier", Spot, 90f);
        Runtime.Frames(10);
        // Held from here on, because the bar loses its parent when it breaks away and can then no
        // longer be reached through the barrier.
        var bar = barrier.transform.Find("Bar")!;
        Assert.False(bar.GetComponent<Rigidbody>()!.isKinematic);
        // While the barrier is whole the bar's own look is hidden. The break turns BarLook on and
        // DummyBar off, so one visible bar replaces the other.
        Assert.False(bar.Find("BarLook")!.gameObject.activeSelf);
        // A second without any contact must leave the bar attached, so that the later break can be
        // put down to the crate.
        Runtime.Frames(60);
        Assert.Same(barrier.transform, bar.parent);

        var crate = GameObject.Find("Level")!.transform.Find("TestHall/Crate2")!;
        var body = crate.GetComponent<Rigidbody>()!;
        // The crate starts 1.5 short of the bar along X and heads for it at 12 per second, so it
        // arrives after about an eighth of a second, or 8 frames, well within the 60 allowed.
        body.position = bar.position + new Vector3(-1.5f, 0f, 0f);
        body.velocity = new Vector3(12f, 0f, 0f);
        Runtime.FramesUntil(() => bar.parent == null, 60);
        Assert.Null(bar.parent);
        Assert.True(bar.Find("BarLook")!.gameObject.activeSelf);
        Assert.False(barrier.transform.Find("DummyBar")!.gameObject.activeSelf);
        // 200 frames are about 3.3 s, just past the three seconds that the loose bar lasts.
        Runtime.Frames(200);
        // A destroyed object converts to false, so this checks that the bar is gone and not merely
        // hidden.
        Assert.False(bar);
    }

    [Fact]
    public void A_ball_thrown_through_the_rugby_goal_sets_off_its_confetti_once()
    {
        StartPlay();
        var goal = Place("rugby_goal", Spot);
        Runtime.Frames(5);
        var ball = Place("ball", Spot + new Vector3(0f, 2f, -2f));
        var body = ball.GetComponent<Rigidbody>()!;
        // Handed to physics a moment after it is placed.
        Runtime.FramesUntil(() => !body.isKinematic, 120);
        // Without gravity the ball keeps its height of 2 on the way. From 2 before the goal at 8
        // per second it reaches the goal's plane after a quarter of a second.
        body.useGravity = false;
        body.velocity = new Vector3(0f, 0f, 8f);
        Runtime.Frames(60);
        Assert.True(ball.transform.position.Z > Spot.Z + 0.5f, $"the ball stopped at {ball.transform.position}");
        // Inactive systems are left out of the count, so the two found here are confetti that has
        // been switched on.
        Assert.Equal(2, EngineObject.FindObjectsByType<ParticleSystem>().Count(p => p.name.StartsWith("Confetti") && p.gameObject.activeInHierarchy));
        Assert.Empty(goal.GetComponentInChildren<RugbyColliderHandler>()!.processedParts);
    }

    [Fact]
    public void Hits_knock_both_doors_off_a_wooden_container_one_health_bar_each()
    {
        StartPlay();
        var part = Place("wooden_container", Spot);
        Runtime.Frames(5);
        var container = part.GetComponent<WoodenContainer>()!;
        // A copy, because the container's own list loses each door as it comes off, and the loop
        // still needs both by index afterwards.
        var doors = container.doors.ToList();
        Assert.Equal(2, doors.Count);
        for (int i = 0; i < 2; i++)
        {
            // The hit carries the container's whole current health at just the threshold force.
            // Health is read anew on each pass, so every hit uses up one full bar and costs one
            // door.
            container.Impact(ImpactType.Hit, container.health, container.forceThreshold, part.transform.position, Vector3.UnitZ, 1f, 1f);
            Runtime.Frames(30);
            Assert.False(doors[i].isKinematic);
            Assert.Null(doors[i].transform.parent);
        }
        Assert.Empty(container.doors);
    }

    [Fact]
    public void The_test_gun_taken_from_its_stand_shoots_a_bullet_that_goes_once_it_lies_still()
    {
        StartPlay();
        var gun = GameObject.Find("Level")!.transform.Find("TestHall/TestGun")!.GetComponent<DeviceInteractionInterface>()!;
        var hands = Player.GetComponent<PlayerDeviceInteraction>()!;
        // The player is moved to within reach of the stand, a little below the gun and 1 in front
        // of it, before it is put in his hands.
        Player.GetComponent<Rigidbody>()!.position = gun.transform.position + new Vector3(0f, -0.9f, -1f);
        Runtime.Frames(3);
        // Aimed at the hall's left wall, clear of the swinging platform, which would carry a bullet for ever.
        Player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(10f, -90f, 0f));
        hands.SetItem(gun);
        Runtime.Frames(3);
        Assert.Same(gun, hands.currentDevice);
        var use = Player.GetComponentInChildren<UseItemAbility>()!;
        use.InteractWith(null, null);
        Runtime.Frames(2);
        var bullet = Assert.Single(EngineObject.FindObjectsByType<Bullet>(), b => b.gameObject.activeInHierarchy);
        Assert.True(bullet.rb!.velocity.Length() > 8f);
        // Steps one frame at a time and ends as soon as the bullet is destroyed, with a limit of
        // 900 frames, or 15 s.
        for (int i = 0; i < 900 && bullet; i++) Runtime.Frames(1);
        Assert.False(bullet);
    }

    [Fact]
    public void A_detonator_wired_to_a_tumbler_goes_off_when_the_tumbler_is_used()
    {
        StartPlay();
        var wires = WiresManager.Live!;
        var placer = Trellmark.Features.Runtime.Buildings.Placer.BuildingPlacer.Instance!;
        placer.ChangeBuildMode(Trellmark.Features.Runtime.Buildings.Placer.BuildingPlacer.BuildMode.PLACE, false);
        Runtime.Frames(1);
        var tumbler = Place("tumbler", Spot);
        Place("wire_post", Spot + new Vector3(1f, 0f, 0f));
        var detonator = Place("electro_detonator", Spot + new Vector3(2f, 0f, 0f));
        placer.ChangeBuildMode(Trellmark.Features.Runtime.Buildings.Placer.BuildingPlacer.BuildMode.NONE, false);
        // The blower is placed only after PLACE mode has been left, 0.7 from the detonator, so it
        // is the detonator and not the wire that has to start it.
        var blower = Place("air_blower", Spot + new Vector3(2.7f, 0f, 0f));
        Runtime.Frames(3);
        // No wire may be left half drawn, and both ends must lead to the very same wire object
        // although a post stands between them.
        Assert.Null(wires.currentWire);
        Assert.Same(wires.wiresMap[tumbler.GetComponentInChildren<WirePoint>()!], wires.wiresMap[detonator.GetComponentInChildren<WirePoint>()!]);
        var log = CaptureLog();
        tumbler.GetComponentInChildren<Tumbler>()!.OnInteract(null);
        Runtime.Frames(30);
        // The detonator switches on the device beside it.
        Assert.True(blower.GetComponent<Device>()!.IsActive, "the blower was not switched on");
    }
}
