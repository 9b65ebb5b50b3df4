/*
 * Stores four whole-number insets and their sums per axis. Property writes go through
 * UiSystem.Set, while the constructor fills the fields directly.
 */
namespace Engine.UI;

/// <summary>Insets from each edge of a rectangle, in UI units.</summary>
public sealed class RectOffset
{
    int leftValue, rightValue, topValue, bottomValue;

    public int left { get => leftValue; set => UiSystem.Set(ref leftValue, value); }
    public int right { get => rightValue; set => UiSystem.Set(ref rightValue, value); }
    public int top { get => topValue; set => UiSystem.Set(ref topValue, value); }
    public int bottom { get => bottomValue; set => UiSystem.Set(ref bottomValue, value); }

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { leftValue = left; rightValue = right; topValue = top; bottomValue = bottom; }

    /// <summary>
    /// Computed on each read, so it follows later edits: left 10 and right 5 give 15.
    /// </summary>
    public int horizontal => left + right;
    public int vertical => top + bottom;
}
