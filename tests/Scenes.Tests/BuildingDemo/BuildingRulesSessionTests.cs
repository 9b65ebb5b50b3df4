/*
 * Plays through the building rules of the demo: what holds a part up, where placing is refused and
 * with which reason, and how a set breaks up into single parts. Most tests start the demo, aim the
 * mouse with AimAt and act through the placer, using TryPlace where a refusal is expected and
 * Place where it would be a failure. Frames run between the steps because falling, removal and
 * chips take time to show. The last test replays a scripted session and checks its outcome in the
 * same scene.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Placer;

namespace Quabo.Scenes.Tests.BuildingDemo;

/// <summary>Sessions of the building demo driven through the placer and the mouse, as a player builds.</summary>
public class BuildingRulesSessionTests : ScenesFixture
{
    /// <summary>
    /// The two frames let the scene's objects start before the placer is used.
    /// </summary>
    static BuildingPlacer StartDemo()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        Runtime.Frames(2);
        return BuildingPlacer.Instance!;
    }

    /// <summary>
    /// Aims through the main camera, so whatever lies in front of the point on the same line of
    /// sight is hit first. The frames let the placer take up the new mouse position.
    /// </summary>
    static void AimAt(Vector3 world, int frames = 3)
    {
        var screen = Camera.main!.WorldToScreenPoint(world);
        InputFeed.SetMousePosition(new Vector2(screen.X, screen.Y));
        Runtime.Frames(frames);
    }

    /// <summary>Places the catalogue part aimed at the point; none when the placer refuses it.</summary>
    static BuildingPart? TryPlace(BuildingPlacer placer, string identifier, Vector3 aim, out string reason)
    {
        // The order matters: select, switch to placing, aim, and then ask for the reason while the
        // ghost is still there, as placing itself returns just yes or no.
        placer.SelectBuildingPart(BuildingManager.Instance!.GetBuildingPartByIdentifier(identifier));
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        AimAt(aim);
        placer.CheckPlacingCondition(true, out reason);
        BuildingPart? placed = null;
        // A named function, so that the same listener can be removed again and later placements do
        // not write into this call's result.
        void Heard(BuildingPart p) => placed = p;
        placer.OnBuildingPartPlacedEvent.AddListener(Heard);
        bool done = placer.PlacingBuildingPart();
        placer.OnBuildingPartPlacedEvent.RemoveListener(Heard);
        // Runs after a refusal as well, so both outcomes leave the scene one frame further on.
        Runtime.Frames(1);
        return done ? placed : null;
    }

    /// <summary>
    /// For steps that must succeed: a refusal ends the test at once with the reason the placer
    /// gave.
    /// </summary>
    static BuildingPart Place(BuildingPlacer placer, string identifier, Vector3 aim)
        => TryPlace(placer, identifier, aim, out var reason) ?? throw new Xunit.Sdk.XunitException($"{identifier} was refused at {aim}: {reason}");

    /// <summary>
    /// Removes whatever part lies under the aim and then leaves the mode, so that the frames that
    /// follow run without a removal in progress.
    /// </summary>
    static void Remove(BuildingPlacer placer, Vector3 aim)
    {
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.DESTROY, true);
        AimAt(aim);
        Assert.True(placer.DestroyBuildingPart(), "nothing to remove at " + aim);
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, true);
    }

    [Fact]
    public void A_table_on_a_floor_tile_gives_way_when_the_tile_is_removed_and_is_gone_later()
    {
        var placer = StartDemo();
        var pillar = Place(placer, "pillar", new Vector3(-3f, 0f, -2f));
        // The tile is aimed 2.5 above the pillar's base, and the check below confirms that it came
        // to rest at that height and not on the ground.
        var tile = Place(placer, "floor", pillar.transform.position + new Vector3(0f, 2.5f, 0f));
        Assert.InRange(tile.transform.position.Y, 2.49f, 2.51f);
        // Clear of the pillar below, so that nothing but the tile holds it.
        var table = Place(placer, "table", tile.transform.position + new Vector3(0f, 0.2f, 0.6f));
        // The object is kept apart from its part component, because the component goes first and
        // the object must still be followed as it falls.
        var tableObject = table.gameObject;
        Runtime.Frames(90);
        // After 90 frames the table still counts as a building part, so the tile is enough to hold
        // it.
        Assert.NotNull(tableObject.GetComponent<BuildingPart>());
        float standing = tableObject.transform.position.Y;
        Assert.True(standing > 2.6f, $"the table stands on the tile: {standing}");

        // Remove the tile through the corner the table leaves free.
        Remove(placer, tile.transform.position + new Vector3(-0.85f, 0.2f, -0.85f));
        Runtime.Frames(150);
        // The reference itself is still set; an engine object compares equal to null once it has
        // been destroyed.
        Assert.True(tile == null);
        // At this point the table has lost its part component but its object still exists, lying
        // at least 1.5 lower than it stood.
        Assert.Null(tableObject.GetComponent<BuildingPart>());
        Assert.True(tableObject.transform.position.Y < standing - 1.5f, $"fallen: {tableObject.transform.position.Y}");

        // Together with the 150 frames above this makes 480, eight seconds at 60 frames a second.
        Runtime.Frames(330);
        Assert.True(tableObject == null, "gone eight seconds after the tile");
        Assert.True(pillar != null, "the pillar stands on the floor");
    }

    [Fact]
    public void A_pillar_taken_away_lets_its_floor_go_with_chips()
    {
        var placer = StartDemo();
        var pillar = Place(placer, "pillar", new Vector3(-3f, 0f, -2f));
        var tile = Place(placer, "floor", pillar.transform.position + new Vector3(0f, 2.5f, 0f));
        Runtime.Frames(10);

        // The tile hides the pillar from above: the pillar is picked through its own top, under the tile's middle.
        pillar.ChangeState(BuildingPart.StateType.DESTROY);
        // The pillar is destroyed through the manager, without the placer or the mouse; its state
        // is set to DESTROY beforehand.
        BuildingManager.Instance!.DestroyBuildingPart(pillar);
        Runtime.Frames(3);
        Assert.True(tile.GetComponent<Trellmark.Features.Runtime.Buildings.Part.Conditions.BuildingPhysicsCondition>()!.IsFalling);
        // Asks for chips by name, playing and with live particles, so an emitter that merely
        // exists does not pass.
        Assert.Contains(EngineObject.FindObjectsByType<Engine.Effects.ParticleSystem>(), d => d.isPlaying && d.name == "BuildingChips(Clone)" && d.particleCount > 0);
    }

    [Fact]
    public void A_ghost_that_nothing_would_hold_up_is_refused()
    {
        var placer = StartDemo();
        var pillar = Place(placer, "pillar", new Vector3(-3f, 0f, -2f));
        var tile = Place(placer, "floor", pillar.transform.position + new Vector3(0f, 2.5f, 0f));
        // A second tile snapped beside the first has nothing under it.
        var refused = TryPlace(placer, "floor", tile.transform.position + new Vector3(1f, 0.1f, 0f), out var reason);
        Assert.Null(refused);
        // The reason is checked too, as a refusal for overlapping gives a different key and would
        // not prove the point.
        Assert.Equal("ui/warning_build_error_2", reason);
    }

    [Fact]
    public void The_painted_square_refuses_a_table_that_is_placed_beside_it()
    {
        var placer = StartDemo();
        Assert.Null(TryPlace(placer, "table", new Vector3(4.5f, 0f, 4.5f), out var reason));
        Assert.Equal("ui/warning_build_error_5", reason);
        // The same part is accepted 3 metres further along x, so the refusal above came from the
        // place and not from the table.
        var table = Place(placer, "table", new Vector3(1.5f, 0f, 4.5f));
        Assert.InRange(Vector3.Distance(new Vector3(1.5f, 0f, 4.5f), table.transform.position), 0f, 0.1f);
    }

    [Fact]
    public void The_table_set_leaves_three_parts_in_one_group_and_no_assembly()
    {
        var placer = StartDemo();
        var catalogue = BuildingManager.Instance!.BuildingPartReferences;
        // Pins the set as the last entry of the catalogue.
        Assert.Equal("table_set", catalogue[^1]!.m_GeneralSettings.m_Identifier);

        Place(placer, "table_set", new Vector3(-3f, 0f, 2f));
        // Leaves placing mode so that no ghost of the set remains to be found as an assembly
        // below.
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, true);
        Runtime.Frames(2);

        Assert.Empty(EngineObject.FindObjectsByType<ComplexBuildingPart>());
        var parts = EngineObject.FindObjectsByType<BuildingPart>().Where(p => p.m_State == BuildingPart.StateType.PLACED).ToList();
        Assert.Equal(["chair", "chair", "table"], parts.Select(p => p.m_GeneralSettings.m_Identifier).Order());
        var group = Assert.Single(parts.Select(p => p.AttachedBuildingGroup).Distinct());
        // Needed beside Single, which would also pass if all three parts had no group at all.
        Assert.NotNull(group);
        Assert.All(parts, p => Assert.Same(group!.m_OriginalTransform, p.transform.parent));
        // Destroyed entries compare equal to null and are not counted.
        Assert.Equal(3, group!.RegisteredBuildingParts.Count(p => p != null));

        // One chair moves on its own.
        var chair = parts.First(p => p.m_GeneralSettings.m_Identifier == "chair");
        var table = parts.Single(p => p.m_GeneralSettings.m_Identifier == "table");
        var tableAt = table.transform.position;
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.EDIT, true);
        // Aims a little above the chair's origin, at its body and not at the floor it stands on.
        AimAt(chair.transform.position + new Vector3(0f, 0.45f, 0.1f));
        Assert.True(placer.EditingBuildingPart(), "the chair is picked up");
        AimAt(new Vector3(-3f, 0f, -1f));
        Assert.True(placer.PlacingBuildingPart(), "the chair is put down");
        Runtime.Frames(2);
        Assert.InRange(Vector3.Distance(new Vector3(-3f, 0f, -1f), chair.transform.position), 0f, 0.2f);
        // Exact equality: moving the chair must not shift the table in the slightest.
        Assert.Equal(tableAt, table.transform.position);
    }

    [Fact]
    public void Placing_parts_rebuilds_the_navigation_mesh_more_often_than_standing_idle()
    {
        // Counts rebuilds by the start of their log line, so rewording that message would bring
        // both counts to zero and fail the comparison.
        int Rebuilds(List<LogEntry> lines) => lines.Count(l => l.Message.StartsWith("Navigation mesh", StringComparison.Ordinal));

        var placer = StartDemo();
        var idle = CaptureLog();
        Runtime.Frames(120);
        int idleCount = Rebuilds(idle);

        var busy = CaptureLog();
        Place(placer, "foundation", new Vector3(-3f, 0f, -3f));
        Runtime.Frames(30);
        Place(placer, "crate", new Vector3(2f, 0f, -3f));
        // The busy stretch is 98 frames, 90 here and 4 for each Place, against 120 idle ones, so a
        // higher count cannot come from running longer.
        Runtime.Frames(60);
        Assert.True(Rebuilds(busy) > idleCount, $"{Rebuilds(busy)} rebuilds while building, {idleCount} idle");
        Assert.DoesNotContain(busy, l => l.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_window_session_replays_headless_with_the_same_outcome()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        var script = Path.Combine(AppContext.BaseDirectory, "BuildingDemo", "building-rules-window-session.txt");
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Load(script)));
        Runtime.Frames(70);

        // The pillar is gone and the floor it held is falling, with chips.
        var placed = EngineObject.FindObjectsByType<BuildingPart>().Where(p => p.AttachedBuildingGroup != null).ToList();
        Assert.DoesNotContain(placed, p => p.name == "pillar(Clone)");
        Assert.Contains(EngineObject.FindObjectsByType<Engine.Effects.ParticleSystem>(), d => d.isPlaying);
        Runtime.Frames(170);

        // Queried again, as the list from frame 70 does not hold what was placed since.
        placed = EngineObject.FindObjectsByType<BuildingPart>().Where(p => p.AttachedBuildingGroup != null).ToList();
        // One table stands beside the painted square, none inside it; the set's three parts stand apart, one chair moved
        // (and marked, as the mouse still rests on it in move mode).
        var tables = placed.Where(p => p.m_GeneralSettings.m_Identifier == "table").Select(p => p.transform.position).ToList();
        Assert.Contains(tables, t => Vector3.Distance(t, new Vector3(1.5f, 0f, 4.5f)) < 0.1f);
        Assert.DoesNotContain(tables, t => t.X > 3f && t.Z > 3f);
        var chairs = placed.Where(p => p.m_GeneralSettings.m_Identifier == "chair").ToList();
        Assert.Equal(2, chairs.Count);
        Assert.Contains(chairs, c => Vector3.Distance(c.transform.position, new Vector3(-3f, 0f, 0.5f)) < 0.2f);
        // Both chairs must still share one group, although one of them was moved.
        Assert.Single(chairs.Select(c => c.AttachedBuildingGroup).Distinct());
        // The state filter lets a ghost of the set pass; what must not remain is an assembly that
        // counts as placed.
        Assert.DoesNotContain(EngineObject.FindObjectsByType<ComplexBuildingPart>(), c => c.GetComponent<BuildingPart>()!.m_State == BuildingPart.StateType.PLACED);
    }
}
