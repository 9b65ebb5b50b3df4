/*
 * Combines the size requests of all layout elements on an object into one number per axis and
 * kind. The public methods are thin wrappers over Get, which scans the components; a group among
 * them may ask its own children in turn, so a read can walk the sub-tree.
 */
namespace Engine.UI;

/// <summary>Reads the min, preferred and flexible sizes an object's layout elements ask for.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);
    /// <summary>
    /// Preferred is never below the minimum: a minimum of 50 and a preferred size of 30 give 50.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0), Get(rt, axis, 1));
    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, 2);

    public static float GetMinWidth(RectTransform rt) => GetMinSize(rt, 0);
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetFlexibleWidth(RectTransform rt) => GetFlexibleSize(rt, 0);
    public static float GetMinHeight(RectTransform rt) => GetMinSize(rt, 1);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);
    public static float GetFlexibleHeight(RectTransform rt) => GetFlexibleSize(rt, 1);

    /// <summary>Horizontal (0) or vertical (1); kind 0 min, 1 preferred, 2 flexible. The highest-priority opinion wins, the largest among equals.</summary>
    static float Get(RectTransform rt, int axis, int kind)
    {
        // Reads the component list directly: group sizes ask their children, so this recurses.
        var comps = rt.gameObject.components;
        // Stays 0 when no element has an opinion.
        float best = 0f;
        int bestPriority = int.MinValue;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i].isDestroyed) continue;
            if (e is Behaviour b && !b.enabled) continue;
            if (e is LayoutElement { ignoreLayout: true }) continue;
            float v = (axis, kind) switch
            {
                (0, 0) => e.minWidth, (0, 1) => e.preferredWidth, (0, _) => e.flexibleWidth,
                (_, 0) => e.minHeight, (_, 1) => e.preferredHeight, _ => e.flexibleHeight,
            };
            // Skipped before priorities are compared, so a high-priority element without an
            // opinion does not hide a lower one.
            if (v < 0) continue;
            // A group's 120 at priority 0 loses to a LayoutElement's 80 at priority 1; 40 and 60
            // at equal priority give 60.
            if (e.layoutPriority > bestPriority) { bestPriority = e.layoutPriority; best = v; }
            else if (e.layoutPriority == bestPriority && v > best) best = v;
        }
        return best;
    }

    internal static bool IgnoresLayout(RectTransform rt)
    {
        // A disabled LayoutElement does not take its object out of layout.
        var le = rt.gameObject.GetComponent<LayoutElement>();
        return le is not null && le.enabled && le.ignoreLayout;
    }
}
