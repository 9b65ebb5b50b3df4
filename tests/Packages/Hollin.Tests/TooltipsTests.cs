/*
 * Checks that tooltips are built from registered templates, placed beside a target and sized by
 * mode. The constructor registers the templates and settings, creates the services, then sets a
 * container as the parent for tooltips. Most tests call ShowTooltip and read the resulting
 * TestTooltip, which exposes the inner text, tip and rectangle. The expected positions come from
 * the target's anchored position, the target offset and the length of the tip. Fallbacks and
 * refusals are checked through the captured log or the returned values.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Hollin;
using Hollin.Tooltips;
using Hollin.Utils;

namespace Hollin.Tests;

using Tooltips = global::Hollin.Tooltips.Tooltips;

/// <summary>
/// Opens up inherited members that tests need to set or read.
/// </summary>
public class TestTooltip : Tooltip
{
    /// <summary>
    /// Has to run while the template is being built, so that tooltips made from it start with these
    /// references and defaults.
    /// </summary>
    public void Configure(Text text, RectTransform? arrow, Settings defaults)
    {
        textObject = text;
        tip = arrow;
        defaultSettings = defaults;
    }

    public string Text => textObject!.text;
    public RectTransform? Arrow => tip;
    public float TipLength => tipLength;
    public RectTransform Rect => rectTransform!;
}

public class TooltipsTests : HollinFixture
{
    /// <summary>
    /// The text size of 18.7 shows up as font size 18 in the size-mode test, so the fraction is cut
    /// off, not rounded. The target offset of 6 is part of the expected positions.
    /// </summary>
    static readonly Settings Defaults = new() { autosize = AutoSizeSettings.None, textSize = 18.7f, size = new Vector2(120, 40), targetOffset = 6f };

    readonly RectTransform container;
    readonly RectTransform target;

    public TooltipsTests()
    {
        Resources.RegisterTemplate("Tests/Tooltip", () => BuildTooltip(withTip: true));
        Resources.RegisterTemplate("Tests/TooltipNoTip", () => BuildTooltip(withTip: false));
        Resources.RegisterTemplate("Tests/NotATooltip", () => new GameObject("plain"));
        var settings = DataAsset.CreateInstance<TooltipsSettings>();
        // A new settings asset already has a first entry, and this is the one used as the default
        // when an id can't be used.
        settings.Templates[0].value = "Tests/Tooltip";
        // The next two entries are unusable on purpose: one leads to an object without a Tooltip
        // component, the other has an empty path.
        settings.Templates.Add(new SerializablePair<string, string>("bare", "Tests/NotATooltip"));
        settings.Templates.Add(new SerializablePair<string, string>("empty", ""));
        settings.Templates.Add(new SerializablePair<string, string>("noTip", "Tests/TooltipNoTip"));
        Resources.RegisterAsset(nameof(TooltipsSettings), settings);

        // Comes after the registrations, so that services find the settings and templates when
        // they need them.
        SelfInstancingMono.CreateInstances();

        container = Rect("Container", null, new Vector2(800, 600));
        target = Rect("Target", container, new Vector2(40, 20));
        // Expected positions are counted from this point. The target's own size of 40 by 20
        // doesn't enter into them.
        target.anchoredPosition = new Vector2(100, 50);
        Tooltips.SetParent(container);
    }

    static RectTransform Rect(string name, RectTransform? parent, Vector2 size) => UiRect.Create(name, parent?.transform, size);

    /// <summary>
    /// Builds the hierarchy a tooltip works on: layout group and fitter on the root, a text child
    /// with its own fitter and, if asked for, a tip.
    /// </summary>
    static GameObject BuildTooltip(bool withTip)
    {
        var root = new GameObject("Tooltip");
        root.AddComponent<RectTransform>();
        root.AddComponent<ContentSizeFitter>();
        root.AddComponent<VerticalLayoutGroup>();
        var textGo = new GameObject("Text");
        textGo.AddComponent<RectTransform>();
        textGo.transform.SetParent(root.transform, false);
        var text = textGo.AddComponent<Text>();
        textGo.AddComponent<ContentSizeFitter>();
        RectTransform? arrow = null;
        if (withTip)
        {
            arrow = Rect("Tip", root.GetComponent<RectTransform>(), new Vector2(10, 8));
            // With a height of 8 this pivot gives a tip length of 8 * 0.25 = 2, the value the
            // placement tests rely on.
            arrow.pivot = new Vector2(0.5f, 0.25f);
        }
        // Added last because it needs the text and the tip made above.
        root.AddComponent<TestTooltip>().Configure(text, arrow, Defaults);
        return root;
    }

    [Fact]
    public void A_tooltip_on_the_left_sits_beside_the_target_with_its_tip_turned_towards_it()
    {
        var t = (TestTooltip)Tooltips.ShowTooltip("hello", target, Orientation.Left)!;

        Assert.Equal("hello", t.Text);
        Assert.Same(container.transform, t.transform.parent);
        Assert.Equal(new Vector2(1f, 0.5f), t.Rect.pivot);
        Assert.Equal(2f, t.TipLength);
        // The gap of 8 is the target offset of 6 plus the tip length of 2.
        Assert.Equal(new Vector2(100f - 8f, 50f), t.Rect.anchoredPosition);
        // Both anchors sit in the middle of the box's right edge, the side facing the target.
        Assert.Equal(new Vector2(1f, 0.5f), t.Arrow!.anchorMin);
        Assert.Equal(new Vector2(1f, 0.5f), t.Arrow.anchorMax);
        // A quarter turn of 90 degrees, under which a tip pointing down points right, towards the
        // target.
        Assert.Equal(360f - 270f, QuaternionUtil.ToEuler(t.Arrow.transform.localRotation).Z, 2);
    }

    /// <summary>
    /// Pivot x of 0 puts the box on the right, y of 0 above and y of 1 below, each 8 away from
    /// (100, 50). The 0.85 case shows that sliding the pivot along its edge doesn't change the
    /// anchored position.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 108f, 50f)]
    [InlineData(0.5f, 0f, 100f, 58f)]
    [InlineData(0.5f, 1f, 100f, 42f)]
    [InlineData(0.85f, 1f, 100f, 42f)]
    public void The_box_moves_away_from_the_target_on_its_own_side(float px, float py, float x, float y)
    {
        var t = (TestTooltip)Tooltips.ShowTooltip("x", target, new Vector2(px, py))!;

        Assert.Equal(new Vector2(x, y), t.Rect.anchoredPosition);
    }

    [Fact]
    public void A_corner_pivot_is_refused_and_the_old_one_stays()
    {
        var t = Tooltips.ShowTooltip("x", target, Orientation.Above)!;
        var log = CaptureLog();

        // A corner lies on two edges at once and so names no single side.
        t.SetPivot(Vector2.Zero);

        Assert.Equal(new Vector2(0.5f, 0f), t.Pivot);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.StartsWith("Wrong pivot $"));
    }

    [Fact]
    public void The_screen_offset_is_stored_but_moves_nothing()
    {
        var t = (TestTooltip)Tooltips.ShowTooltip("x", target, Orientation.Right)!;
        var before = t.Rect.anchoredPosition;

        t.OffsetScreen = 50f;
        Assert.Equal(before, t.Rect.anchoredPosition);

        t.OffsetTarget = 16f;
        // The offset grows from 6 to 16, and a box on the right moves by that difference of 10
        // along x.
        Assert.Equal(before + new Vector2(10f, 0f), t.Rect.anchoredPosition);
    }

    /// <summary>
    /// Covers a template without a Tooltip component, an empty path and an id that isn't listed.
    /// </summary>
    [Theory]
    [InlineData("bare")]
    [InlineData("empty")]
    [InlineData("missing")]
    public void An_unusable_template_id_falls_back_to_the_default(string id)
    {
        var found = TooltipsSettings.Instance.GetTemplate(id);

        // GetTemplate returns the component on the registered template itself, not a copy.
        // TryGetTemplate reports false for the same id, so only the first of them falls back.
        Assert.Same(Resources.LoadTemplate("Tests/Tooltip")!.GetComponent<Tooltip>(), found);
        Assert.False(TooltipsSettings.Instance.TryGetTemplate(id, out _));
    }

    [Fact]
    public void Without_a_target_or_any_template_nothing_is_shown()
    {
        var log = CaptureLog();

        Assert.Null(Tooltips.ShowTooltip("x", null, Orientation.Above));
        // With the list empty there is no default either, so the requested id has nothing to fall
        // back on.
        TooltipsSettings.Instance.Templates.Clear();
        Assert.Null(Tooltips.ShowTooltip("x", target, Orientation.Above, "any"));

        Assert.Contains(log, e => e.Message == "You didn't set target for tooltip!");
        Assert.Contains(log, e => e.Message == "You don't have neither templates \"any\" or default. Do it in <b>TooltipsSettings</b> at <i>Resources/TooltipsSettings</i>");
    }

    [Fact]
    public void A_template_without_a_tip_turns_the_tip_off_with_a_warning()
    {
        var log = CaptureLog();

        var t = (TestTooltip)Tooltips.ShowTooltip("x", target, Orientation.Below, "noTip")!;

        Assert.False(t.UseTip);
        // Only the offset of 6 counts without a tip: 50 - 6 = 44, against 42 for the template that
        // has one.
        Assert.Equal(new Vector2(100f, 44f), t.Rect.anchoredPosition);
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message == "Tooltip doesn't have tip. \"UseTip\" set to false.");
    }

    [Theory]
    [InlineData(AutoSizeSettings.None, true, false, false, true, 18)]
    [InlineData(AutoSizeSettings.RectSize, false, false, true, true, 18)]
    [InlineData(AutoSizeSettings.TextSize, true, true, false, false, 14)]
    public void The_size_mode_sets_the_layout_the_fitters_and_the_font(AutoSizeSettings mode, bool controls, bool bestFit, bool boxFitter, bool textFitter, int fontSize)
    {
        var t = (TestTooltip)Tooltips.ShowTooltip("x", target, Orientation.Above)!;
        var text = t.GetComponentInChildren<Text>()!;
        // Set to a value other than 18 to show which modes write the font size. The defaults
        // already use None, so that case also needs the setter to apply the mode when it hasn't
        // changed.
        text.fontSize = 14;

        t.AutoSize = mode;

        Assert.Equal(controls, t.GetComponent<VerticalLayoutGroup>()!.childControlWidth);
        Assert.Equal(bestFit, text.resizeTextForBestFit);
        Assert.Equal(boxFitter, t.GetComponent<ContentSizeFitter>()!.enabled);
        Assert.Equal(textFitter, text.GetComponent<ContentSizeFitter>()!.enabled);
        Assert.Equal(fontSize, text.fontSize);
    }

    [Fact]
    public void A_scene_handler_sets_where_tooltips_go()
    {
        var other = Rect("Other", null, new Vector2(300, 300));
        var go = new GameObject("Handler");
        // Kept inactive until the container field is filled, because the handler passes it on when
        // it is activated.
        go.SetActive(false);
        var handler = go.AddComponent<TooltipHandler>();
        // The field is private and found by name, so renaming it breaks this test at run time, not
        // at compile time.
        typeof(TooltipHandler).GetField("tooltipParentContainer", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(handler, other);

        go.SetActive(true);

        Assert.Same(other, Tooltips.Instance!.ParentContainer);
    }

    /// <summary>
    /// A side needs one coordinate at 0 or 1 and the other strictly between them. Corners and the
    /// centre return false with Above as the out value, so a caller must check the result before
    /// using the side.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, true, Orientation.Right)]
    [InlineData(1f, 0.5f, true, Orientation.Left)]
    [InlineData(0.3f, 0f, true, Orientation.Above)]
    [InlineData(0.3f, 1f, true, Orientation.Below)]
    [InlineData(1f, 1f, false, Orientation.Above)]
    [InlineData(0.5f, 0.5f, false, Orientation.Above)]
    public void Pivots_map_to_sides_only_on_edges(float x, float y, bool valid, Orientation side)
    {
        Assert.Equal(valid, Tooltips.TryPivotToOrientation(new Vector2(x, y), out var o));
        Assert.Equal(side, o);
    }
}
