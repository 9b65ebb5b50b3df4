/*
 * Drives a BuildingPlacer through its modes in a small world and checks what happens to the
 * preview, the placed parts and the announcements. PlacerWorld supplies the placer, the manager
 * and two templates, Box and Plate. The usual path is to choose a mode, aim at a point so that
 * frames bring the preview there, then confirm, edit, destroy or cancel. Order matters: the
 * preview comes from the mode and the aim, so an action needs both beforehand. Other tests cover
 * rotation steps, remembered socket turns and per-frame allocation.
 */
using System.Numerics;
using Engine;
using Keldra.Core;
using Trellmark.Features.Runtime.Buildings.Placer;

namespace Game.Tests.building.package.placer;

public class BuildingPlacerTests : GameFixture
{
    [Fact]
    public void A_mode_change_to_the_same_mode_still_announces_it_and_resets_both_rotations()
    {
        var world = new PlacerWorld();
        var placer = world.Placer;
        var modes = new List<BuildingPlacer.BuildMode>();
        placer.OnChangedBuildModeEvent.AddListener(modes.Add);

        placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        // Both rotations are set between the two mode changes, so the second change, to the same
        // mode, has something to clear.
        placer.m_CurrentPreviewRotation = new Vector3(0f, 45f, 0f);
        placer.m_CurrentPreviewRotationInSocket = new Vector3(0f, 90f, 0f);
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);

