/*
 * Places catalogue parts on a floor through the building manager, runs the game frame by frame and
 * looks at what hits, blasts and falls do to them. Each test places its parts, mostly lets them
 * settle for a second, strikes or moves one, then runs on and checks which are alive, moved or
 * loose. Sixty frames count as one second throughout. A destroyed part converts to false, which is
 * why parts themselves are passed to Assert.True and Assert.False.
 */
using System.Numerics;
using Engine;
using Quabo.Scenes.Building;

namespace Quabo.Scenes.Tests.Building;

/// <summary>The catalogue's breakable things placed through the manager, on a floor, hit as the game hits them.</summary>
public class ImpactContentTests : ScenesFixture
{
    readonly BuildingManager manager;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own floor
    /// and manager.
    /// </summary>
    public ImpactContentTests()
    {
        var floor = new GameObject("Floor");
        floor.layer = LayerMask.GetOrAddLayer("Ground");
        // The floor box is 1 thick and centred at -0.5, which puts its top face at height 0, where
        // the tests set parts down.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        manager = PartTemplateBuilder.CreateManager();
    }

    /// <summary>
    /// Parts go down unrotated and at unit scale. A placement that gave null would show only where
    /// the test first uses the part.
    /// </summary>
    BuildingPart Place(string id, Vector3 at) =>
        manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier(id), at, Vector3.Zero, Vector3.One)!;

    /// <summary>
    /// Calls the damage receiver directly at the part's own position, with no striking body
    /// involved, so the outcome depends on the given force and speed and not on a collision.
    /// </summary>
    static void Hit(BuildingPart part, float force = 5f, float speed = 8f) =>
        part.GetComponent<DamageReceiver>()!.Impact(ImpactType.Hit, force, speed, part.transform.position, Vector3.UnitX, 1f, 1f);

    [Fact]
    public void A_powder_keg_hit_hard_sparks_then_breaks_the_boxes_near_it_knocks_crates_about_and_chips_a_wall_loose()
    {
        var keg = Place("powder_keg", Vector3.Zero);
        var near = Place("cardboard_box", new Vector3(1.5f, 0f, 0f));
        var far = Place("cardboard_box", new Vector3(6f, 0f, 0f));
        var crate = Place("crate", new Vector3(0f, 0f, 2f));
        var wall = Place("wall", new Vector3(-1.5f, 0f, 0f));
        Runtime.Frames(60);
        // Taken after the settling second, so that movement while settling is not counted as the
        // blast's doing.
        var crateStart = crate.transform.position;

        Hit(keg);
        Runtime.Frames(60);
        // One second after the hit the two-second fuse is still burning. The 90 frames that follow
        // bring the total to 150, or 2.5 seconds, half a second past the end of the fuse.
        Assert.True(keg, "the fuse burns two seconds");
        Assert.True(keg.GetComponentInChildren<Engine.Effects.ParticleSystem>()!.isPlaying);
        Runtime.Frames(90);

        Assert.False(keg);
        Assert.False(near);
        Assert.True(far, "out of the blast's reach");
        Assert.True(Vector3.Distance(crate.transform.position, crateStart) > 0.3f, "the crate is knocked about");
        Assert.False(wall.GetComponent<Rigidbody>()!.isKinematic, "the wall is chipped loose");
    }

    [Fact]
    public void A_protective_screen_between_keeps_a_box_whole()
    {
        var keg = Place("powder_keg", Vector3.Zero);
        var box = Place("cardboard_box", new Vector3(2f, 0f, 0f));
        var screen = new GameObject("Screen");
        // The screen stands halfway between the keg at 0 and the box at 2, 3 high and 3 wide, so
        // it covers the straight line between them. The keg's shipped explodeRadius is 3, which
        // leaves the box within that distance and the screen as what keeps it whole.
        screen.transform.position = new Vector3(1f, 0.5f, 0f);
        screen.AddComponent<BoxCollider>().size = new Vector3(0.1f, 3f, 3f);
        screen.AddComponent<ProtectiveScreen>();
        Runtime.Frames(60);
        Hit(keg);
        Runtime.Frames(150);
        Assert.False(keg);
        Assert.True(box);
    }

    [Fact]
    public void A_crate_thrown_against_a_wall_leaves_it_standing()
    {
        var wall = Place("wall", Vector3.Zero);
        var crate = Place("crate", new Vector3(-3f, 0f, 0.5f));
        Runtime.Frames(60);
        // The crate is set down out of the way, then moved to 2 units before the wall and sent at
        // it at 7 units a second. In the 90 frames that follow it could cover 10.5 units, so a Z
        // still below 0 means the wall stopped it.
        crate.transform.position = new Vector3(0f, 0.6f, -2f);
        crate.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 7f);
        Runtime.Frames(90);
        Assert.True(crate.transform.position.Z < 0f, "the crate met the wall");
        // A wall chipped loose turns non-kinematic, as the keg test expects; here it must not.
        Assert.True(wall.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void A_tin_can_knocked_hard_flies_off_and_a_target_wobbles_and_sparks()
    {
        var can = Place("tin_can", Vector3.Zero);
        var target = Place("target", new Vector3(4f, 0f, 0f));
        Runtime.Frames(60);
        var receiver = can.GetComponent<CanFlyHitReceiver>()!;
        receiver.chance = -1f;
        Hit(can);
        Assert.True(receiver.isUsed);
        Runtime.Frames(20);
        // The can may go up or away, so either one is enough.
        Assert.True(can.transform.position.Y > 0.3f || Vector3.Distance(can.transform.position, Vector3.Zero) > 1f, "it flies");
        Assert.True(can, "a can is never destroyed");

        var board = target.transform.Find("Board")!;
        // Rest rotation from before the hit. The final check compares for equality, so the wobble
        // has to end by putting the board back, not just near it.
        var rest = board.localRotation;
        Hit(target, force: 2f, speed: 6f);
        Runtime.Frames(2);
        Assert.NotEqual(rest, board.localRotation);
        Assert.True(target.transform.Find("Sparks")!.gameObject.activeSelf);
        Runtime.Frames(60);
        Assert.Equal(rest, board.localRotation);
    }

    /// <summary>A column of boxes, each on the one below, handed to physics together and kept as loose bodies.</summary>
    List<BuildingPart> LooseColumn(int count)
    {
        var column = new List<BuildingPart>();
        // The boxes are placed 0.4 apart, so box i starts at height 0.4 * i and the top one of 16
        // at 6.
        for (int i = 0; i < count; i++) column.Add(Place("cardboard_box", new Vector3(0f, 0.4f * i, 0f)));
        Runtime.Frames(2);
        foreach (var box in column)
        {
            var physics = box.GetComponent<Trellmark.Features.Runtime.Buildings.Part.Conditions.BuildingPhysicsCondition>()!;
            physics.m_FallingTime = -1f;
            // No frame runs between one box and the next, so the whole column is let go at the
            // same moment.
            physics.DoApplyPhysics();
        }
        return column;
    }

    [Theory]
    [InlineData(10)]
    [InlineData(16)]
    public void A_stack_of_loose_cardboard_boxes_stands_a_minute_and_none_breaks(int count)
    {
        var column = LooseColumn(count);
        // A kinematic column would stand whatever happened, so the minute below means something
        // only if the boxes are truly loose.
        Assert.All(column, b => Assert.False(b.GetComponent<Rigidbody>()!.isKinematic));
        Runtime.Frames(60 * 60);
        // What a box carries is no blow, nor is the stack settling as it is let go.
        Assert.Equal(count, column.Count(b => b));
        // The top box may sink by less than 0.1 from where it was placed: for 10 boxes it must
        // stay above 0.4 * 9 - 0.1 = 3.5, for 16 above 5.9.
        Assert.True(column[^1].transform.position.Y > 0.4f * (count - 1) - 0.1f, $"the top box is down at {column[^1].transform.position.Y:F2}");
    }

    [Fact]
    public void A_loose_box_dropped_half_a_metre_onto_a_stack_breaks_with_the_box_it_lands_on()
    {
        var column = LooseColumn(3);
        Runtime.Frames(60);
        // The top box, index 2, is lifted and falls back on index 1. Those two break, while index
        // 0 beneath takes no blow hard enough to break it.
        var dropped = column[^1];
        dropped.transform.position += new Vector3(0f, 0.5f, 0f);
        Runtime.Frames(60);
        Assert.False(dropped);
        Assert.False(column[1]);
        Assert.True(column[0]);
    }
}
