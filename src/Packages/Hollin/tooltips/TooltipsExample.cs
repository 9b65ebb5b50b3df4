/*
 * On start, puts four tooltips around the first target, one per side, and a fifth at an off-centre
 * pivot on the second.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Hollin.Tooltips;

/// <summary>Shows the tooltip sides on two targets.</summary>
public class TooltipsExample : Behaviour
{
    /// <summary>
    /// A target left unset only logs errors, since ShowTooltip then returns null.
    /// </summary>
    [Serialized] RectTransform? firstTarget = null;
    [Serialized] RectTransform? secondTarget = null;

    protected override void Start()
    {
        Tooltips.ShowTooltip("This is a tooltip 1 R.", firstTarget, new Vector2(0f, 0.5f), TooltipsSettings.DEFAULT_TEMPLATE_ID);
        Tooltips.ShowTooltip("This is a tooltip 2 A.", firstTarget, new Vector2(0.5f, 0f), TooltipsSettings.DEFAULT_TEMPLATE_ID);
        Tooltips.ShowTooltip("This is a tooltip 3 L.", firstTarget, new Vector2(1f, 0.5f), TooltipsSettings.DEFAULT_TEMPLATE_ID);
        Tooltips.ShowTooltip("This is a tooltip 4 B.", firstTarget, new Vector2(0.5f, 1f), TooltipsSettings.DEFAULT_TEMPLATE_ID);
        // Pivot X 0.85 leaves 85% of the box's width to the left of the anchored point.
        Tooltips.ShowTooltip("This is a tooltip X.", secondTarget, new Vector2(0.85f, 1f), TooltipsSettings.DEFAULT_TEMPLATE_ID);
    }
}
