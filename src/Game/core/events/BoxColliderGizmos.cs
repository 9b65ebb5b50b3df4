using Engine;

namespace Utility;

/// <summary>Design-time outline of the object's box colliders; the running game never draws it.</summary>
public sealed class BoxColliderGizmos : Behaviour
{
    public Color gizmoColor = Color.green;
    public bool showGizmo = true;

    /// <summary>Queues the outlines; called by a design-time overlay pass.</summary>
    public void DrawGizmos()
    {
        if (!showGizmo) return;
        foreach (var box in GetComponents<BoxCollider>())
            DebugDraw.WireBox(transform.TransformPoint(box.center), box.size * transform.lossyScale, transform.rotation, gizmoColor);
    }
}
