/*
 * Reports the real safe area in a player, and in the editor can replace it with a simulated one
 * cut from the full screen. Each cutout method takes a rectangle and trims strips sized as
 * fractions of its sides, choosing the edges by orientation. SafeArea uses only the resulting x,
 * so just the modes that trim the left edge move its elements.
 */
using Engine;

/// <summary>The device's safe area, and simulated display cutouts for editor previews.</summary>
public static class SafeAreaUtility
{
    /// <summary>
    /// EditorPreviewModeNames has no entry for None, so a mode's name is at its value minus one.
    /// </summary>
    public enum EditorPreviewMode
    {
        None = 0,
        ScreenSafeArea = 1,
        IPhoneX = 2,
        SingleCutoutTop = 3,
        SingleCutoutBottom = 4,
        DoubleCutout = 5,
    }

    /// <summary>
    /// Fraction of the longer side: the height in portrait, the width in landscape.
    /// </summary>
    public const float NotchScreenProportion = 0.054187194f;
    /// <summary>
    /// Fraction of the height, used only in landscape.
    /// </summary>
    public const float HomeButtonNotchScreenProportion = 0.056f;

    /// <summary>Display names of the modes 1 to 5.</summary>
    public static readonly string[] EditorPreviewModeNames =
    {
        "Screen Safe Area", "iPhone X", "Single Cutout (top)", "Single Cutout (bottom)", "Double Cutout",
    };

    /// <summary>The safe area in screen pixels; the preview mode only matters in the editor.</summary>
    public static Rect GetSafeArea(EditorPreviewMode previewMode = EditorPreviewMode.None)
    {
        var area = Screen.safeArea;
        if (!Application.isEditor) return area;
        var full = new Rect(0, 0, Screen.width, Screen.height);
        // None and ScreenSafeArea both fall through to the reported area.
        return previewMode switch
        {
            EditorPreviewMode.IPhoneX => ApplyCutoutIPhoneX(full),
            EditorPreviewMode.SingleCutoutTop => ApplyCutoutTop(full),
            EditorPreviewMode.SingleCutoutBottom => ApplyCutoutBottom(full),
            EditorPreviewMode.DoubleCutout => ApplyCutoutDouble(full),
            _ => area,
        };
    }

    /// <summary>
    /// A square counts as portrait.
    /// </summary>
    static bool IsPortrait(Rect r) => r.height >= r.width;

    public static Rect ApplyCutoutIPhoneX(Rect rect)
    {
        float k = NotchScreenProportion;
        if (IsPortrait(rect))
            return new Rect(rect.x, rect.y + k * rect.height, rect.width, rect.height - 2f * k * rect.height);
        // Landscape trims both ends and a bottom strip: 2436 by 1125 gives about x 132, y 63,
        // width 2172, height 1062.
        float bottom = HomeButtonNotchScreenProportion * rect.height;
        return new Rect(rect.x + k * rect.width, rect.y + bottom, rect.width - 2f * k * rect.width, rect.height - bottom);
    }

    public static Rect ApplyCutoutTop(Rect rect)
    {
        float k = NotchScreenProportion;
        // y grows upward, so keeping y and shortening the height trims the top.
        if (IsPortrait(rect)) return new Rect(rect.x, rect.y, rect.width, rect.height - k * rect.height);
        return new Rect(rect.x + k * rect.width, rect.y, rect.width - k * rect.width, rect.height);
    }

    public static Rect ApplyCutoutBottom(Rect rect)
    {
        float k = NotchScreenProportion;
        if (IsPortrait(rect)) return new Rect(rect.x, rect.y + k * rect.height, rect.width, rect.height - k * rect.height);
        // In landscape the strip comes off the right edge, so x stays unchanged.
        return new Rect(rect.x, rect.y, rect.width - k * rect.width, rect.height);
    }

    public static Rect ApplyCutoutDouble(Rect rect)
    {
        float k = NotchScreenProportion;
        if (IsPortrait(rect))
            return new Rect(rect.x, rect.y + k * rect.height, rect.width, rect.height - 2f * k * rect.height);
        // Twice the strip comes off the width because x has already moved in by one.
        return new Rect(rect.x + k * rect.width, rect.y, rect.width - 2f * k * rect.width, rect.height);
    }
}
