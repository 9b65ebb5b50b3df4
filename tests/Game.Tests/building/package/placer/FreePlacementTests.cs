/*
 * Checks where and how a preview stands when no socket holds it. The first two tests call the
 * placer's static formulas directly with tables of inputs; the others build a PlacerWorld, set
 * options, enter place mode and run frames before reading the live preview's transform. Part
 * options are written on the Box template ahead of ChangeBuildMode. Positions reached through the
 * pointer are compared within a tolerance, while the pure formulas must match exactly.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Placer;

namespace Game.Tests.building.package.placer;

public class FreePlacementTests : GameFixture
{
    /// <summary>
    /// Each row is grid offset, hit point and expected position, on a grid of size 1. In the first
    /// row X 1.2 rounds to 1 and Z -0.7 to -1.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3> GridLooks => new()
    {
        // Floor at 0, normal up: with the offset 0.5 the formula lands half a step up; with the default 1 on 0.
        { 0.5f, new Vector3(1.2f, 0f, -0.7f), new Vector3(1f, 0.5f, -1f) },
        { 1f, new Vector3(1.2f, 0f, -0.7f), new Vector3(1f, 0f, -1f) },
        { 0f, new Vector3(1.2f, 0f, -0.7f), new Vector3(1f, 0.5f, -1f) },
        // Halves go to the even neighbour.
        { 1f, new Vector3(0.5f, 0f, 2.5f), new Vector3(0f, 0f, 2f) },
        { 1f, new Vector3(1.5f, 1.2f, -2.5f), new Vector3(2f, 1f, -2f) },
    };

    [Theory]
    [MemberData(nameof(GridLooks))]
    public void The_grid_look_position_rounds_across_and_floors_up(float gridOffset, Vector3 hit, Vector3 expected)
    {
        // The offset of 5 on each axis must leave no trace: X 1.2 has to give 1, not 6, because a
        // grid position ignores m_OffsetPosition.
        var settings = new BuildingPart.PreviewSettings { m_UseGridSnapping = true, m_MovementGridSize = 1f, m_MovementGridOffset = gridOffset, m_OffsetPosition = new Vector3(5f) };
        var look = BuildingPlacer.LookPosition(settings, hit, Vector3.UnitY);
        Assert.Equal(expected, look);
    }

    [Fact]
    public void Without_the_grid_the_look_position_is_offset_then_clamped_with_the_lower_bound_winning()
    {
        // The hit (3, 0, -0.5) plus the offset is (3, 0.25, -0.5). X is cut to 1 and Z is already
        // in range; Y has its minimum 2 above its maximum 1, and there the result must be 2.
        var settings = new BuildingPart.PreviewSettings
        {
            m_OffsetPosition = new Vector3(0f, 0.25f, 0f),
            m_ClampPosition = true,
            m_ClampMinPosition = new Vector3(-1f, 2f, -1f),
            m_ClampMaxPosition = new Vector3(1f, 1f, 1f),
        };
        Assert.Equal(new Vector3(1f, 2f, -0.5f), BuildingPlacer.LookPosition(settings, new Vector3(3f, 0f, -0.5f), Vector3.UnitY));
        settings.m_ClampPosition = false;
        Assert.Equal(new Vector3(3f, 0.25f, -0.5f), BuildingPlacer.LookPosition(settings, new Vector3(3f, 0f, -0.5f), Vector3.UnitY));
    }

    /// <summary>
    /// Angles go to the nearest 45 degree step, halves to the even one: 22.5 counts as 0 and 67.5
    /// as 90, so that row repeats the results of 0 and 90. 359 wraps round to step 0.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Offsets => new()
    {
        // x angle, z angle -> vertical, horizontal, depth for extents (1, 2, 3)
        { 0f, 0f, 0f, 0f, 0f },
        { 45f, 45f, 0f, 1f, -3f },
        { 90f, 0f, -2f, 0f, -3f },
        { 0f, 90f, -2f, 1f, 0f },
        { 135f, 135f, -4f, 1f, -6f },
        { 180f, 180f, -4f, 0f, -6f },
        { 0f, 225f, -4f, -1f, 0f },
        { 270f, 270f, -2f, -1f, 3f },
        { 315f, 315f, 0f, -1f, 3f },
        { 22.5f, 67.5f, -4f + 2f, 1f, 0f },
        { 359f, 359f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void A_turned_preview_is_shifted_by_the_table_of_its_45_degree_steps(float x, float z, float vertical, float horizontal, float depth)
    {
        // Three different extents show which axis feeds which result: vertical shifts are
        // multiples of 2, horizontal ones of 1 and depth ones of 3.
        var e = new Vector3(1f, 2f, 3f);
        Assert.Equal(vertical, BuildingPlacer.CalculateVerticalOffset(x, z, e));
        Assert.Equal(horizontal, BuildingPlacer.CalculateHorizontalOffset(x, z, e));
        Assert.Equal(depth, BuildingPlacer.CalculateDepthOffset(x, e));
    }

    [Fact]
    public void A_refused_spot_holds_a_placeable_only_preview_at_the_last_allowed_position()
    {
        var world = new PlacerWorld();
        world.PlaceAt(Vector3.Zero);
        world.Box.m_PreviewSettings.m_CanMovingIfPlaceable = true;
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        world.AimAt(new Vector3(2f, 0f, 0f), 3);
        var preview = world.Placer.GetCurrentPreview!;
        Assert.InRange(Vector3.Distance(new Vector3(2f, 0f, 0f), preview.transform.position), 0f, 0.05f);

        // A box here would span X 0.3 to 1.3 and cut into the placed one, which ends at 0.5. The
        // spot is refused, so the preview must still be at 2.
        world.AimAt(new Vector3(0.8f, 0f, 0f), 2);
        Assert.InRange(Vector3.Distance(new Vector3(2f, 0f, 0f), preview.transform.position), 0f, 0.05f);
    }

    [Fact]
    public void Surface_alignment_turns_the_preview_to_the_hit_normal()
    {
        var world = new PlacerWorld();
        var preview = world.Box.m_PreviewSettings;
        preview.m_RotateAccordingAngle = true;
        preview.m_RotateAccordingAxis = BuildingPart.AxisType.Forward;
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        world.AimAt(new Vector3(1f, 0f, 1f), 3);
        // The floor's normal points straight up, so the axis chosen above must end up along Y.
        var forward = world.Placer.GetCurrentPreview!.transform.forward;
        Assert.InRange(Vector3.Distance(Vector3.UnitY, forward), 0f, 1e-3f);
    }

    [Fact]
    public void Rotation_clamps_hold_each_angle_in_its_range()
    {
        var world = new PlacerWorld();
        var preview = world.Box.m_PreviewSettings;
        preview.m_ClampRotation = true;
        preview.m_ClampMinRotation = new Vector3(0f, 10f, 0f);
        preview.m_ClampMaxRotation = new Vector3(0f, 30f, 0f);
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        world.AimAt(new Vector3(1f, 0f, 1f), 2);
        // Written directly instead of through a rotate call, so the clamp has to act when the
        // preview is updated and bring 90 down to 30.
        world.Placer.m_CurrentPreviewRotation = new Vector3(0f, 90f, 0f);
        world.AimAt(new Vector3(1f, 0f, 1f), 2);
        Assert.Equal(30f, world.Placer.GetCurrentPreview!.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void With_the_aim_on_nothing_the_preview_stands_ahead_of_the_caster_on_the_ground()
    {
        var world = new PlacerWorld();
        world.Placer.m_RaycastSettings.m_ViewType = BuildingPlacer.RaycastType.FIRST_PERSON_VIEW;
        // Looking up over the floor: the aim meets nothing, the ground below the preview is found.
        world.Camera.transform.SetPositionAndRotation(new Vector3(0f, 2f, -10f), QuaternionUtil.Euler(-30f, 0f, 0f));
        world.Placer.m_RaycastSettings.m_Distance = 5f;
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        PlacerWorld.Frames(3);
        var preview = world.Placer.GetCurrentPreview!;
        // Pitched up 30 degrees, five units ahead is about (0, 4.5, -5.7). The preview keeps that
        // X and Z but drops to the floor at Y 0.
        var ahead = world.Camera.transform.position + world.Camera.transform.forward * 5f;
        Assert.Equal(ahead.X, preview.transform.position.X, 2);
        Assert.Equal(ahead.Z, preview.transform.position.Z, 2);
        Assert.Equal(0f, preview.transform.position.Y, 2);
        // Ground found below the preview doesn't count as an aim hit, so no collider is recorded.
        Assert.Null(preview.raycastedCollider);
    }
}
