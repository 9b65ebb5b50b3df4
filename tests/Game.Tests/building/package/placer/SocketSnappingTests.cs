/*
 * Checks how the placer finds a socket near the aim and how the preview then snaps to it.
 * PlateWithSocket sets down a plate whose socket takes boxes and posts, Place selects a part and
 * enters place mode, and AimAt runs the frames in which the search happens. Two results are kept
 * apart: GetCurrentSocket is the socket the placer has recorded, while the preview's
 * AttachedBuildingSocket tells whether it is really snapped. Some tests need the two to differ.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Placer;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Game.Tests.building.package.placer;

public class SocketSnappingTests : GameFixture
{
    static readonly Vector3 PlateAt = new(3f, 0f, 0f);
    /// <summary>
    /// The added offset repeats the socket's local position in PlacerWorld's plate template, giving
    /// (3.5, 0.5, 0). If that template changes, this has to follow.
    /// </summary>
    static readonly Vector3 SocketAt = PlateAt + new Vector3(0.5f, 0.5f, 0f);

    static (PlacerWorld world, BuildingPart plate, BuildingSocket socket) PlateWithSocket()
    {
        var world = new PlacerWorld();
        // Placed through the manager, so the placer has no mode, preview or selection left over
        // from it.
        var plate = world.Manager.PlaceBuildingPart(world.Plate, PlateAt, Vector3.Zero, Vector3.One, true, null, false)!;
        var socket = plate.GetComponentInChildren<BuildingSocket>()!;
        // The template's socket takes only boxes; the post gives it a second entry, needed to test
        // that entries are busy one by one.
        socket.m_SnappingPoints.Add(new SnappingPointSettings { m_BuildingPart = world.Post });
        return (world, plate, socket);
    }

    static void Place(PlacerWorld world, BuildingPart template)
    {
        // Selected before the mode changes, so that place mode starts with the right part.
        world.Placer.SelectBuildingPart(template);
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
    }

    [Fact]
    public void A_preview_aimed_at_a_socket_snaps_into_its_pose_with_the_socket_parents_scale_marked()
    {
        var (world, plate, socket) = PlateWithSocket();
        Place(world, world.Box);
        world.AimAt(SocketAt, 3);

        var preview = world.Placer.GetCurrentPreview!;
        Assert.Same(socket, world.Placer.GetCurrentSocket);
        Assert.Same(socket, preview.AttachedBuildingSocket);
        Assert.InRange(Vector3.Distance(SocketAt, preview.transform.position), 0f, 1e-4f);
        // The plate's scale is 1, so the preview gets 1.0001 on each axis. The placed part keeps
        // this factor, as checked below.
        Assert.Equal(plate.transform.localScale * 1.0001f, preview.transform.localScale);

        var placed = world.PlaceAt(SocketAt);
        Assert.Equal(1.0001f, placed.transform.localScale.X, 5);
    }

    [Fact]
    public void A_socket_taken_by_one_entry_is_busy_for_that_entry_only()
    {
        var (world, _, socket) = PlateWithSocket();
        // The box on the socket would also hide it from the aim; seeing through leaves only the busy test.
        world.Placer.m_RaycastSettings.m_Through = true;
        world.PlaceAt(SocketAt, world.Box);
        // The box is still selected, and its entry is now taken, so no socket may be offered
        // although SocketBusy belongs to the same socket that the post can use next.
        world.AimAt(SocketAt, 3);
        Assert.Null(world.Placer.GetCurrentSocket);
        Assert.True(socket.SocketBusy);

        // The post has no basics condition at all: it still looks for sockets.
        Place(world, world.Post);
        world.AimAt(SocketAt, 3);
        Assert.Same(socket, world.Placer.GetCurrentSocket);
    }

    /// <summary>
    /// The post covers X 2.95 to 3.25 and Y 0.5 to 2.5. The line from the camera at (0, 12, 0) to
    /// the socket reaches X 2.95 at a height of about 2.3, so it runs into the post first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_part_between_the_aim_and_a_socket_hides_it_unless_the_aim_sees_through(bool through)
    {
        var (world, _, socket) = PlateWithSocket();
        // A tall post on the way from the camera to the socket.
        world.Manager.PlaceBuildingPart(world.Post, new Vector3(3.1f, 0.5f, 0f), Vector3.Zero, new Vector3(1f, 1f, 3f), false, null, false);
        world.Placer.m_RaycastSettings.m_Through = through;
        Place(world, world.Box);
        world.AimAt(SocketAt, 3);
        Assert.Equal(through ? socket : null, world.Placer.GetCurrentSocket);
    }

    [Fact]
    public void A_socket_outside_the_angle_limit_is_not_chosen()
    {
        var (world, _, _) = PlateWithSocket();
        Place(world, world.Box);
        // Seen from the camera, this point lies about 35 degrees away from the socket.
        world.AimAt(new Vector3(-4f, 0f, 0f), 3);
        Assert.Null(world.Placer.GetCurrentSocket);
        Assert.Null(world.Placer.GetCurrentPreview!.AttachedBuildingSocket);
    }

    [Fact]
    public void A_part_that_ignores_sockets_is_never_snapped_and_the_last_socket_stays_recorded()
    {
        var (world, _, socket) = PlateWithSocket();
        Place(world, world.Box);
        world.AimAt(SocketAt, 3);
        Assert.Same(socket, world.Placer.GetCurrentSocket);

        // Set on the live preview, not on the template, because the preview already exists and is
        // snapped.
        world.Placer.GetCurrentPreview!.TryGetBasicsCondition!.m_IgnoreSocket = true;
        world.AimAt(SocketAt + new Vector3(0.1f, 0f, 0f), 3);
        // The search is skipped, not answered with null, so the old socket stays recorded. Code
        // that reads GetCurrentSocket can't take it as proof of a snap.
        Assert.Same(socket, world.Placer.GetCurrentSocket);
        Assert.Equal("Ignore sockets", world.Placer.info);
    }

    [Fact]
    public void Turning_the_preview_on_a_socket_is_remembered_for_that_socket()
    {
        var (world, _, socket) = PlateWithSocket();
        world.Box.m_PreviewSettings.m_CanRotateOnSocket = true;
        Place(world, world.Box);
        world.AimAt(SocketAt, 3);
        // On a socket the 45 degree step goes into the rotation kept for that socket. The free
        // rotation must stay zero, or the turn would follow the preview when it leaves.
        world.Placer.RotatePreviewY(true);
        world.AimAt(SocketAt, 2);

        Assert.Equal(new Vector3(0f, 45f, 0f), world.Placer.GetRotationInSocket(socket));
        Assert.Equal(45f, world.Placer.GetCurrentPreview!.transform.eulerAngles.Y, 2);
        Assert.Equal(Vector3.Zero, world.Placer.m_CurrentPreviewRotation);
    }

    /// <summary>
    /// Each row also sets the box as the part reference. The "crate" row fails all the same, so
    /// matching by type compares case and ignores the reference; NONE matches nothing, even with
    /// both set.
    /// </summary>
    public static TheoryData<SnappingPointSettings.MatchType, string?, bool> Matches => new()
    {
        { SnappingPointSettings.MatchType.BUILDING_PART_REFERENCE, null, true },
        { SnappingPointSettings.MatchType.BUILDING_PART_TYPE, "Crate", true },
        { SnappingPointSettings.MatchType.BUILDING_PART_TYPE, "crate", false },
        { SnappingPointSettings.MatchType.NONE, "Crate", false },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_snapping_point_matches_by_entry_or_by_exact_type(SnappingPointSettings.MatchType by, string? type, bool fits)
    {
        var world = new PlacerWorld();
        world.Box.m_GeneralSettings.m_Type = "Crate";
        var socket = new GameObject("Socket").AddComponent<BuildingSocket>();
        socket.m_SnappingPoints.Add(new SnappingPointSettings { m_MatchBy = by, m_Type = type, m_BuildingPart = world.Box });
        Assert.Equal(fits, socket.IsFitting(world.Box, false));
        // Disabling overrides every kind of match, including the rows that fitted a moment ago.
        socket.IsDisabled = true;
        Assert.False(socket.IsFitting(world.Box, false));
    }

    [Fact]
    public void Ray_detection_takes_the_socket_under_the_aim_without_the_fit_test()
    {
        var (world, _, socket) = PlateWithSocket();
        // Changed before place mode starts, so the first search already goes by the ray.
        world.Placer.m_SnappingSettings.m_Type = BuildingPlacer.DetectionType.RAYCAST;
        // The plate takes boxes and posts only, yet the ray picks its socket for a plate preview as well.
        Place(world, world.Plate);
        world.AimAt(SocketAt, 3);
        Assert.Same(socket, world.Placer.GetCurrentSocket);
        // With no matching point the preview stays free: it is not pulled onto the socket.
        Assert.Null(world.Placer.GetCurrentPreview!.AttachedBuildingSocket);
    }

    [Fact]
    public void Smooth_snapping_moves_the_preview_at_most_its_speed_a_frame_and_refuses_placing_meanwhile()
    {
        var (world, _, _) = PlateWithSocket();
        world.Box.m_PreviewSettings.m_SmoothMovement = true;
        world.Box.m_PreviewSettings.m_MovementSmoothTime = 0.6f;
        Place(world, world.Box);
        world.AimAt(new Vector3(3.3f, 0f, 0.6f), 3);
        var preview = world.Placer.GetCurrentPreview!;
        var before = preview.transform.position;
        world.AimAt(SocketAt, 1);
        float step = Vector3.Distance(before, preview.transform.position);
        // At a speed of 0.6 and 60 frames a second, one frame may cover 0.01. The lower bound
        // makes sure that the preview moves at all.
        Assert.InRange(step, 0.001f, 0.6f / 60f + 1e-4f);
        // After a single frame the preview is still on its way, so placing is refused with the
        // in-progress reason.
        Assert.False(world.Placer.CheckPlacingCondition(true, out var reason));
        Assert.Equal("ui/build_reason_in_progress", reason);
    }

    [Fact]
    public void A_mountable_socket_is_offered_only_to_previews_that_can_be_mounted()
    {
        var world = new PlacerWorld();
        var board = new GameObject("Board");
        board.transform.position = new Vector3(-3f, 0.5f, 0f);
        var slot = board.AddComponent<MountSlot>();
        var socketObject = new GameObject("Mount Socket");
        socketObject.transform.SetParent(board.transform, false);
        var socket = socketObject.AddComponent<MountableSocket>();
        socket.mountSlot = slot;
        socket.m_SnappingPoints.Add(new SnappingPointSettings { m_BuildingPart = world.Box });
        // Lets the new slot and socket go through a frame before the placer searches for them.
        Runtime.Frame();

        Place(world, world.Box);
        world.AimAt(board.transform.position, 3);
        Assert.Null(world.Placer.GetCurrentSocket);

        // Leaving place mode drops the old preview. The component is then added to the template,
        // so the next preview is made with it and counts as mountable.
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, true);
        world.Box.gameObject.AddComponent<Mountable>();
        Place(world, world.Box);
        world.AimAt(board.transform.position, 3);
        Assert.Same(socket, world.Placer.GetCurrentSocket);
        // Choosing the socket must also mark the slot it belongs to as selected.
        Assert.True(slot.selected);
    }
}
