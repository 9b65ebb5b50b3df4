using System.Numerics;

namespace Engine.UI;

/// <summary>Clips the drawing and hit testing of everything below it to its rectangle, shrunk by <see cref="padding"/>
/// (left, bottom, right, top; negative grows).</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask : Behaviour
{
    public Vector4 padding;
}
