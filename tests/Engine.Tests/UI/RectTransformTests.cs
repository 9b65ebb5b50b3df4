/*
 * Checks how anchors, pivot, offsets and parent size become rectangles, and how the canvas, its
 * scaler and the safe area feed into that. Local values such as rect and sizeDelta can be read
 * straight after a change, while screen rectangles and world corners are read after Runtime.Frame.
 * Tests that do not set the window size work with 800x600.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests : UiFixture
{
    // Screen rectangles are window pixels with the origin at the top left; UI positions grow upwards.
    [Theory]
    [InlineData(800, 600, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 530f, 100f, 50f)]       // bottom-left anchor, pivot centre offset
    [InlineData(1600, 900, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 830f, 100f, 50f)]
    [InlineData(800, 600, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 690f, 10f, 100f, 50f)]     // top-right anchor
    [InlineData(1600, 900, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1490f, 10f, 100f, 50f)]
    [InlineData(800, 600, 0f, 0f, 1f, 1f, 0f, 0f, -20f, -20f, 10f, 10f, 780f, 580f)]         // stretched with a 10 px inset
    [InlineData(1600, 900, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 40f, 0f, 860f, 1600f, 40f)]          // bottom bar stretched across
    public void Anchors_and_pivot_place_the_rectangle_at_each_screen_size(int w, int h, float minX, float minY, float maxX, float maxY,
        float posX, float posY, float sizeX, float sizeY, float ex, float ey, float ew, float eh)
    {
        Screen.SetSize(w, h);
        var rt = Box("Panel", Canvas.transform, new Vector2(sizeX, sizeY), null, new Vector2(minX, minY), new Vector2(maxX, maxY));
        // Where both anchors meet on an axis, the pivot takes their value, so anchoredPosition is
        // the gap to that edge: 600 - 20 - 50 = 530 for the first case. On a stretched axis the
        // pivot is central and the size is added to the parent's: 800 - 20 = 780, with 10 left on
        // each side.
        rt.pivot = new Vector2(minX == maxX ? minX : 0.5f, minY == maxY ? minY : 0.5f);
        rt.anchoredPosition = new Vector2(posX, posY);
        Runtime.Frame();
        AssertRect(new Rect(ex, ey, ew, eh), rt.GetScreenRect());
    }

    [Theory]
    [InlineData(800, 600, 0f, 1f)]      // reference size: one unit per pixel
    [InlineData(1600, 1200, 0f, 2f)]    // twice the width
    [InlineData(1600, 600, 0f, 2f)]     // match width ignores height
    [InlineData(1600, 600, 1f, 1f)]     // match height ignores width
    [InlineData(1600, 300, 0.5f, 1f)]   // log-blend of 2 and 0.5
    public void Scaler_matches_the_reference_resolution(int w, int h, float match, float expectedScale)
    {
        Screen.SetSize(w, h);
        var scaler = Canvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(800, 600);
        // 0 takes the width ratio, 1 the height ratio, and values between blend their logarithms:
        // 1600x300 gives ratios 2 and 0.5, and 2^((1 - 1) / 2) = 1, where a plain average would
        // give 1.25.
        scaler.matchWidthOrHeight = match;
        var rt = Box("Button", Canvas.transform, new Vector2(100, 40), new Vector2(0, 0), new Vector2(0, 1));
        rt.pivot = new Vector2(0, 1);
        Runtime.Frame();
        Assert.Equal(expectedScale, Canvas.scaleFactor, 3);
        AssertRect(new Rect(0, 0, 100 * expectedScale, 40 * expectedScale), rt.GetScreenRect());
        Assert.Equal(w / expectedScale, Canvas.rectTransform.rect.width, 2);
    }

    [Fact]
    public void Offsets_and_size_delta_describe_the_same_rectangle()
    {
        var rt = Box("Panel", Canvas.transform, new Vector2(100, 100), null, Vector2.Zero, Vector2.One);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // sizeDelta is offsetMax minus offsetMin: -30 - 10 = -40 and -40 - 20 = -60. The rect is
        // 800 - 40 by 600 - 60, measured from the central pivot, hence its corner at (-380, -270).
        Assert.Equal(new Vector2(-40, -60), rt.sizeDelta);
        Assert.Equal(new Rect(-380, -270, 760, 540), rt.rect);
        Runtime.Frame();
        AssertRect(new Rect(10, 40, 760, 540), rt.GetScreenRect());
    }

    [Fact]
    public void Rect_reads_right_immediately_after_a_change_and_through_a_nested_parent()
    {
        var parent = Box("Parent", Canvas.transform, new Vector2(200, 100));
        // With a zero size delta the child's size comes wholly from its anchors: half the parent's
        // width and all of its height.
        var child = Box("Child", parent.transform, Vector2.Zero, null, Vector2.Zero, new Vector2(0.5f, 1f));
        Assert.Equal(100, child.rect.width);
        parent.sizeDelta = new Vector2(400, 100);
        Assert.Equal(200, child.rect.width);
        var corners = new Vector3[4];
        Runtime.Frame();
        child.GetWorldCorners(corners);
        // Parent spans x 200..600 in world units (window pixels, y up); the child is its left half.
        Assert.Equal(200, corners[0].X, 3);
        Assert.Equal(400, corners[2].X, 3);
        Assert.Equal(250, corners[0].Y, 3);
        Assert.Equal(350, corners[1].Y, 3);
    }

    [Fact]
    public void Screen_point_converts_to_local_point_and_back_to_containment()
    {
        var rt = Box("Panel", Canvas.transform, new Vector2(200, 100), new Vector2(100, 0));
        rt.localScale = new Vector3(2, 2, 1);
        Runtime.Frame();
        // Centre of the panel on screen: x 400+100, y 300; scaled by 2 the rect spans 300..700 by 200..400.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(520, 280), null, out var local));
        // The point lies 20 pixels right of the centre and 20 above it; dividing by the scale of 2
        // gives 10 on both axes, with local y pointing up.
        Assert.Equal(10, local.X, 3);
        Assert.Equal(10, local.Y, 3);
        // This point is inside only because the scale counts; unscaled, the panel would end at x
        // 600.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(690, 210)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(710, 300)));
    }

    [Fact]
    public void Safe_area_child_fits_the_safe_rectangle()
    {
        // The 40-pixel gap is at the bottom of the window and not at the top, so a flipped y
        // direction would show up in the result.
        Screen.safeArea = new Rect(40, 0, 720, 560);
        var rt = Box("Safe", Canvas.transform, Vector2.Zero);
        rt.gameObject.AddComponent<SafeAreaFitter>();
        Runtime.Frame();
        AssertRect(new Rect(40, 0, 720, 560), rt.GetScreenRect());
    }

    [Fact]
    public void Canvas_under_a_moved_and_scaled_object_still_covers_the_window()
    {
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(50, -20, 3);
        holder.transform.localScale = new Vector3(2, 2, 2);
        var go = new GameObject("Hud");
        // Passing false keeps the local values, so the canvas object comes under the holder's
        // offset and scale of 2. The corner box must still measure 100x50 at the window's top
        // left, not 200x100 somewhere else.
        go.transform.SetParent(holder.transform, false);
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        var corner = Box("Corner", go.transform, new Vector2(100, 50), null, new Vector2(0, 1), new Vector2(0, 1));
        corner.pivot = new Vector2(0, 1);
        Runtime.Frame();
        AssertRect(new Rect(0, 0, 100, 50), corner.GetScreenRect());
    }
}
