/*
 * Checks what the placer and sockets report to the outside: log lines, a part's state and tint,
 * and snap callbacks. Tests that read the log call CaptureLog after most of their setup, so the
 * entries they look at come from the calls under test. The socket test counts callbacks over a
 * known number of frames, which is why its frame counts and expected ranges must change together.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Placer;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Game.Tests.building.package.placer;

public class PlacerDiagnosticsTests : GameFixture
{
    [Fact]
    public void Info_writes_the_preview_and_each_check_in_order()
    {
        var world = new PlacerWorld();
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        world.AimAt(new Vector3(2f, 0f, 0f), 2);
        // Captured after aiming, so the first error line below is the first one Info writes.
        var log = CaptureLog();

        world.Placer.Info();

        var lines = log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // Five headings are expected by prefix. The lines for single conditions start with "Check
        // placing condition" and stand between the fourth heading and the last, so they are left
        // out of the count.
        Assert.Equal(5, lines.Count(l => l.StartsWith("Current preview ") || l.StartsWith("Has free space ") || l.StartsWith("Is placing allowed ")
            || l.StartsWith("Raycasting ") || l.StartsWith("Placing conditions ")));
        Assert.StartsWith("Current preview box(Clone)", lines[0]);
        Assert.Equal("Has free space True", lines[1]);
        Assert.Equal("Is placing allowed True", lines[2]);
        Assert.Equal("Raycasting True True", lines[3]);
        Assert.Contains(lines, l => l.StartsWith("Check placing condition "));
        Assert.Equal("Placing conditions True", lines[^1]);
        // The preview's own log flag must be off once Info is done; left on, it could keep the
        // preview logging.
        Assert.False(world.Placer.GetCurrentPreview!.log);
    }

    [Fact]
    public void Starting_an_edit_with_the_log_on_says_whether_the_edit_may_start()
    {
        var world = new PlacerWorld();
        world.Placer.log = true;
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.EDIT, true);
        var log = CaptureLog();
        // No part has been placed in this world, so there is nothing to edit and the call returns
        // false.
        Assert.False(world.Placer.EditingBuildingPart());
        Assert.Contains(log, e => e.Message == "Check EditingBuildingPart False");
    }

    [Fact]
    public void In_edit_mode_a_part_that_may_only_be_destroyed_is_marked_and_tinted_for_destruction()
    {
        var world = new PlacerWorld();
        var placed = world.PlaceAt(Vector3.Zero);
        // Only editing is forbidden. The part is still marked EDIT when aimed at, but takes the
        // destroying colour, and starting an edit is refused.
        placed.TryGetBasicsCondition!.m_CanEditing = false;
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.EDIT, true);
        world.AimAt(Vector3.Zero, 2);

        Assert.Equal(BuildingPart.StateType.EDIT, placed.m_State);
        Assert.Equal(placed.m_PreviewSettings.m_DestroyingColor, placed.Renderers[0].material.color);
        Assert.False(world.Placer.EditingBuildingPart());
    }

    [Fact]
    public void A_socket_snaps_every_frame_and_unsnaps_when_the_preview_leaves_it()
    {
        var world = new PlacerWorld();
        // The plate's socket sits at local (0.5, 0.5, 0), so it lands on (3.5, 0.5, 0), the point
        // aimed at below.
        var plate = world.Manager.PlaceBuildingPart(world.Plate, new Vector3(3f, 0f, 0f), Vector3.Zero, Vector3.One, true, null, false)!;
        var socket = plate.GetComponentInChildren<BuildingSocket>()!;
        int snaps = 0, unsnaps = 0, socketEvents = 0;
        socket.OnSnap = _ => snaps++;
        socket.OnUnSnap = _ => unsnaps++;
        world.Placer.OnBuildingPartSocketEvent.AddListener(_ => socketEvents++);
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        world.AimAt(new Vector3(3.5f, 0.5f, 0f), 4);
        // OnSnap fires on each snapped frame, and of the four frames the first may pass before the
        // snap. The placer's socket event fires on a change only, hence one.
        Assert.InRange(snaps, 3, 4);
        Assert.Equal(1, socketEvents);

        // Leaving gives a single OnUnSnap over two frames and raises the socket event a second
        // time.
        world.AimAt(new Vector3(-4f, 0f, 0f), 2);
        Assert.Equal(1, unsnaps);
        Assert.Equal(2, socketEvents);
    }

    [Fact]
    public void A_ghost_preview_of_an_unknown_part_is_logged_and_not_made()
    {
        var world = new PlacerWorld();
        var socket = new GameObject("Socket").AddComponent<BuildingSocket>();
        // Template registers the part as a resource, but it is never added to the manager's
        // references, so the manager doesn't know it.
        var stranger = PlacerWorld.Template("stranger", Vector3.One);
        var log = CaptureLog();
        // A missing part given by reference is logged as an error, a missing type as a warning.
        socket.ShowPreview(new SnappingPointSettings { m_BuildingPart = stranger }, false);
        socket.ShowPreview(new SnappingPointSettings { m_MatchBy = SnappingPointSettings.MatchType.BUILDING_PART_TYPE, m_Type = "Nothing" }, false);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == "<b>Trellmark</b> : Building Part with the name <b>stranger</b> doesn't not exist in the Building Manager.");
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message == "<b>Trellmark</b> : Building Part with the category <b>Nothing</b> doesn't not exist in the Building Manager.");
        Assert.Null(socket.Preview);

        socket.ShowPreview(new SnappingPointSettings { m_BuildingPart = world.Box }, false);
        Assert.Contains(log, e => e.Message.StartsWith("Show preview  "));
        Assert.Equal("Preview", socket.Preview!.name);
        socket.ClearPreview();
        // The cleared preview is looked for after a frame, when it must be gone from the socket's
        // children too.
        Runtime.Frame();
        Assert.Null(socket.Preview);
        Assert.Equal(0, socket.transform.childCount);
    }
}
