/*
 * Turns airflow impacts into a push on a rigidbody at the point of contact, and keeps the last
 * direction and point so that DrawGizmos can draw them.
 */
using System.Numerics;
using Engine;

/// <summary>A body that air pushes, against its resistance: only the part of the flow above it counts.</summary>
public class AirflowReceiver : ImpactReceiver
{
    public Rigidbody? rb;
    public float resistance = 5f;
    public float forceMult = 1f;
    public Vector3 forceDirection;
    public Vector3 forcePoint;
    public bool log;

    public override bool IsAppropriateType(ImpactType type) => type == ImpactType.Airflow;

    public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
        if (type != ImpactType.Airflow) return;
        // With resistance 5, a force of 12 leaves 7 and a force of 3 leaves 0, so weak air never
        // pulls backwards; forceMult scales only what is left.
        float f = MathF.Max(0f, force - resistance);
        forceDirection = direction;
        forcePoint = point;
        if (log) EngineLog.LogError($"Impact airflow {force:F2} x{forceMult:F2} velocity {velocity:F2} resistance {resistance:F2}");
        if (rb != null) rb.AddForceAtPosition(direction * f * forceMult, point);
    }

    public override void DrawGizmos() => DebugDraw.Line(forcePoint, forcePoint + forceDirection, Color.cyan);
}
