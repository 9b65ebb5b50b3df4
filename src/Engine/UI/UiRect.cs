using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Rectangles built in code in one order: the name and parent, where the rectangle hangs on its parent (its
/// anchors), then its size, then its position from the anchors.
/// </summary>
public static class UiRect
{
    public static RectTransform Create(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle anchored at its parent's centre.</summary>
    public static RectTransform Create(string name, Transform? parent, Vector2 size, Vector2 position = default)
        => Create(name, parent, Centre, Centre, size, position);

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Stretch(string name, Transform? parent)
        => Create(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    static readonly Vector2 Centre = new(0.5f, 0.5f);
}
