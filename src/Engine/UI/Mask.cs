namespace Engine.UI;

/// <summary>Clips children to this object's rectangle; the object's own graphic draws only when <see cref="showMaskGraphic"/>.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Mask : Behaviour
{
    [Serialized] bool showMaskGraphicValue = true;

    public bool showMaskGraphic { get => showMaskGraphicValue; set => UiSystem.Set(ref showMaskGraphicValue, value); }

    protected override void OnEnable() => UiSystem.MarkChanged();
    protected override void OnDisable() => UiSystem.MarkChanged();
}
