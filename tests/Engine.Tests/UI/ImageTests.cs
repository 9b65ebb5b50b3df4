/*
 * Checks the drawing commands that images produce: filled shapes, colours and mask clipping. Each
 * test sets up widgets on the fixture's canvas, runs one frame and reads the UiSystem's DrawList,
 * whose polygon commands point into a shared vertex list by first and count. Rectangles are in
 * window pixels with y growing downwards, so a centred 100x100 image covers x 350..450 and y
 * 250..350.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageTests : UiFixture
{
    /// <summary>
    /// Sums the triangles between the command's first vertex, taken as the fan's centre, and each
    /// pair of neighbouring later vertices. The absolute value makes the winding irrelevant. The
    /// last vertex is not joined back to the second, so an open sweep is measured as drawn.
    /// </summary>
    static float FanArea(UiDrawList list, in UiDrawCommand c)
    {
        var v = list.vertices;
        float area = 0;
        var centre = v[c.first].pos;
        for (int i = c.first + 1; i + 1 < c.first + c.count; i++)
        {
            var a = v[i].pos - centre; var b = v[i + 1].pos - centre;
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2;
        }
        return area;
    }

    // Areas of the swept part of a 100x100 square, from the default origin, clockwise.
    [Theory]
    [InlineData(Image.FillMethod.Radial360, 0.25f, 2500f)]
    [InlineData(Image.FillMethod.Radial360, 0.5f, 5000f)]
    [InlineData(Image.FillMethod.Radial360, 0.65f, 6591.8f)]   // half, the triangle to the top-right corner, and a sliver
    [InlineData(Image.FillMethod.Radial180, 0.5f, 5000f)]
    [InlineData(Image.FillMethod.Radial90, 0.3f, 2547.6f)]     // 27 degrees off the left edge: 0.5 * 100 * 100 tan 27
    public void Radial_fill_covers_the_swept_part_of_the_rectangle(Image.FillMethod method, float amount, float area)
    {
        // The 0.65 case adds up as 5000 for the half, 1250 for the 45 degrees to the corner, and
        // 1250 * (1 - tan 36) = 341.8 for the remaining 9 degrees.
        var img = Widget<Image>("Dial", Canvas.transform, new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        Runtime.Frame();
        var list = Runtime.GetSystem<UiSystem>()!.DrawList;
        Assert.Equal(1, list.Count);
        Assert.Equal(UiDrawCommand.Kind.Polygon, list[0].kind);
        Assert.Equal(area, FanArea(list, list[0]), 0);
    }

    [Fact]
    public void Radial_fill_of_a_quarter_from_the_bottom_clockwise_is_the_lower_left_quarter()
    {
        var img = Widget<Image>("Dial", Canvas.transform, new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = 0;
        img.fillAmount = 0.25f;
        Runtime.Frame();
        var list = Runtime.GetSystem<UiSystem>()!.DrawList;
        // An area of 2500 is the whole 50x50 quarter, so together with the bounds below it shows
        // that the quarter is filled and nothing else is.
        Assert.Equal(2500, FanArea(list, list[0]), 1);
        // Every point lies in the lower-left quarter: x 350..400, y 300..350 in window pixels.
        for (int i = list[0].first; i < list[0].first + list[0].count; i++)
        {
            var p = list.vertices[i].pos;
            Assert.InRange(p.X, 349.99f, 400.01f);
            Assert.InRange(p.Y, 299.99f, 350.01f);
        }
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 350f, 250f, 40f, 100f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 410f, 250f, 40f, 100f)]
    [InlineData(Image.FillMethod.Vertical, 0, 350f, 310f, 100f, 40f)]
    [InlineData(Image.FillMethod.Vertical, 1, 350f, 250f, 100f, 40f)]
    public void Linear_fill_keeps_the_part_at_the_origin(Image.FillMethod method, int origin, float x, float y, float w, float h)
    {
        // 0.4 of 100 keeps 40 pixels. Origin 0 is the left or bottom edge and 1 the right or top,
        // so a horizontal fill from 1 starts at 450 - 40 = 410 and a vertical fill from 0 at 350 -
        // 40 = 310.
        var img = Widget<Image>("Bar", Canvas.transform, new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = 0.4f;
        Runtime.Frame();
        var list = Runtime.GetSystem<UiSystem>()!.DrawList;
        AssertRect(new Rect(x, y, w, h), list[0].rect);
    }

    [Fact]
    public void Group_alpha_and_colour_alpha_multiply_into_the_drawn_colour_and_hidden_images_draw_nothing()
    {
        var panel = Widget<Image>("Panel", Canvas.transform, new Vector2(100, 100));
        panel.color = new Color(1, 0, 0, 0.5f);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var child = Widget<Image>("Child", panel.transform, new Vector2(10, 10));
        // With alpha 0 the child yields no command, so the list holds the panel alone, at 0.5 *
        // 0.5 = 0.25.
        child.color = new Color(0, 0, 1, 0f);
        Runtime.Frame();
        var list = Runtime.GetSystem<UiSystem>()!.DrawList;
        Assert.Equal(1, list.Count);
        Assert.Equal(0.25f, list[0].color.a, 3);
    }

    [Fact]
    public void Rect_mask_clips_the_drawing_of_children_to_its_padded_rectangle()
    {
        // Viewport 200x100 centred: x 300..500, y 250..350; padding left 10, bottom 20, right 30, top 40.
        var viewport = Box("Viewport", Canvas.transform, new Vector2(200, 100));
        viewport.gameObject.AddComponent<RectMask>().padding = new Vector4(10, 20, 30, 40);
        // Larger than the viewport on both axes, so the mask has something to cut on each side.
        Widget<Image>("Inside", viewport.transform, new Vector2(400, 400));
        var outside = Widget<Image>("Outside", Canvas.transform, new Vector2(10, 10));
        Runtime.Frame();
        var list = Runtime.GetSystem<UiSystem>()!.DrawList;
        Assert.Equal(2, list.Count);
        Assert.True(list[0].clipped);
        // Left is 300 + 10 and top 250 + 40; width is 200 - 10 - 30 = 160 and height 100 - 20 - 40
        // = 40.
        AssertRect(new Rect(310, 290, 160, 40), list[0].clip);
        Assert.False(list[1].clipped);
        _ = outside;
    }
}
