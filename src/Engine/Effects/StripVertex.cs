using System.Numerics;

namespace Engine.Effects;

/// <summary>One corner of a line's triangles, in world space.</summary>
internal struct StripVertex
{
    public Vector3 position;
    public Color color;
    public Vector2 uv;
}
