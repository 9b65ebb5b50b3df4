/*
 * Resizes its own rectangle when SetLayout runs, deriving one side from the other or both from the
 * parent. The property setters, enabling and disabling go through UiSystem and do not resize on
 * the spot. The two single-axis modes leave the driving side alone, whereas the parent modes also
 * overwrite anchors and position.
 */
namespace Engine.UI;

/// <summary>Keeps its rectangle at <see cref="aspectRatio"/> (width / height) by one of several rules.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class AspectRatioFitter : Behaviour, ILayoutSelfController
{
    public enum AspectMode { None = 0, WidthControlsHeight = 1, HeightControlsWidth = 2, FitInParent = 3, EnvelopeParent = 4 }

    [Serialized] AspectMode aspectModeValue = AspectMode.None;
    [Serialized] float aspectRatioValue = 1f;

    public AspectMode aspectMode { get => aspectModeValue; set => UiSystem.Set(ref aspectModeValue, value); }
    public float aspectRatio { get => aspectRatioValue; set => UiSystem.Set(ref aspectRatioValue, value); }

    protected override void OnEnable() => UiSystem.MarkChanged();
    protected override void OnDisable() => UiSystem.MarkChanged();

    public void SetLayout()
    {
        // The negated test rejects NaN as well as zero and negative ratios, before any division.
        if (aspectMode == AspectMode.None || !(aspectRatio > 0)) return;
        var rt = gameObject.GetComponent<RectTransform>()!;
        var r = rt.rect;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                Set(rt, RectTransform.Axis.Vertical, r.width / aspectRatio, r.height);
                break;
            case AspectMode.HeightControlsWidth:
                Set(rt, RectTransform.Axis.Horizontal, r.height * aspectRatio, r.width);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                var parent = rt.parentRect;
                if (parent is null) return;
                var pr = parent.rect;
                // Starts from the parent's full width and switches to its full height if the mode
                // needs it. In a 200 by 100 parent with ratio 1, the first try is 200 by 200:
                // fitting shrinks it to 100 by 100, enveloping keeps it.
                float w = pr.width, h = pr.width / aspectRatio;
                bool tooTall = h > pr.height;
                if (aspectMode == AspectMode.FitInParent ? tooTall : !tooTall) { h = pr.height; w = h * aspectRatio; }
                var centre = new System.Numerics.Vector2(0.5f, 0.5f);
                if (rt.anchorMin != centre) rt.anchorMin = centre;
                if (rt.anchorMax != centre) rt.anchorMax = centre;
                if (rt.anchoredPosition != System.Numerics.Vector2.Zero) rt.anchoredPosition = System.Numerics.Vector2.Zero;
                var sd = new System.Numerics.Vector2(w, h);
                if (rt.sizeDelta != sd) rt.sizeDelta = sd;
                break;
        }
    }

    static void Set(RectTransform rt, RectTransform.Axis axis, float size, float current)
    {
        // The tolerance stops rounding differences from causing a new write on each layout.
        if (MathF.Abs(size - current) > 1e-4f) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
