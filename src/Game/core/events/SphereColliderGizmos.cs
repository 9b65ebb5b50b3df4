using Engine;

namespace Utility;

/// <summary>Design-time outline of the object's sphere colliders; the running game never draws it.</summary>
public sealed class SphereColliderGizmos : Behaviour
{
    public Color gizmoColor = Color.green;
    public bool showGizmo = true;

    public void AddColor(Color color) => gizmoColor = color;

    /// <summary>Queues the outlines; called by a design-time overlay pass.</summary>
    public void DrawGizmos()
    {
        if (!showGizmo) return;
        var s = transform.lossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        foreach (var sphere in GetComponents<SphereCollider>())
            DebugDraw.WireSphere(transform.TransformPoint(sphere.center), sphere.radius * scale, gizmoColor);
    }
}
