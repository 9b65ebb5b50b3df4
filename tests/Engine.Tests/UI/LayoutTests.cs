/*
 * Pins down the pixel results of the layout components: row, column and grid groups, the content
 * size fitter and the aspect ratio fitter. Each test builds boxes under the fixture's canvas, sets
 * up the components, then lets a layout pass run, through Runtime.Frame or an immediate rebuild,
 * before it reads a rectangle. Expected numbers rest on an 800x600 window, so a centred box has
 * its middle at pixel (400, 300). Screen rectangles count y downwards, while anchored positions
 * count it upwards.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests : UiFixture
{
    /// <summary>
    /// A negative flexW leaves the child without a share of the spare width, which is why A and B
    /// keep their preferred widths while C, with 1, grows.
    /// </summary>
    static LayoutElement Sized(RectTransform rt, float prefW, float prefH, float flexW = -1)
    {
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = prefW;
        le.preferredHeight = prefH;
        le.flexibleWidth = flexW;
        return le;
    }

    [Fact]
    public void Horizontal_group_sizes_and_spaces_children_inside_the_padding()
    {
        // Row 400x100 centred: x 200..600, y 250..350.
        var row = Box("Row", Canvas.transform, new Vector2(400, 100));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // RectOffset takes left, right, top, bottom, so the inner box starts at (210, 255) and is
        // 370 by 80.
        group.padding = new RectOffset(10, 20, 5, 15);
        group.spacing = 10;
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        var a = Box("A", row.transform, Vector2.Zero);
        var b = Box("B", row.transform, Vector2.Zero);
        var c = Box("C", row.transform, Vector2.Zero);
        Sized(a, 50, 30);
        Sized(b, 80, 200);
        Sized(c, 40, 20, flexW: 1);
        Runtime.Frame();
        // 400 - 30 padding - 20 spacing - 170 preferred = 180 extra, all to the one flexible child.
        AssertRect(new Rect(210, 255, 50, 30), a.GetScreenRect());
        AssertRect(new Rect(270, 255, 80, 80), b.GetScreenRect());   // height capped by the inner height
        AssertRect(new Rect(360, 255, 220, 20), c.GetScreenRect());
        Assert.Equal(30 + 20 + 170, LayoutUtility.GetPreferredWidth(row), 2);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 200f, 150f)]
    [InlineData(TextAnchor.MiddleCenter, 350f, 250f)]
    [InlineData(TextAnchor.LowerRight, 500f, 350f)]
    public void Vertical_group_aligns_children_it_does_not_size(TextAnchor alignment, float x, float firstY)
    {
        // Column 400x300 centred: x 200..600, y 150..450; two 100x40 children with 20 spacing use 100 of 300.
        var col = Box("Column", Canvas.transform, new Vector2(400, 300));
        var group = col.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 20;
        group.childAlignment = alignment;
        // Without expansion the 200 units of free height stay in one piece and childAlignment
        // decides where they go: the first child starts at 150, 150 + 100 or 150 + 200.
        group.childForceExpandHeight = group.childForceExpandWidth = false;
        var a = Box("A", col.transform, new Vector2(100, 40));
        var b = Box("B", col.transform, new Vector2(100, 40));
        var skipped = Box("Ignored", col.transform, new Vector2(10, 10), new Vector2(-150, 100));
        // Neither this child nor the inactive one may take a slot or a spacing; either would
        // lengthen the 100-unit stack and shift the middle and lower cases.
        skipped.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var inactive = Box("Off", col.transform, new Vector2(100, 40));
        inactive.gameObject.SetActive(false);
        Runtime.Frame();
        AssertRect(new Rect(x, firstY, 100, 40), a.GetScreenRect());
        AssertRect(new Rect(x, firstY + 60, 100, 40), b.GetScreenRect());
        // The ignored child keeps its own anchored position: centre 400 - 150 = 250 across and 300
        // - 100 = 200 down, less half its size of 10.
        AssertRect(new Rect(245, 195, 10, 10), skipped.GetScreenRect());
    }

    [Fact]
    public void Grid_fills_rows_of_cells_and_honours_a_column_count()
    {
        var grid = Box("Grid", Canvas.transform, new Vector2(350, 400));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 5);
        g.padding = new RectOffset(5, 5, 5, 5);
        var cells = Enumerable.Range(0, 5).Select(i => Box($"Cell{i}", grid.transform, Vector2.Zero)).ToArray();
        Runtime.Frame();
        // 350 wide fits three 100-wide cells with 10 spacing inside 5 padding.
        float left = 400 - 175 + 5, top = 300 - 200 + 5;
        AssertRect(new Rect(left, top, 100, 50), cells[0].GetScreenRect());
        AssertRect(new Rect(left + 220, top, 100, 50), cells[2].GetScreenRect());
        // Index 4 falls in the second row, second column: one step of 100 + 10 across and one of
        // 50 + 5 down.
        AssertRect(new Rect(left + 110, top + 55, 100, 50), cells[4].GetScreenRect());
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 2;
        Runtime.Frame();
        // With two columns, index 4 opens the third row, hence two steps of 55 down and none
        // across.
        AssertRect(new Rect(left, top + 110, 100, 50), cells[4].GetScreenRect());
    }

    [Fact]
    public void Content_size_fitter_grows_a_list_to_its_children_and_rebuild_makes_it_readable_at_once()
    {
        var list = Box("List", Canvas.transform, new Vector2(200, 10), null, new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        list.pivot = new Vector2(0.5f, 1);
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(0, 0, 4, 6);
        group.spacing = 2;
        group.childControlHeight = true;
        group.childForceExpandHeight = false;
        var fitter = list.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) Sized(Box($"Item{i}", list.transform, new Vector2(200, 0)), -1, 25);
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        Assert.Equal(4 + 6 + 4 * 25 + 3 * 2, list.rect.height, 2);
        var label = Widget<Text>("Label", list.transform, new Vector2(200, 0));
        label.text = "Two\nlines";
        label.fontSize = 20;
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        float lineH = 20 * UiFont.Default.lineHeight / UiFont.BaseSize;
        // The fifth child adds a fourth gap, and the label's height comes from its two lines of
        // text, not from the zero height of its box.
        Assert.Equal(4 + 6 + 4 * 25 + 4 * 2 + 2 * lineH, list.rect.height, 1);

        // Rebuilding from a child reaches the fitted list above it.
        label.text = "One";
        LayoutRebuilder.ForceRebuildLayoutImmediate(label.rectTransform);
        Assert.Equal(4 + 6 + 4 * 25 + 4 * 2 + lineH, list.rect.height, 1);
    }

    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.HeightControlsWidth, 2f, 200f, 100f)]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 2f, 300f, 150f)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 1f, 600f, 600f)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 1f, 800f, 800f)]
    public void Aspect_ratio_fitter_keeps_the_ratio(AspectRatioFitter.AspectMode mode, float ratio, float w, float h)
    {
        // The 300x100 box supplies the controlling side: 100 * 2 = 200 wide, or 300 / 2 = 150
        // high. The parent modes use the 800x600 canvas instead: at ratio 1 the largest square
        // inside it is 600, and the smallest one covering it is 800.
        var rt = Box("Photo", Canvas.transform, new Vector2(300, 100));
        var f = rt.gameObject.AddComponent<AspectRatioFitter>();
        f.aspectMode = mode;
        f.aspectRatio = ratio;
        Runtime.Frame();
        Assert.Equal(w, rt.rect.width, 2);
        Assert.Equal(h, rt.rect.height, 2);
    }
}
