/*
 * Resizes the object's own rectangle, one axis at a time, to the minimum or preferred size that
 * LayoutUtility reports for it. Enabling, disabling or changing a fit mode only notifies UiSystem;
 * the resizing itself happens in SetLayout.
 */
namespace Engine.UI;

/// <summary>Sizes its own rectangle to what its layout elements (text, image, group) prefer.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    [Serialized] FitMode horizontalFitValue = FitMode.Unconstrained;
    [Serialized] FitMode verticalFitValue = FitMode.Unconstrained;

    public FitMode horizontalFit { get => horizontalFitValue; set => UiSystem.Set(ref horizontalFitValue, value); }
    public FitMode verticalFit { get => verticalFitValue; set => UiSystem.Set(ref verticalFitValue, value); }

    protected override void OnEnable() => UiSystem.MarkChanged();
    protected override void OnDisable() => UiSystem.MarkChanged();

    public void SetLayout()
    {
        var rt = gameObject.GetComponent<RectTransform>()!;
        Fit(rt, 0, horizontalFit);
        Fit(rt, 1, verticalFit);
    }

    static void Fit(RectTransform rt, int axis, FitMode mode)
    {
        // An unconstrained axis keeps whatever size it already has.
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        float current = axis == 0 ? rt.rect.width : rt.rect.height;
        // Axis 0 is the width and 1 the height, matching the cast to RectTransform.Axis. A size
        // that already fits is not written again.
        if (current != size) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
