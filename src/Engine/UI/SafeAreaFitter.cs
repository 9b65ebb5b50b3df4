using System.Numerics;

namespace Engine.UI;

/// <summary>Fits this rectangle to <see cref="Screen.safeArea"/> within a full-screen parent (its canvas).</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class SafeAreaFitter : Behaviour, ILayoutSelfController
{
    protected override void OnEnable() => UiSystem.MarkChanged();
    protected override void OnDisable() => UiSystem.MarkChanged();

    public void SetLayout()
    {
        var rt = gameObject.GetComponent<RectTransform>()!;
        var safe = Screen.safeArea;
        float w = Screen.width, h = Screen.height;
        // Safe area is in window pixels (top-left origin); anchors are fractions with +Y up.
        var min = new Vector2(safe.xMin / w, 1f - safe.yMax / h);
        var max = new Vector2(safe.xMax / w, 1f - safe.yMin / h);
        if (rt.anchorMin != min) rt.anchorMin = min;
        if (rt.anchorMax != max) rt.anchorMax = max;
        if (rt.offsetMin != Vector2.Zero) rt.offsetMin = Vector2.Zero;
        if (rt.offsetMax != Vector2.Zero) rt.offsetMax = Vector2.Zero;
    }
}
