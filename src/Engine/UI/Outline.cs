using System.Numerics;

namespace Engine.UI;

/// <summary>Draws an outline of <see cref="effectColor"/> around the text on the same object.</summary>
public sealed class Outline : Behaviour
{
    [Serialized] Color effectColorValue = new(0, 0, 0, 0.5f);
    [Serialized] Vector2 effectDistanceValue = new(1, -1);

    public Color effectColor { get => effectColorValue; set => UiSystem.SetLook(ref effectColorValue, value); }
    public Vector2 effectDistance { get => effectDistanceValue; set => UiSystem.Set(ref effectDistanceValue, value); }

    protected override void OnEnable() => UiSystem.MarkChanged();
    protected override void OnDisable() => UiSystem.MarkChanged();
}
