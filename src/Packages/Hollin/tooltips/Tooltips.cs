/*
 * Creates tooltips on request and converts between sides and pivots. ShowTooltip finds a template,
 * instantiates it under the container held by the service instance, then hands over text, pivot
 * and target. Without an instance or a container the tooltip is still created, just with no
 * parent. A pivot names the point of the box nearest the target, which is why a side maps to the
 * opposite edge.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Hollin.Tooltips;

/// <summary>Shows tooltips from the templates of <see cref="TooltipsSettings"/> under the current container.</summary>
public class Tooltips : MonoSingleton<Tooltips>
{
    RectTransform? tooltipParentContainer;

    public RectTransform? ParentContainer => tooltipParentContainer;

    /// <summary>
    /// Returns null after logging an error when the target is null or neither the requested nor the
    /// default template resolves.
    /// </summary>
    public static Tooltip? ShowTooltip(string text, RectTransform? target, Vector2 pivot, string template = TooltipsSettings.DEFAULT_TEMPLATE_ID)
    {
        if (target is null)
        {
            EngineLog.LogError("You didn't set target for tooltip!");
            return null;
        }
        var prefab = TooltipsSettings.Instance.GetTemplate(template);
        if (prefab is null)
        {
            EngineLog.LogError("You don't have neither templates \"" + template + "\" or default. Do it in <b>TooltipsSettings</b> at <i>Resources/TooltipsSettings</i>");
            return null;
        }
        var parent = Instance?.tooltipParentContainer;
        var copy = parent is null ? Instantiate(prefab) : Instantiate(prefab, parent.transform);
        copy.SetText(text);
        copy.SetPivot(pivot);
        copy.SetTarget(target);
        // Reapplies the template's default settings, so a caller's own sizes and offsets belong on
        // the returned tooltip.
        copy.Initialize();
        return copy;
    }

    public static Tooltip? ShowTooltip(string text, RectTransform? target, Orientation orientation, string template = TooltipsSettings.DEFAULT_TEMPLATE_ID)
        => ShowTooltip(text, target, OrientationToPivot(orientation), template);

    /// <summary>
    /// Ignored while no service instance exists.
    /// </summary>
    public static void SetParent(RectTransform? parent)
    {
        if (Instance is { } service) service.tooltipParentContainer = parent;
    }

    /// <summary>Kept for callers; placement needs no camera.</summary>
    public static void SetUICamera(Camera? camera) { }

    /// <summary>
    /// Above gives the middle of the bottom edge; an unknown value is treated as Above.
    /// </summary>
    public static Vector2 OrientationToPivot(Orientation orientation) => orientation switch
    {
        Orientation.Above => new Vector2(0.5f, 0f),
        Orientation.Below => new Vector2(0.5f, 1f),
        Orientation.Left => new Vector2(1f, 0.5f),
        Orientation.Right => new Vector2(0f, 0.5f),
        _ => new Vector2(0.5f, 0f),
    };

    /// <summary>A point on an edge of the box but not on a corner.</summary>
    public static bool IsPivotValid(Vector2 pivot)
        => (pivot.X is 0f or 1f && pivot.Y > 0f && pivot.Y < 1f) || (pivot.Y is 0f or 1f && pivot.X > 0f && pivot.X < 1f);

    /// <summary>
    /// Off-centre pivots count too: (0.85, 1) yields Below. On false the out value is Above and
    /// carries no meaning.
    /// </summary>
    public static bool TryPivotToOrientation(Vector2 pivot, out Orientation orientation)
    {
        orientation = Orientation.Above;
        if (!IsPivotValid(pivot)) return false;
        // Exact comparison works because validation let through only 0 or 1 on the touched axis.
        if (pivot.X == 0f) orientation = Orientation.Right;
        else if (pivot.X == 1f) orientation = Orientation.Left;
        else if (pivot.Y == 0f) orientation = Orientation.Above;
        else orientation = Orientation.Below;
        return true;
    }
}
