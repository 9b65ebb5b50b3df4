/*
 * Computes the scale factor of a canvas from its own settings and the current window size; it only
 * returns the number and applies nothing itself.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Chooses a root canvas's scale: a constant factor, or matching a reference resolution.</summary>
[RequireComponent(typeof(Canvas))]
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800, 600);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches width, 1 matches height; blended on a log scale between.</summary>
    public float matchWidthOrHeight;
    public float referencePixelsPerUnit = 100f;

    public float ComputeScaleFactor()
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        // A zero or negative reference side would make the divisions below meaningless, so the
        // scale falls back to 1.
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float w = Screen.width / referenceResolution.X, h = Screen.height / referenceResolution.Y;
        // With reference 800x600 and a 1600x600 window, w is 2 and h is 1: Expand gives 1, Shrink
        // gives 2, and a match of 0.5 gives 2^0.5, about 1.41.
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2f, MathUtil.Lerp(MathF.Log2(w), MathF.Log2(h), MathUtil.Clamp01(matchWidthOrHeight))),
        };
    }
}
