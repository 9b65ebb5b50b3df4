/*
 * Stores size requests for one object, which LayoutUtility reads through ILayoutElement along with
 * those of the object's other components. Every setter goes through UiSystem, and enabling or
 * disabling marks the UI as changed, because LayoutUtility skips disabled elements.
 */
namespace Engine.UI;

/// <summary>Overrides the sizes a layout group reads for this object; -1 leaves a value to the other elements.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    // Marked so copies of a template keep their sizes.
    [Serialized] bool ignoreLayoutValue;
    [Serialized] float minWidthValue = -1;
    [Serialized] float minHeightValue = -1;
    [Serialized] float preferredWidthValue = -1;
    [Serialized] float preferredHeightValue = -1;
    [Serialized] float flexibleWidthValue = -1;
    [Serialized] float flexibleHeightValue = -1;
    /// <summary>
    /// One above the 0 that LayoutGroup reports, so a size set here replaces the one a group on the
    /// same object works out, while a size left at -1 lets the group's through.
    /// </summary>
    [Serialized] int layoutPriorityValue = 1;

    /// <summary>
    /// When true and the component is enabled, LayoutGroup leaves the object out of the children it
    /// places.
    /// </summary>
    public bool ignoreLayout { get => ignoreLayoutValue; set => UiSystem.Set(ref ignoreLayoutValue, value); }
    public float minWidth { get => minWidthValue; set => UiSystem.Set(ref minWidthValue, value); }
    public float minHeight { get => minHeightValue; set => UiSystem.Set(ref minHeightValue, value); }
    public float preferredWidth { get => preferredWidthValue; set => UiSystem.Set(ref preferredWidthValue, value); }
    public float preferredHeight { get => preferredHeightValue; set => UiSystem.Set(ref preferredHeightValue, value); }
    public float flexibleWidth { get => flexibleWidthValue; set => UiSystem.Set(ref flexibleWidthValue, value); }
    public float flexibleHeight { get => flexibleHeightValue; set => UiSystem.Set(ref flexibleHeightValue, value); }
    public int layoutPriority { get => layoutPriorityValue; set => UiSystem.Set(ref layoutPriorityValue, value); }

    protected override void OnEnable() => UiSystem.MarkChanged();
    protected override void OnDisable() => UiSystem.MarkChanged();
}
