namespace Engine.UI;

/// <summary>Runs layout for a sub-tree now instead of at the end of the frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the given rectangle and everything below it, so sizes read right immediately.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (rect is null) return;
        UiSystem.Ensure().LayoutSubtree(rect);
    }

    /// <summary>Layout runs every frame; kept so callers can say where a rebuild is due.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => UiSystem.Ensure().MarkDirty();
}
