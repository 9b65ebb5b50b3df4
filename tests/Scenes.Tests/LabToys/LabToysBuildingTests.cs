/*
 * Runs placed building parts as live objects in the "building-demo" scene: a crate on a jump pad,
 * goods on a balance's pans, a scale's preview swept over a standing crate, and the beam's tilt
 * under load. Each test calls StartDemo first, because the manager and the placer are reached
 * through static Instance properties. Parts come in either straight through Place or by the
 * player's route: select a part, enter PLACE mode, feed a mouse position, step frames, then
 * commit. State is read after Runtime.Frames has stepped the game, so the frame counts are part of
 * what is tested.
 */
using System.Numerics;
using _Game.Scripts.Items;
using Engine;

namespace Quabo.Scenes.Tests.LabToys;

/// <summary>The pads and the scale placed in the building demo, with catalogue crates placed onto them.</summary>
public class LabToysBuildingTests : ScenesFixture
{
    /// <summary>
    /// Goes straight to the manager, so neither the placer's preview nor CheckPlacingCondition has
    /// a say in where the part lands. The scene must already be running, and yaw becomes the Y
    /// Euler angle at unit scale.
    /// </summary>
    static BuildingPart Place(string id, Vector3 at, float yaw = 0f)
    {
        var manager = BuildingManager.Instance!;
        return manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier(id), at, new Vector3(0f, yaw, 0f), Vector3.One)!;
    }

    /// <summary>
    /// The build list goes in before the scene is started by name, and three frames then pass so
    /// the scene's objects are up before a test reads a singleton.
    /// </summary>
    static void StartDemo()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        Runtime.Frames(3);
    }

    [Fact]
    public void A_crate_placed_onto_the_air_jumper_bounces_up()
    {
        StartDemo();
        var pad = Place("air_jumper", new Vector3(-2f, 0f, -2f));
        // Zero keeps the pad's chance of destruction from deciding the outcome.
        pad.GetComponent<AirJumper>()!.chanceToDestroy = 0f;
        Runtime.Frames(5);
        var start = new Vector3(-2f, 0.32f, -2f);
        var crate = Place("crate", start);
        // Starting from the drop height means a crate that only falls yields a rise of 0, not a
        // negative number.
        float highest = start.Y;
        for (int i = 0; i < 48; i++)
        {
            // The height is sampled after every single frame because the peak is brief; by frame
            // 48 the crate may be on its way down again. To pass, it must reach at least 0.32 +
            // 1.5 = 1.82 m.
            Runtime.Frames(1);
            highest = MathF.Max(highest, crate.transform.position.Y);
        }
        Assert.True(highest - start.Y >= 1.5f, $"the crate rose only {highest - start.Y} m");
    }

    // The box is not handed to physics once placed: a kinematic part stands on a pan without weighing on it.
    public static TheoryData<string, string, bool> ItemsOnPans()
    {
        // Three items on two pans make six cases; the flag says whether the scale should count the
        // item's weight.
        var data = new TheoryData<string, string, bool>();
        foreach (var (item, weighs) in new[] { ("crate", true), ("cardboard_box", false), ("barrel", true) })
        foreach (var pan in new[] { "LeftBalance", "RightBalance" })
            data.Add(item, pan, weighs);
        return data;
    }

    [Theory]
    [MemberData(nameof(ItemsOnPans))]
    public void The_catalogues_crate_box_and_barrel_can_be_placed_on_either_pan(string item, string side, bool weighs)
    {
        StartDemo();
        var scale = Place("balance_scale", new Vector3(-2f, 0f, -2f));
        Runtime.Frames(5);
        var pan = scale.transform.Find("WeightBar/" + side + "/Pan")!;
        var placer = Trellmark.Features.Runtime.Buildings.Placer.BuildingPlacer.Instance!;
        placer.SelectBuildingPart(BuildingManager.Instance!.GetBuildingPartByIdentifier(item));
        placer.ChangeBuildMode(Trellmark.Features.Runtime.Buildings.Placer.BuildingPlacer.BuildMode.PLACE, true);
        // Aimed at the dish beside the beam, on the camera's side, as a player sees it from above.
        var toCamera = Camera.main!.transform.position - pan.position;
        // Only the horizontal direction to the camera counts, scaled to 15 cm, so the aim point
        // stays over the dish. This needs a camera that is not straight above the pan, as a zero
        // vector cannot be normalized.
        var aside = Vector3.Normalize(new Vector3(toCamera.X, 0f, toCamera.Z)) * 0.15f;
        var screen = Camera.main!.WorldToScreenPoint(pan.position + aside + new Vector3(0f, 0.03f, 0f));
        // The placer is steered by the pointer, so the world point is turned into screen pixels,
        // and the frames that follow let the preview catch up with it.
        InputFeed.SetMousePosition(new Vector2(screen.X, screen.Y));
        Runtime.Frames(3);

        var ghost = placer.GetCurrentPreview!;
        // Checked before the placing condition, so that a bad aim is reported as such and not as a
        // refusal by the pan.
        Assert.True(Vector3.Distance(ghost.transform.position, pan.position) < 0.3f, $"the ghost stands at {ghost.transform.position}, the pan at {pan.position}, the camera at {Camera.main.transform.position}");
        Assert.True(placer.CheckPlacingCondition(true, out var reason), $"{item} refused on the {side}: {reason}");
        Assert.True(placer.PlacingBuildingPart());
        placer.ChangeBuildMode(Trellmark.Features.Runtime.Buildings.Placer.BuildingPlacer.BuildMode.NONE, true);
        Runtime.Frames(120);

        // The state filter leaves out previews of the same name, and Single also fails if the
        // commit produced two parts.
        var placed = Assert.Single(EngineObject.FindObjectsByType<BuildingPart>(), p => p.name == item + "(Clone)" && p.m_State == BuildingPart.StateType.PLACED);
        var onPan = placed.transform.position - pan.position;
        // Both positions are read after the beam has had 120 frames to move. The height window of
        // 0 to 0.1 m rejects an item that sank through the pan or hangs above it.
        Assert.True(new Vector2(onPan.X, onPan.Z).Length() < 0.3f && onPan.Y > 0f && onPan.Y < 0.1f, $"the {item} lies at {placed.transform.position}, the pan at {pan.position}");
        var libre = scale.GetComponent<Libre>()!;
        // The expected weight comes from the placed part's own settings, so retuning the catalogue
        // does not break the test. Both sides are compared: for weight w on the left pan the scale
        // must read (w, 0).
        int weight = weighs ? placed.m_GeneralSettings.m_FakeWeight : 0;
        Assert.Equal(side == "LeftBalance" ? (weight, 0) : (0, weight), (libre.CurrentLeftWeight, libre.CurrentRightWeight));
    }

    [Fact]
    public void A_balance_scales_ghost_swept_over_a_placed_crate_and_dropped_there_leaves_the_crate_where_it_stands()
    {
        StartDemo();
        var crate = Place("crate", new Vector3(-2f, 0f, -2f));
        // The crate settles first; otherwise its own settling would count as movement caused by
        // the ghost.
        Runtime.Frames(60);
        var standing = crate.transform.position;
        var placer = Trellmark.Features.Runtime.Buildings.Placer.BuildingPlacer.Instance!;
        placer.SelectBuildingPart(BuildingManager.Instance!.GetBuildingPartByIdentifier("balance_scale"));
        placer.ChangeBuildMode(Trellmark.Features.Runtime.Buildings.Placer.BuildingPlacer.BuildMode.PLACE, true);
        // The ghost's right pan comes over the crate and stays there while the player picks another part.
        for (float x = -6f; x <= -3f; x += 0.1f)
        {
            // The pointer advances 0.1 m per frame from x = -6 to about -3, so the preview passes
            // over the crate in small steps instead of jumping past it. The crate stands at x =
            // -2, which leaves the scale's centre short of it.
            var screen = Camera.main!.WorldToScreenPoint(new Vector3(x, 0f, -2f));
            InputFeed.SetMousePosition(new Vector2(screen.X, screen.Y));
            Runtime.Frames(1);
        }
        // Choosing another part gives up the scale's preview. Had the crate been attached to that
        // preview's pan, this is where it would be lost or dragged along.
        placer.SelectBuildingPart(BuildingManager.Instance!.GetBuildingPartByIdentifier("crate"));
        placer.ChangeBuildMode(Trellmark.Features.Runtime.Buildings.Placer.BuildingPlacer.BuildMode.PLACE, true);
        Runtime.Frames(30);

        Assert.True(crate, "the crate went with the ghost");
        // A crate without a parent gives null here and passes; what must not exist is a Libre
        // anywhere above it.
        Assert.Null(crate.transform.parent?.GetComponentInParent<Libre>());
        Assert.True(Vector3.Distance(standing, crate.transform.position) < 0.05f, $"the crate moved from {standing} to {crate.transform.position}");
    }

    [Fact]
    public void A_crate_on_the_left_pan_tilts_the_beam_toward_it_and_lights_the_heavy_side()
    {
        StartDemo();
        var scale = Place("balance_scale", new Vector3(-2f, 0f, -2f));
        Runtime.Frames(5);
        var left = scale.transform.Find("WeightBar/LeftBalance")!;
        var right = scale.transform.Find("WeightBar/RightBalance")!;
        var pan = left.Find("Pan")!;
        // Released 5 cm above the pan so that it drops onto it and does not start inside it.
        Place("crate", pan.position + new Vector3(0f, 0.05f, 0f));
        Runtime.Frames(120);

        var bar = scale.transform.Find("WeightBar")!;
        // The window is 10 degrees give or take 1.5 and lies on the positive side, so a beam
        // tipped the other way fails too.
        Assert.InRange(Ram.Normalize(bar.localEulerAngles.Z), 8.5f, 11.5f);
        Assert.True(left.Find("Pan")!.position.Y < right.Find("Pan")!.position.Y);
        foreach (var side in new[] { left, right })
        {
            // The pans must hang level while the beam tilts: each side's up axis may lean at most
            // 2 degrees from vertical, which is a dot product of about 0.9994 or more.
            var up = Vector3.Transform(Vector3.UnitY, side.rotation);
            Assert.True(Vector3.Dot(up, Vector3.UnitY) >= MathF.Cos(2f * MathF.PI / 180f), $"{side.name} tilts by {MathF.Acos(up.Y) * 180f / MathF.PI}°");
        }
        Assert.InRange(Ram.Normalize(scale.transform.Find("BalanceArrow")!.localEulerAngles.Z), 40f, 50f);
        GameObject Effect(string name) => scale.transform.Find(name)!.gameObject;
        Assert.True(Effect("LeftHeavyVFX").activeSelf);
        Assert.True(Effect("RightLightVFX").activeSelf);
        Assert.False(Effect("BalancingVFX1").activeSelf);
    }
}
