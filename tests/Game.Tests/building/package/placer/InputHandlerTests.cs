/*
 * Feeds simulated keys, mouse buttons and wheel notches to a StandaloneInputHandler and checks
 * what the placer does with them. WithHandler puts the handler on the placer's own object; Press,
 * Click and Wheel then change the input and run the frames in which the handler reads it. Because
 * previews and targets follow the pointer, tests aim for a few frames before they click. Towards
 * the end one test turns to FastPart, which needs no handler, and the last one measures
 * allocations.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Placer;
using Trellmark.Features.Runtime.Buildings.Placer.InputHandler;

namespace Game.Tests.building.package.placer;

public class InputHandlerTests : GameFixture
{
    static (PlacerWorld world, StandaloneInputHandler handler) WithHandler()
    {
        var world = new PlacerWorld();
        var handler = world.Placer.gameObject.AddComponent<StandaloneInputHandler>();
        // One frame passes before any input is fed, so the handler is already running when the
        // first key goes down.
        Runtime.Frame();
        return (world, handler);
    }

    /// <summary>
    /// The keys all go down in the same frame and come up together in the next. The release frame
    /// lets a second Press of the same key count as a new one, which the two V presses in the
    /// rotation test rely on.
    /// </summary>
    static void Press(params Key[] keys)
    {
        foreach (var key in keys) InputFeed.SetKey(key, true);
        Runtime.Frame();
        foreach (var key in keys) InputFeed.SetKey(key, false);
        Runtime.Frame();
    }

    /// <summary>
    /// Button 0 confirms the current action and button 1 cancels it. Press and release each get
    /// their own frame, as for keys.
    /// </summary>
    static void Click(int button)
    {
        InputFeed.SetMouseButton(button, true);
        Runtime.Frame();
        InputFeed.SetMouseButton(button, false);
        Runtime.Frame();
    }

    static void Wheel(float notches)
    {
        InputFeed.AddScroll(new Vector2(0f, notches));
        Runtime.Frame();
    }

    /// <summary>
    /// Keys in one row are seen in the same frame, and each mode replaces the one set before it. E
    /// with R therefore ends in DESTROY, and adding T ends in EDIT.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.E }, BuildingPlacer.BuildMode.PLACE)]
    [InlineData(new[] { Key.R }, BuildingPlacer.BuildMode.DESTROY)]
    [InlineData(new[] { Key.T }, BuildingPlacer.BuildMode.EDIT)]
    [InlineData(new[] { Key.E, Key.R }, BuildingPlacer.BuildMode.DESTROY)]
    [InlineData(new[] { Key.E, Key.R, Key.T }, BuildingPlacer.BuildMode.EDIT)]
    public void Mode_keys_pressed_together_apply_in_order_place_destroy_edit(Key[] keys, BuildingPlacer.BuildMode expected)
    {
        var (world, _) = WithHandler();
        Press(keys);
        Assert.Equal(expected, world.Placer.GetBuildMode);
    }

    [Fact]
    public void The_wheel_steps_through_the_catalogue_wrapping_both_ways()
    {
        // The catalogue order is box 0, plate 1, post 2. One notch back from 0 wraps to 2, one
        // forward wraps to 0 again, and the next gives 1.
        var (world, handler) = WithHandler();
        Assert.Same(world.Box, world.Placer.GetSelectedBuildingPart);
        Wheel(-1f);
        Assert.Same(world.Post, world.Placer.GetSelectedBuildingPart);
        Wheel(1f);
        Assert.Same(world.Box, world.Placer.GetSelectedBuildingPart);
        Wheel(1f);
        Assert.Same(world.Plate, world.Placer.GetSelectedBuildingPart);
        Assert.Equal(1, handler.m_SelectionIndex);
    }

    [Fact]
    public void Choosing_another_part_while_placing_swaps_the_preview_and_can_be_switched_off()
    {
        var (world, handler) = WithHandler();
        Press(Key.E);
        world.AimAt(new Vector3(1f, 0f, 1f), 2);
        Wheel(1f);
        world.AimAt(new Vector3(1f, 0f, 1f), 2);
        Assert.Equal("plate", world.Placer.GetCurrentPreview!.m_GeneralSettings.m_Identifier);

        // With this off, a notch during placing must change neither the preview nor the selection,
        // so the plate stays chosen.
        handler.m_InputSettings.m_CanSelectBuildingPartEvenPlacement = false;
        var preview = world.Placer.GetCurrentPreview;
        Wheel(1f);
        Assert.Same(preview, world.Placer.GetCurrentPreview);
        Assert.Same(world.Plate, world.Placer.GetSelectedBuildingPart);
    }

    [Fact]
    public void V_turns_the_preview_a_positive_eighth_turn_and_a_click_places_it()
    {
        var (world, _) = WithHandler();
        Press(Key.E);
        world.AimAt(new Vector3(2f, 0f, 0f), 2);
        Press(Key.V);
        Press(Key.V);
        // Two presses of 45 degrees each.
        Assert.Equal(new Vector3(0f, 90f, 0f), world.Placer.m_CurrentPreviewRotation);

        // The register can hold null entries and parts in other states, so only PLACED ones are
        // counted. The newest is expected last in the list.
        int before = world.Manager.RegisteredBuildingParts.Count(p => p != null && p.m_State == BuildingPart.StateType.PLACED);
        Click(0);
        var placed = world.Manager.RegisteredBuildingParts.Where(p => p != null && p.m_State == BuildingPart.StateType.PLACED).ToList();
        Assert.Equal(before + 1, placed.Count);
        Assert.Equal(90f, placed[^1]!.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void Resetting_after_placing_leaves_the_building_modes()
    {
        var (world, handler) = WithHandler();
        handler.m_InputSettings.m_ResetModeAfterPlacing = true;
        Press(Key.E);
        world.AimAt(new Vector3(2f, 0f, 0f), 2);
        Click(0);
        Assert.Equal(BuildingPlacer.BuildMode.NONE, world.Placer.GetBuildMode);
        Assert.Null(world.Placer.GetCurrentPreview);
    }

    [Fact]
    public void A_right_click_while_moving_a_part_puts_it_back_and_leaves_the_modes()
    {
        var (world, _) = WithHandler();
        var placed = world.PlaceAt(new Vector3(-1f, 0f, 0f));
        Press(Key.T);
        world.AimAt(new Vector3(-1f, 0f, 0f), 2);
        // The click picks the part up: the mode turns from EDIT to PLACE, and the part itself
        // follows the pointer instead of a copy.
        Click(0);
        Assert.Equal(BuildingPlacer.BuildMode.PLACE, world.Placer.GetBuildMode);
        world.AimAt(new Vector3(3f, 0f, 3f), 3);
        // Proves the part really left its place; otherwise the position check after the cancel
        // would pass without anything being put back.
        Assert.NotEqual(-1f, placed.transform.position.X, 1);

        Click(1);
        Assert.Equal(BuildingPlacer.BuildMode.NONE, world.Placer.GetBuildMode);
        Assert.Equal(BuildingPart.StateType.PLACED, placed.m_State);
        Assert.InRange(Vector3.Distance(new Vector3(-1f, 0f, 0f), placed.transform.position), 0f, 0.05f);
    }

    [Fact]
    public void Switching_mode_by_key_in_the_middle_of_a_move_puts_the_part_back_instead_of_losing_it()
    {
        var (world, _) = WithHandler();
        var placed = world.PlaceAt(new Vector3(-1f, 0f, 0f));
        Press(Key.T);
        world.AimAt(new Vector3(-1f, 0f, 0f), 2);
        Click(0);
        world.AimAt(new Vector3(3f, 0f, 3f), 3);

        // No cancel comes first, so the change of mode itself has to end the move and return the
        // part before DESTROY begins.
        Press(Key.R);
        PlacerWorld.Frames(2);
        Assert.True(placed != null, "the moved part was destroyed");
        Assert.Equal(BuildingPlacer.BuildMode.DESTROY, world.Placer.GetBuildMode);
        Assert.InRange(Vector3.Distance(new Vector3(-1f, 0f, 0f), placed.transform.position), 0f, 0.05f);
    }

    [Fact]
    public void R_marks_a_part_and_a_click_removes_it()
    {
        var (world, _) = WithHandler();
        var placed = world.PlaceAt(new Vector3(1f, 0f, -1f));
        Press(Key.R);
        world.AimAt(new Vector3(1f, 0f, -1f), 2);
        Assert.Equal(BuildingPart.StateType.DESTROY, placed.m_State);
        Click(0);
        Runtime.Frame();
        // The local variable still holds its reference. The engine's own equality reports a
        // destroyed object as null, so the test uses the operator and not Assert.Null.
        Assert.True(placed == null);
    }

    [Fact]
    public void A_fast_part_enabled_twice_is_listed_once_and_a_cone_finds_it()
    {
        var world = new PlacerWorld();
        var placed = world.PlaceAt(new Vector3(4f, 0f, 0f));
        // Adding the component enables it once and the toggle below enables it again, yet the
        // static list must hold one entry for it. The check filters by key because the list isn't
        // tied to this world.
        var fast = placed.gameObject.AddComponent<FastPart>();
        fast.enabled = false;
        fast.enabled = true;
        Runtime.Frame();
        Assert.Single(FastPart.parts, entry => entry.Key == fast);

        // Bounds are the part's local model bounds: a box round (0, 0.5, 0).
        var towards = new Ray(new Vector3(0f, 0.5f, -10f), Vector3.UnitZ);
        Assert.Equal([fast], FastPart.ConeCast(towards, 5f, false));
        // Same origin, opposite direction: the bounds now lie behind the ray, so the cone must be
        // empty.
        var away = new Ray(new Vector3(0f, 0.5f, -10f), -Vector3.UnitZ);
        Assert.Empty(FastPart.ConeCast(away, 5f, false));

        fast.enabled = false;
        Assert.DoesNotContain(FastPart.parts, entry => entry.Key == fast);
    }

    [Fact]
    public void The_handler_with_the_UI_test_allocates_nothing_per_frame()
    {
        var (world, handler) = WithHandler();
        handler.m_InputSettings.m_BlockWhenCursorOverUI = true;
        Press(Key.E);
        // Ten frames run first, so what entering place mode and making the preview allocate stays
        // out of the measurement.
        world.AimAt(new Vector3(1f, 0f, 1f), 10);
        long bytes = TestSupport.Allocations.LeastOf(5, () => PlacerWorld.Frames(5));
        Assert.Equal(0, bytes);
    }
}
