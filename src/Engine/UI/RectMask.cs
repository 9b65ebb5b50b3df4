using System.Numerics;

namespace Engine.UI;

/// <summary>Clips the drawing and hit testing of everything below it to its rectangle, shrunk by <see cref="padding"/>
/// (left, bottom, right, top; negative grows).</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask : Behaviour
{
    [Serialized] Vector4 paddingValue;

    public Vector4 padding { get => paddingValue; set => UiSystem.Set(ref paddingValue, value); }

    protected override void OnEnable() => UiSystem.MarkChanged();
    protected override void OnDisable() => UiSystem.MarkChanged();
}
