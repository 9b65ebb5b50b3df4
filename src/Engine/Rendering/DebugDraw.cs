using System.Numerics;

namespace Engine;

/// <summary>
/// Debug shapes queued during a frame and drawn by the renderer over the 3D scene, then cleared.
/// Headless runs keep the queue so tests can read what would be drawn.
/// </summary>
public static class DebugDraw
{
    public enum ShapeKind { Line, WireBox, WireSphere }

    public readonly record struct Shape(ShapeKind Kind, Vector3 A, Vector3 B, Quaternion Rotation, float Radius, Color Color);

    static readonly List<Shape> shapes = new();

    /// <summary>Shapes queued this frame.</summary>
    public static IReadOnlyList<Shape> Shapes => shapes;

    public static void Line(Vector3 from, Vector3 to, Color color) => shapes.Add(new Shape(ShapeKind.Line, from, to, Quaternion.Identity, 0, color));

    public static void Ray(Vector3 from, Vector3 direction, Color color) => Line(from, from + direction, color);

    /// <summary>An oriented box by centre, full size and rotation.</summary>
    public static void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color) => shapes.Add(new Shape(ShapeKind.WireBox, center, size, rotation, 0, color));

    public static void WireSphere(Vector3 center, float radius, Color color) => shapes.Add(new Shape(ShapeKind.WireSphere, center, Vector3.Zero, Quaternion.Identity, radius, color));

    /// <summary>Called by the renderer after drawing (and by the engine each frame).</summary>
    public static void Clear() => shapes.Clear();
}