        Assert.Equal([BuildingPlacer.BuildMode.PLACE, BuildingPlacer.BuildMode.PLACE], modes);
        // The mode before the second change was PLACE as well, so the last mode equals the current
        // one.
        Assert.Equal(BuildingPlacer.BuildMode.PLACE, placer.LastBuildMode);
        Assert.Equal(Vector3.Zero, placer.m_CurrentPreviewRotation);
        Assert.Equal(Vector3.Zero, placer.m_CurrentPreviewRotationInSocket);
    }

    [Fact]
    public void In_place_mode_a_preview_of_the_selected_part_follows_the_aim_over_the_floor()
    {
        var world = new PlacerWorld();
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        world.AimAt(new Vector3(2f, 0f, 1f), 2);

        var preview = world.Placer.GetCurrentPreview;
        Assert.NotNull(preview);
        Assert.Equal("box", preview.m_GeneralSettings.m_Identifier);
        Assert.Equal(BuildingPart.StateType.PREVIEW, preview.m_State);
        Assert.InRange(Vector3.Distance(new Vector3(2f, 0f, 1f), preview.transform.position), 0f, 0.05f);

        // The reference from the first aim is used again, so the preview has to be moved, not
        // replaced by a new object.
        world.AimAt(new Vector3(-3f, 0f, 2f));
        Assert.InRange(Vector3.Distance(new Vector3(-3f, 0f, 2f), preview.transform.position), 0f, 0.05f);
    }

    [Fact]
    public void Placing_makes_a_grouped_placed_part_and_drops_the_preview()
    {
        var world = new PlacerWorld();
        var placed = world.PlaceAt(new Vector3(1f, 0f, 1f));

        Assert.Equal(BuildingPart.StateType.PLACED, placed.m_State);
        // The part hangs two levels down: under an object named OriginalParent, which in turn
        // belongs to the building group.
        Assert.Equal("OriginalParent", placed.transform.parent?.name);
        Assert.StartsWith("Building Group (", placed.transform.parent!.parent!.name);
        Assert.InRange(Vector3.Distance(new Vector3(1f, 0f, 1f), placed.transform.position), 0f, 0.05f);
        // Placing keeps the mode, so another part can be put down straight away.
        Assert.Equal(BuildingPlacer.BuildMode.PLACE, world.Placer.GetBuildMode);
        // The old preview is gone; the next frame makes a fresh one.
        Assert.DoesNotContain(world.Manager.RegisteredBuildingParts, p => p != placed && p != null && p.m_State == BuildingPart.StateType.PLACED);
    }

    [Fact]
    public void A_part_overlapping_a_placed_one_is_refused_and_tinted_red_while_one_beside_it_is_allowed()
    {
        var world = new PlacerWorld();
        world.PlaceAt(Vector3.Zero);
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);

        // Aimed past the placed box's edge, so the ray meets the floor and the preview stands into the box.
        world.AimAt(new Vector3(0.8f, 0f, 0f), 3);
        var preview = world.Placer.GetCurrentPreview!;
        // Height 0 confirms that the preview stands on the floor. Had the ray hit the placed box,
        // it would be resting on the box and there would be no overlap to refuse.
        Assert.Equal(0f, preview.transform.position.Y, 3);
        Assert.False(world.Placer.CheckPlacingCondition(true, out var refusal));
        Assert.Equal("ui/warning_build_error_1", refusal);
        // The confirm itself is refused too, not just the check that a caller may make first.
        Assert.False(world.Placer.PlacingBuildingPart());
        Assert.Equal(preview.m_PreviewSettings.m_DestroyingColor, preview.Renderers[0].material.color);

        // Only 0.2 further out than the refused spot, so the two aims bracket the limit: 0.8
        // overlaps and 1.0 is free.
        world.AimAt(new Vector3(1.0f, 0f, 0f), 3);
        Assert.True(world.Placer.CheckPlacingCondition(true, out var reason), reason);
    }

    /// <summary>
    /// The first value names a case in the switch of the test below, the second is the text key the
    /// placer has to give back. A new row needs its own case there.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "permission", "ui/build_reason_no_space" },
        { "no preview", "ui/build_reason_no_part" },
        { "still moving", "ui/build_reason_in_progress" },
        { "out of reach", "ui/warning_build_error_7" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_placing_refusal_gives_its_reason(string refusal, string expected)
    {
        var world = new PlacerWorld();
        var placer = world.Placer;
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        world.AimAt(Vector3.Zero, 2);
        // No frame runs between these changes and the check, so the placer cannot undo them by
        // making a new preview or finishing a move.
        switch (refusal)
        {
            case "permission":
                PermisionsManager.Instance!.AddForbidder("PlaceBuildingPart", placer.gameObject);
                break;
            case "no preview":
                placer.CancelPreview();
                break;
            case "still moving":
                placer.GetCurrentPreview!.m_PreviewSettings.m_SmoothMovement = true;
                // Both values are set by hand, so the test needs no preview caught in the middle
                // of a move.
                placer.m_PreviewIsLerping = true;
                break;
            case "out of reach":
                // The reach is measured against the aim distance even when the ray itself is longer.
                placer.m_RaycastSettings.m_MaxDistance = 100f;
                placer.m_RaycastSettings.m_Distance = 5f;
                break;
        }
        Assert.False(placer.CheckPlacingCondition(true, out var reason));
        Assert.Equal(expected, reason);
    }

    [Fact]
    public void Without_a_ray_length_the_reach_test_is_skipped()
    {
        var world = new PlacerWorld();
        // The distance is long while aiming so that the preview gets made, and is cut to 1 just
        // before the check. With a ray length above zero, a short distance like this is refused as
        // out of reach; a length of 0 lets it through.
        world.Placer.m_RaycastSettings.m_Distance = 30f;
        world.Placer.m_RaycastSettings.m_MaxDistance = 0f;
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        world.AimAt(new Vector3(3f, 0f, 0f), 2);
        world.Placer.m_RaycastSettings.m_Distance = 1f;
        Assert.True(world.Placer.CheckPlacingCondition(true, out var reason), reason);
    }

    [Fact]
    public void A_confirm_during_an_edit_moves_the_edited_part_instead_of_making_a_new_one()
    {
        var world = new PlacerWorld();
        var placed = world.PlaceAt(Vector3.Zero);
        // A property is stored on the part so that the end of the test can tell whether moving it
        // kept its data.
        placed.m_Properties.Add("MountSlot0{\"id\":7}");
        int registered = world.Manager.RegisteredBuildingParts.Count(p => p != null && p.m_State == BuildingPart.StateType.PLACED);

        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.EDIT, true);
        world.AimAt(Vector3.Zero, 2);
        // Editing takes the placed part itself as the preview, not a copy. That is why its
        // identity and properties can survive the move.
        Assert.Same(placed, world.Placer.GetCurrentPreview);
        Assert.True(world.Placer.EditingBuildingPart());
        // Starting the edit switches to PLACE and remembers EDIT as the last mode. Confirming then
        // goes back to EDIT, as checked at the end.
        Assert.Equal(BuildingPlacer.BuildMode.PLACE, world.Placer.GetBuildMode);
        Assert.Equal(BuildingPlacer.BuildMode.EDIT, world.Placer.LastBuildMode);

        world.AimAt(new Vector3(4f, 0f, 2f), 3);
        Assert.True(world.Placer.PlacingBuildingPart());
        // The aim moves away before the checks: in EDIT mode, staying on the part could pick it up
        // again and it would not read as PLACED.
        world.AimAt(new Vector3(-6f, 0f, -6f), 2);

        Assert.True(placed != null, "the edited part was destroyed");
        Assert.Equal(BuildingPart.StateType.PLACED, placed.m_State);
        Assert.InRange(Vector3.Distance(new Vector3(4f, 0f, 2f), placed.transform.position), 0f, 0.05f);
        Assert.Equal(["MountSlot0{\"id\":7}"], placed.m_Properties);
        Assert.Equal(BuildingPlacer.BuildMode.EDIT, world.Placer.GetBuildMode);
        // The number of placed parts is unchanged, so the confirm neither made a copy nor lost the
        // part.
        Assert.Equal(registered, world.Manager.RegisteredBuildingParts.Count(p => p != null && p.m_State == BuildingPart.StateType.PLACED));
    }

    [Fact]
    public void Cancelling_an_edit_puts_the_part_back_where_it_was()
    {
        var world = new PlacerWorld();
        var placed = world.PlaceAt(new Vector3(1f, 0f, 0f));
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.EDIT, true);
        world.AimAt(new Vector3(1f, 0f, 0f), 2);
        world.Placer.EditingBuildingPart();
        // The part is carried well away first, so finding it back at x 1 proves that the cancel
        // restored its position.
        world.AimAt(new Vector3(-4f, 0f, 3f), 3);

        world.Placer.CancelEditing();
        Runtime.Frame();

        Assert.Equal(BuildingPart.StateType.PLACED, placed.m_State);
        Assert.InRange(Vector3.Distance(new Vector3(1f, 0f, 0f), placed.transform.position), 0f, 0.05f);
        // A cancelled edit ends in NONE, unlike a confirmed one, which returns to EDIT.
        Assert.Equal(BuildingPlacer.BuildMode.NONE, world.Placer.GetBuildMode);
        Assert.Null(world.Placer.GetCurrentPreview);
    }

    [Fact]
    public void Destroy_mode_marks_the_aimed_part_and_returns_it_when_the_aim_leaves()
    {
        var world = new PlacerWorld();
        var placed = world.PlaceAt(Vector3.Zero);
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.DESTROY, true);
        world.AimAt(Vector3.Zero, 2);
        // DESTROY is just a mark at this point: the part still exists and goes back to PLACED when
        // the aim leaves it.
        Assert.Equal(BuildingPart.StateType.DESTROY, placed.m_State);

        world.AimAt(new Vector3(5f, 0f, 5f), 2);
        Assert.Equal(BuildingPart.StateType.PLACED, placed.m_State);
        Assert.Null(world.Placer.GetCurrentPreview);

        world.AimAt(Vector3.Zero, 2);
        Assert.True(world.Placer.DestroyBuildingPart());
        PlacerWorld.Frames(2);
        // The variable still holds its reference; an engine object compares equal to null once it
        // has been destroyed.
        Assert.True(placed == null);
    }

    [Fact]
    public void A_preview_destroyed_elsewhere_is_announced_once_as_none()
    {
        var world = new PlacerWorld();
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.DESTROY, true);
        var placedByHand = world.Manager.PlaceBuildingPart(world.Box, Vector3.Zero, Vector3.Zero, Vector3.One, true, null, false)!;
        world.AimAt(Vector3.Zero, 2);
        var announced = new List<BuildingPart?>();
        // The listener is added after the part has become the current preview, so that
        // announcement is not in the list.
        world.Placer.OnChangedCurrentPreviewEvent.AddListener(announced.Add);

        // The part is destroyed behind the placer's back, so the placer has to notice the loss by
        // itself in the frames that follow.
        EngineObject.Destroy(placedByHand.gameObject);
        world.AimAt(new Vector3(6f, 0f, 6f), 3);

        // A destroyed part equals null without being a null reference. The Select turns it into a
        // real null, so the lists can be compared whichever of the two was announced.
        Assert.Equal([null], announced.Select(p => p == null ? null : p));
    }

    [Fact]
    public void Selecting_the_same_part_keeps_socket_turns_and_another_part_clears_them()
    {
        var world = new PlacerWorld();
        var socket = world.Plate.GetComponentInChildren<Trellmark.Features.Runtime.Buildings.Socket.BuildingSocket>(true)!;
        world.Placer.SelectBuildingPart(world.Box);
        // The turn is saved after Box is selected, so the repeated selection is the one step
        // between saving and reading it.
        world.Placer.SaveRotationsInSocket(socket, new Vector3(0f, 90f, 0f));

        world.Placer.SelectBuildingPart(world.Box);
        Assert.Equal(new Vector3(0f, 90f, 0f), world.Placer.GetRotationInSocket(socket));

        world.Placer.SelectBuildingPart(world.Plate);
        Assert.Empty(world.Placer.rotationsInSockets);
    }

    /// <summary>
    /// Full turns are taken off or added until the angle lies between -180 and 180, both ends
    /// included. So 190 becomes -170, -181 becomes 179 and 725 becomes 5, while 540 ends at 180 and
    /// -540 at -180, keeping their signs.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Normalised => new()
    {
        { new Vector3(0f, -45f, 0f), new Vector3(0f, -45f, 0f) },
        { new Vector3(190f, -190f, 360f), new Vector3(-170f, 170f, 0f) },
        { new Vector3(540f, -540f, 725f), new Vector3(180f, -180f, 5f) },
        { new Vector3(-360f, 180f, -181f), new Vector3(0f, 180f, 179f) },
    };

    [Theory]
    [MemberData(nameof(Normalised))]
    public void Rotation_steps_are_kept_within_half_a_turn_either_way(Vector3 angles, Vector3 expected)
    {
        var result = BuildingPlacer.NormalizeAngles(angles);
        Assert.Equal(expected.X, result.X, 3);
        Assert.Equal(expected.Y, result.Y, 3);
        Assert.Equal(expected.Z, result.Z, 3);
    }

    [Fact]
    public void The_default_turn_steps_are_negative_about_x_and_y_and_positive_about_z()
    {
        var world = new PlacerWorld();
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        world.AimAt(Vector3.Zero, 2);
        world.Placer.RotatePreviewY(false);
        Assert.Equal(new Vector3(0f, -45f, 0f), world.Placer.m_CurrentPreviewRotation);
        // Passing true turns the other way: -45 + 45 + 45 = 45 about y. The single steps below add
        // 90 about z and -180 about x, and -180 stays as it is because it lies on the limit.
        world.Placer.RotatePreviewY(true);
        world.Placer.RotatePreviewY(true);
        world.Placer.RotatePreviewZ_90(false);
        world.Placer.RotatePreviewX_180(false);
        Assert.Equal(new Vector3(-180f, 45f, 90f), world.Placer.m_CurrentPreviewRotation);
    }

    [Fact]
    public void The_fast_pick_switches_fast_mode_on_the_aimed_fast_part_but_not_on_one_being_edited()
    {
        var world = new PlacerWorld();
        var placed = world.PlaceAt(Vector3.Zero);
        // The FastPart component is what makes this placed box eligible for the fast pick.
        placed.gameObject.AddComponent<FastPart>();
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.FAST, true);
        world.AimAt(Vector3.Zero, 2);
        Assert.Same(placed, world.Placer.GetCurrentPreview);
        // Picking puts the part into EDIT, and moving the aim away returns it to PLACED.
        Assert.Equal(BuildingPart.StateType.EDIT, placed.m_State);

        world.AimAt(new Vector3(8f, 0f, 8f), 2);
        Assert.Equal(BuildingPart.StateType.PLACED, placed.m_State);

        // The state is set by hand to act as an edit already under way. The placer still records
        // the part as its last preview, but no stored material shows that fast mode was left off.
        placed.ChangeState(BuildingPart.StateType.EDIT);
        world.AimAt(Vector3.Zero, 2);
        Assert.Same(placed, world.Placer.m_LastPreview);
        Assert.Null(placed.storedMaterial);
    }

    [Fact]
    public void The_preview_update_allocates_nothing_per_frame()
    {
        var world = new PlacerWorld();
        // A placed plate gives the preview update another part in the scene to deal with while it
        // is measured.
        world.PlaceAt(new Vector3(3f, 0f, 0f), world.Plate);
        world.Placer.SelectBuildingPart(world.Box);
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        // Aiming comes before measuring, so the cost of creating the preview is not counted and
        // just its steady update remains.
        world.AimAt(new Vector3(-2f, 0f, 1f), 10);
        long bytes = TestSupport.Allocations.LeastOf(5, () => PlacerWorld.Frames(5));
        Assert.Equal(0, bytes);
    }
}
