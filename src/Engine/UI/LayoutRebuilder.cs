namespace Engine.UI;

/// <summary>Runs layout for a sub-tree now instead of at the end of the frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Lays out the given rectangle and everything below it, so sizes read right immediately. Starts from the
    /// highest unbroken chain of layout groups and fitters above it, since their sizes depend on this one.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (rect is null) return;
        var root = rect;
        for (var p = rect.parentRect; p is not null && IsController(p); p = p.parentRect) root = p;
        UiSystem.Ensure().LayoutSubtree(root);
    }

    static bool IsController(RectTransform rt)
    {
        foreach (var c in rt.gameObject.GetAllComponents())
            if (c is ILayoutGroup or ILayoutSelfController && c is Behaviour { enabled: true }) return true;
        return false;
    }

    /// <summary>
    /// Has the UI laid out again at the end of the frame. The engine's widgets mark their own changes; a custom
    /// layout element or graphic whose sizes or drawing depend on its own fields calls this when they change.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => UiSystem.Ensure().MarkDirty();
}
