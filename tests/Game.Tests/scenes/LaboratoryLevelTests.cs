/*
 * Checks the built laboratory level against what play needs from it: named objects, clear routes,
 * reachable items, ground layers, slopes and the HUD. The constructor builds the level and a
 * player for each test case and steps two frames, so the tests look at a settled scene. Objects
 * are looked up by path through Find, which throws when one is missing, and geometry is probed
 * with rays and capsules in world coordinates. The start at (0, 0, -10), facing along positive Z,
 * is the reference for most distances.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quabo.Scenes.Laboratory;

namespace Game.Tests.Scenes;

public class LaboratoryLevelTests : GameFixture
{
    readonly LaboratoryLayout layout;
    readonly GameObject player;

    /// <summary>
    /// The player is placed at the spawn recorded in the layout, so the level has to be built
    /// first. The two frames let components start and the player come to rest before a test reads
    /// its state.
    /// </summary>
    public LaboratoryLevelTests()
    {
        layout = LaboratoryLevel.Build();
        player = PlayerRig.Build(layout.PlayerSpawn.position);
        Runtime.Frames(2);
    }

    /// <summary>
    /// Splits the path at the first slash: the first part is looked up as a scene object and the
    /// rest relative to it, so "Level/TestHall/Crate1" becomes "Level" and then "TestHall/Crate1".
    /// A missing root or child raises a test failure naming the full path, so callers need no null
    /// check.
    /// </summary>
    static GameObject Find(string path)
    {
        int slash = path.IndexOf('/');
        var root = GameObject.Find(slash < 0 ? path : path[..slash]);
        var found = root == null ? null : slash < 0 ? root.transform : root.transform.Find(path[(slash + 1)..]);
        return found?.gameObject ?? throw new Xunit.Sdk.XunitException("missing " + path);
    }

    /// <summary>
    /// The spawn point raised by the 1.6 camera height that the player test asserts; if either
    /// moves, this must move too.
    /// </summary>
    static readonly Vector3 Eye = new(0f, 1.6f, -10f);

    [Theory]
    [InlineData("Level/PlayerSpawn")]
    [InlineData("Level/EntranceHall/Flask")]
    [InlineData("Level/EntranceHall/Mug")]
    [InlineData("Level/EntranceHall/Toolbox")]
    [InlineData("Level/EntranceHall/LightsPanel")]
    [InlineData("Level/EntranceHall/Lamps")]
    [InlineData("Level/EntranceHall/TrashBucket/Lid")]
    [InlineData("Level/TestHall/Crate1")]
    [InlineData("Level/TestHall/Crate2")]
    [InlineData("Level/TestHall/Crate3")]
    [InlineData("Level/TestHall/Beacon/BeaconLamp")]
    [InlineData("Level/TestHall/Gallery")]
    [InlineData("Level/TestHall/Gallery/RampBottom")]
    [InlineData("Level/TestHall/Gallery/RampTop")]
    [InlineData("Level/TestHall/Gallery/StairsBottom")]
    [InlineData("Level/TestHall/Gallery/StairsTop")]
    [InlineData("Level/TestHall/TestHallEntrance")]
    [InlineData("Level/TestHall/TeammateSpawns")]
    [InlineData("Level/Workshop")]
    [InlineData("Level/Lounge/Sofa/Seat1/Point")]
    [InlineData("Level/Lounge/Sofa/Seat3/PosePoint")]
    [InlineData("Level/ArcadeCorner/ArcadeMachine2 Spot/PosePoint")]
    [InlineData("Level/Office/Desk1 Spot/Point")]
    [InlineData("Level/ChillAreas/Lounge")]
    [InlineData("Level/ChillAreas/Arcade")]
    [InlineData("Level/ChillAreas/Office")]
    [InlineData("Player/Main Camera")]
    [InlineData("Player/com")]
    public void The_named_objects_exist(string path) => Find(path);

    [Fact]
    public void The_player_stands_at_the_start_facing_forward_with_its_parts()
    {
        Assert.Equal(0f, player.transform.position.Y, 1);
        Assert.Equal(new Vector3(0f, 0f, -10f), layout.PlayerSpawn.position);
        // A dot product of 1 between two unit vectors means they point the same way, so the player
        // looks down the hall along positive Z.
        Assert.Equal(1f, Vector3.Dot(player.transform.forward, Vector3.UnitZ), 3);
        foreach (var type in new[] { typeof(Rigidbody), typeof(CapsuleCollider), typeof(RigidbodyCharacter), typeof(Demo_InputHandler), typeof(Demo_FirstPersonCamera), typeof(SwitchCameraType), typeof(JumpAbility), typeof(FlyAbility), typeof(PlayerComponentHandler), typeof(PlayerDeviceInteraction), typeof(global::Player) })
            Assert.NotNull(player.GetComponent(type));
        var camera = Find("Player/Main Camera");
        Assert.Equal(60f, camera.GetComponent<Engine.Camera>()!.fieldOfView);
        Assert.Equal(1.6f, camera.transform.localPosition.Y, 3);
        var switcher = player.GetComponent<SwitchCameraType>()!;
        // The game starts in first person, so the objects meant for the third-person view must be
        // switched off.
        Assert.All(switcher.thirdPersonObjects, o => Assert.False(o.activeSelf));
        Assert.True(player.GetComponent<Rigidbody>()!.freezeRotation);
        Assert.True(player.GetComponent<JumpAbility>()!.isGrounded);
    }

    [Fact]
    public void The_capsule_and_the_floors_have_their_authored_materials()
    {
        // The walker has made the capsule its own copy by now; standing, it holds the idle friction.
        var capsule = player.GetComponent<CapsuleCollider>()!.sharedMaterial!;
        Assert.Equal(("PlayerPhysicMaterial (Instance)", 1f, PhysicMaterialCombine.Maximum), (capsule.name, capsule.dynamicFriction, capsule.frictionCombine));
        var floor = Find("Level/GroundSlab").GetComponent<Collider>()!.sharedMaterial!;
        Assert.Equal(("LabFloor", 0.1f, PhysicMaterialCombine.Average), (floor.name, floor.dynamicFriction, floor.frictionCombine));
        Assert.Equal(0.5f, player.GetComponent<JumpAbility>()!.jumpSettingContainer!.AmortizationAmplitude);
    }

    /// <summary>
    /// The radius of 0.75 gives the width of 1.5, and the axis runs from z -10 to 4.5. At height
    /// 0.8 the capsule spans 0.05 to 1.55, just above a floor at 0, and the Ground layer is masked
    /// out as well.
    /// </summary>
    [Fact]
    public void A_walkway_a_metre_and_a_half_wide_runs_free_from_the_start_for_fourteen_metres()
    {
        var from = new Vector3(0f, 0.8f, -10f);
        var to = new Vector3(0f, 0.8f, 4.5f);
        var blocking = Physics.OverlapCapsule(from, to, 0.75f, ~LayerMask.GetMask("Ground"))
            .Where(c => c.attachedRigidbody?.gameObject != player).Select(c => c.name);
        Assert.Empty(blocking);
    }

    /// <summary>
    /// Sweeps the straight line between the two anchors with a capsule of radius 0.35 at 0.9 above
    /// them, so it covers heights 0.55 to 1.25. An obstacle moved onto that line fails the case
    /// even if a way round it remains.
    /// </summary>
    [Theory]
    [InlineData("Level/TestHall/Gallery/RampBottom")]
    [InlineData("Level/TestHall/Gallery/StairsBottom")]
    public void The_way_from_the_test_hall_entrance_to_the_ramp_and_the_stairs_is_free(string anchor)
    {
        var from = Find("Level/TestHall/TestHallEntrance").transform.position + new Vector3(0f, 0.9f, 0f);
        var to = Find(anchor).transform.position + new Vector3(0f, 0.9f, 0f);
        Assert.False(Physics.CheckCapsule(from, to, 0.35f, ~LayerMask.GetMask("Ground")));
    }

    [Theory]
    [InlineData("Level/EntranceHall/Flask", 4.5f)]
    [InlineData("Level/EntranceHall/Mug", 4.5f)]
    [InlineData("Level/EntranceHall/Toolbox", 4.5f)]
    public void The_bench_items_lie_within_reach_of_the_eye_at_the_start(string path, float reach)
        => Assert.True(Vector3.Distance(Eye, Find(path).transform.position) <= reach);

    /// <summary>
    /// Measured from the floor point of the spawn and not from the eye, so the mounting height of
    /// the panel counts towards the 4 metres.
    /// </summary>
    [Fact]
    public void The_lights_panel_is_within_four_metres_of_the_start()
        => Assert.True(Vector3.Distance(new Vector3(0f, 0f, -10f), Find("Level/EntranceHall/LightsPanel").transform.position) <= 4f);

    /// <summary>
    /// Plain view means the first thing hit by a ray from the eye to the crate's centre is the
    /// crate itself. The ray is 20 long against a limit of 15, so its length cannot be the cause of
    /// a miss.
    /// </summary>
    [Theory]
    [InlineData("Level/TestHall/Crate1")]
    [InlineData("Level/TestHall/Crate2")]
    [InlineData("Level/TestHall/Crate3")]
    public void Each_crate_is_in_plain_view_from_the_start_within_fifteen_metres(string path)
    {
        var crate = Find(path);
        var toCrate = crate.transform.position - Eye;
        Assert.True(toCrate.Length() <= 15f);
        Assert.True(Physics.Raycast(Eye, Vector3.Normalize(toCrate), out var hit, 20f));
        Assert.Same(crate, hit.collider.gameObject);
        // Keeps crates off the central walkway: 0.75 is its half width and 0.5 is added clearance,
        // so a crate centred at x 1.2 fails and one at 1.3 passes.
        Assert.True(MathF.Abs(crate.transform.position.X) > 0.75f + 0.5f);
    }

    /// <summary>
    /// The search includes the object itself as well as its children. A collider on either would
    /// take the ray meant for the bin or the beacon.
    /// </summary>
    [Theory]
    [InlineData("Level/EntranceHall/TrashBucket/Lid")]
    [InlineData("Level/TestHall/Beacon/BeaconLamp")]
    public void Parts_that_must_not_catch_a_look_have_no_collider(string path)
        => Assert.Empty(Find(path).GetComponentsInChildren<Collider>());

    /// <summary>
    /// The ray falls from 2 above the bin through the lid, so this holds just as long as the lid
    /// has no collider.
    /// </summary>
    [Fact]
    public void A_look_at_the_bin_from_above_finds_the_bin()
    {
        var bin = Find("Level/EntranceHall/TrashBucket");
        Assert.True(Physics.Raycast(bin.transform.position + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit, 3f));
        Assert.Same(bin, hit.collider.gameObject);
    }

    /// <summary>
    /// The points stand for the floor, the ramp, the stair slope and the gallery. Each ray starts
    /// 3.5 above its point and is 6 long; for the gallery at height 3 it ends at 0.5, so a floor at
    /// height 0 cannot answer in its place.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10.5f, 0f, 14f)]
    [InlineData(-10.5f, 0f, 16f)]
    [InlineData(0f, 3f, 20f)]
    public void Floors_ramp_stairs_and_gallery_are_on_the_ground_layer(float x, float y, float z)
        => Assert.True(Physics.Raycast(new Vector3(x, y + 3.5f, z), -Vector3.UnitY, 6f, LayerMask.GetMask("Ground")));

    [Fact]
    public void The_ramp_and_the_stair_slope_are_as_steep_as_asked()
    {
        // The angle between the surface normal and straight up equals the slope: a flat floor
        // gives 0, and a normal with an upward part of 0.94 gives about 20 degrees, inside the
        // range asked of the ramp.
        float Slope(float x, float z)
        {
            Assert.True(Physics.Raycast(new Vector3(x, 6f, z), -Vector3.UnitY, out var hit, 10f, LayerMask.GetMask("Ground")));
            return MathF.Acos(Vector3.Dot(hit.normal, Vector3.UnitY)) * QuaternionUtil.Rad2Deg;
        }
        Assert.InRange(Slope(10.5f, 14f), 18f, 22f);
        Assert.InRange(Slope(-10.5f, 16f), 25f, 40f);
    }

    [Fact]
    public void Six_teammate_spawns_and_three_chill_areas_are_recorded()
    {
        Assert.Equal(6, layout.TeammateSpawns.Count);
        Assert.Equal(6, Find("Level/TestHall/TeammateSpawns").transform.childCount);
        Assert.Equal(3, layout.ChillAreas.Length);
        // The order of the areas matters: index 0 is the lounge, 1 the arcade and 2 the office. A
        // seat or spot point from the matching room must fall inside each one.
        Assert.True(layout.ChillAreas[0].IsInside(Find("Level/Lounge/Sofa/Seat2/Point").transform.position));
        Assert.True(layout.ChillAreas[1].IsInside(Find("Level/ArcadeCorner/ArcadeMachine1 Spot/Point").transform.position));
        Assert.True(layout.ChillAreas[2].IsInside(Find("Level/Office/Desk2 Spot/Point").transform.position));
        Assert.Equal(layout.ChillAreas[1].center, Find("Level/ChillAreas/Arcade").transform.position);
    }

    [Fact]
    public void The_hud_has_both_sticks_and_a_button_for_each_virtual_button()
    {
        PlayerHud.Build(null);
        Runtime.Frames(2);
        Find("HUD/SafeArea/MoveStick").GetComponent<Joystick>();
        Find("HUD/SafeArea/LookStick").GetComponent<Joystick>();
        var names = new[] { "Act", "Activate", "Info", "StopCommand", "Jump", "Telekinesis", "Drop", "Crouch", "PathDone" };
        // The virtual button name on the component must equal the object name; a renamed object or
        // a mistyped btnName fails here.
        foreach (var n in names) Assert.Equal(n, Find("HUD/SafeArea/" + n).GetComponent<UIButton>()!.btnName);
        Assert.NotNull(Find("HUD/SafeArea/Jump").GetComponent<FlyAbilityActivator>());
    }
}
