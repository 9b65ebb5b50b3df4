using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The stand-ins' screens, laid out at the HUD's 1920 × 1080 reference.</summary>
static class StandInUi
{
    public static readonly Vector2 Reference = new(1920, 1080);

    public static void Scale(GameObject canvas)
    {
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = Reference;
        // Width and height weigh equally in the scale: 3840 × 2160 gives 2, and a screen of
        // another shape lands between its two ratios.
        scaler.matchWidthOrHeight = 0.5f;
    }

    public static Text Label(string name, Transform parent, Vector2 size, Vector2 position, int fontSize, string text)
    {
        var rt = UiRect.Create(name, parent, size, position);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        label.raycastTarget = false;
        label.supportRichText = false;
        return label;
    }

    /// <summary>
    /// Stretches the rect to its parent's corners; the zero sizeDelta means no difference from the
    /// parent's size, so a size given at creation is overwritten.
    /// </summary>
    public static void Fill(this RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }
}
