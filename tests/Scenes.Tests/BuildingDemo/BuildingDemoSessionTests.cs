/*
 * Checks placing and snapping in the building demo in two ways. The first class replays one
 * scripted session and stops it midway to look at a refused ghost, then at the end to look at what
 * was built. The second drives the placer directly: it picks a part, moves the mouse over a world
 * point and places it, which lets one test run for several parts.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Placer;

namespace Quabo.Scenes.Tests.BuildingDemo;

public class BuildingDemoSessionTests : ScenesFixture
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "BuildingDemo", "building-demo-session.txt");

    /// <summary>
    /// Leaves out ghosts, which are not in the placed state, and parts whose objects are inactive.
    /// </summary>
    static List<BuildingPart> PlacedParts() => EngineObject.FindObjectsByType<BuildingPart>()
        .Where(p => p.m_State == BuildingPart.StateType.PLACED && p.gameObject.activeInHierarchy).ToList();

    [Fact]
    public void The_scripted_session_snaps_a_wall_turns_a_table_refuses_an_overlap_and_removes_a_table()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Load(Script)));
        // The first 100 frames end while the overlapping table is still a ghost; the 70 further
        // down play the rest of the script.
        Runtime.Frames(100);
        // Aimed half a table into the first one: the ghost is refused and red.
        var placer = BuildingPlacer.Instance!;
        var ghost = placer.GetCurrentPreview!;
        Assert.Equal("table(Clone)", ghost.name);
        Assert.False(placer.CheckPlacingCondition(true, out var reason));
        Assert.Equal("ui/warning_build_error_1", reason);
        Assert.Equal(ghost.m_PreviewSettings.m_DestroyingColor, ghost.Renderers[0].material.color);
        Runtime.Frames(70);

        var placed = PlacedParts();
        // One table is left in the list: the refused one was never placed and the removed one is
        // gone.
        Assert.Equal(["foundation(Clone)", "table(Clone)", "wall(Clone)"], placed.Select(p => p.name).Order());

        // One group holds them all, directly under its holder of original parts.
        var holder = Assert.Single(placed.Select(p => p.transform.parent).Distinct());
        Assert.Equal("OriginalParent", holder!.name);
        Assert.StartsWith("Building Group (", holder.parent!.name);

        var foundation = placed.Single(p => p.name == "foundation(Clone)");
        var wall = placed.Single(p => p.name == "wall(Clone)");
        // Compared to five decimals, so a plain scale of 1 would fail.
        Assert.Equal(1.0001f, wall.transform.localScale.X, 5);
        Assert.Equal(1.0001f, wall.transform.localScale.Y, 5);
        // The wall's origin must lie within a millimetre of the point (0, 0.5, 1) in the
        // foundation's own space, which an unsnapped placement by mouse would hardly hit.
        Assert.InRange(Vector3.Distance(foundation.transform.TransformPoint(new Vector3(0f, 0.5f, 1f)), wall.transform.position), 0f, 1e-3f);

        var table = placed.Single(p => p.name == "table(Clone)");
        var quarterTurn = QuaternionUtil.Euler(0f, 90f, 0f);
        // A quaternion and its negative describe the same turn, so the absolute value is used; the
        // upper bound leaves room for rounding.
        Assert.InRange(MathF.Abs(Quaternion.Dot(quarterTurn, table.transform.rotation)), 0.9999f, 1.0001f);
        Assert.InRange(Vector3.Distance(new Vector3(2.5f, 0f, -1f), table.transform.position), 0f, 0.1f);
    }
}

/// <summary>
/// Snapping between two parts of the same kind, with the aim worked out from where the first one
/// really landed.
/// </summary>
public class BuildingDemoSnappingTests : ScenesFixture
{
    static BuildingPlacer StartDemo()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        Runtime.Frames(2);
        return BuildingPlacer.Instance!;
    }

    /// <summary>
    /// Turns a world point into the mouse position that covers it. The frames afterwards let the
    /// placer follow the mouse, so calling the placer straight after moving it would act on the old
    /// aim.
    /// </summary>
    static void AimAt(Vector3 world, int frames = 3)
    {
        var screen = Camera.main!.WorldToScreenPoint(world);
        InputFeed.SetMousePosition(new Vector2(screen.X, screen.Y));
        Runtime.Frames(frames);
    }

    /// <summary>
    /// The part is selected before the mode is switched and aimed before it is placed. The placed
    /// part is known through the event alone, so the listener must be attached before the call.
    /// </summary>
    static BuildingPart Place(BuildingPlacer placer, string identifier, Vector3 aim)
    {
        placer.SelectBuildingPart(BuildingManager.Instance!.GetBuildingPartByIdentifier(identifier));
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        AimAt(aim);
        BuildingPart? placed = null;
        placer.OnBuildingPartPlacedEvent.AddListener(p => placed = p);
        Assert.True(placer.PlacingBuildingPart(), identifier + " was refused at " + aim);
        Runtime.Frames(1);
        return placed!;
    }

    /// <summary>
    /// The second part is aimed 1 metre to the side of the first, yet must end up 2 metres away:
    /// with the first at x = -1 the aim is x = 0 and the result x = 1. A part that followed the
    /// mouse without snapping would stay near 0.
    /// </summary>
    [Theory]
    [InlineData("foundation", 0.25f)]
    [InlineData("floor", 0.1f)]
    public void A_second_one_aimed_at_the_side_of_the_first_snaps_flush_beside_it(string identifier, float sideHeight)
    {
        var placer = StartDemo();
        var first = Place(placer, identifier, new Vector3(-1f, 0f, -2f));
        var second = Place(placer, identifier, first.transform.position + new Vector3(1f, sideHeight, 0f));

        Assert.NotNull(second.AttachedBuildingSocket);
        Assert.InRange(Vector3.Distance(first.transform.position + new Vector3(2f, 0f, 0f), second.transform.position), 0f, 1e-3f);
    }
}
