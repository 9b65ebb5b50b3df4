namespace Engine.UI;

/// <summary>Clips children to this object's rectangle; the object's own graphic draws only when <see cref="showMaskGraphic"/>.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}
