/*
 * Moves UI rectangles by changing their parent or tweening their world position, and checks where
 * they end up once layout has run again. Each test runs a frame before the move, so that it starts
 * from settled positions.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>UI rectangles moved by world position (reparenting, jumps) stay where they were put through layout passes.</summary>
public class RectTransformPlacingTests : UiFixture
{
    [Fact]
    public void Reparenting_into_another_canvas_with_world_position_kept_survives_layout()
    {
        var other = new GameObject("Overlay");
        other.AddComponent<Canvas>().sortingOrder = 5;
        other.AddComponent<CanvasScaler>();
        var slot = Box("Slot", Canvas.transform, new Vector2(200, 100), new Vector2(-150, 120));
        var icon = Box("Icon", slot, new Vector2(40, 40), new Vector2(30, -10));
        Runtime.Frame();
        var before = icon.GetScreenRect();

        // The icon's centre is at 400 - 150 + 30 = 280 across and 300 - 120 + 10 = 190 down.
        // Moving the slot afterwards would carry the icon along if it were still tied to its old
        // parent.
        icon.SetParent(other.transform, worldPositionStays: true);
        // Something else changes, so the UI lays out again.
        slot.anchoredPosition = new Vector2(0, 0);
        Runtime.Frames(2);

        AssertRect(before, icon.GetScreenRect());
        Assert.Same(other.transform, icon.parent);
    }

    [Fact]
    public void Reparenting_keeping_the_layout_values_moves_with_the_new_parent()
    {
        var a = Box("A", Canvas.transform, new Vector2(100, 100), new Vector2(-200, 0));
        var b = Box("B", Canvas.transform, new Vector2(100, 100), new Vector2(200, 0));
        var icon = Box("Icon", a, new Vector2(20, 20));
        Runtime.Frame();
        // The one-argument call keeps the anchored values, not the world position, so the icon's
        // zero offset now counts from B and its centre goes from x 200 to 600.
        icon.SetParent(b);
        Runtime.Frame();
        Assert.Equal(b.GetScreenRect().center, icon.GetScreenRect().center);
    }

    [Fact]
    public void A_jump_of_a_rectangle_follows_its_arc_and_lands_through_layout_passes()
    {
        var moving = Box("Moving", Canvas.transform, new Vector2(10, 10), new Vector2(0, 50));
        var icon = Box("Icon", Canvas.transform, new Vector2(20, 20), new Vector2(-300, -200));
        Runtime.Frame();
        var start = icon.transform.position;
        var end = start + new Vector3(400, 0, 0);
        icon.transform.JumpTo(end, 100f, 1, 1f).SetEase(Ease.Linear);
        for (int i = 0; i < 30; i++)
        {
            // A layout pass in every frame of the flight.
            moving.anchoredPosition = new Vector2(i, 50);
            Runtime.Frame();
        }
        // Thirty frames cover about half of the one-second flight: 200 of the 400 units across,
        // near the top of the 100-unit arc.
        Assert.InRange(icon.transform.position.X, start.X + 190, start.X + 210);
        Assert.InRange(icon.transform.position.Y, start.Y + 95, start.Y + 101);
        // Forty more frames run past the end of the tween, so the check below reads the resting
        // position.
        Runtime.Frames(40);
        Assert.True(Vector3.Distance(end, icon.transform.position) < 0.01f, $"landed at {icon.transform.position}");
    }
}
