using System.Numerics;

namespace Engine.UI;

/// <summary>Draws an outline of <see cref="effectColor"/> around the text on the same object.</summary>
public sealed class Outline : Behaviour
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(1, -1);
}
