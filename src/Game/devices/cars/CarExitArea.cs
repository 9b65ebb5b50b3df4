/*
 * Searches round the car for a place where the driver can stand. CanExit builds a fresh ring with
 * GetPoints, raises the points one by one, hands them to IsPointReachable and stops at the first
 * that passes. A forced exit skips that test and takes a random ring point. An unforced search
 * also moves the marker carGetOutPos to the spot it found, starting from the local position that
 * Start saved.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Vehicles;

/// <summary>Finds a free spot round the car where the driver can step out: a ring of points tested in turn.</summary>
public class CarExitArea : Behaviour, IVehicleExitCheck
{
    const float StandHeight = 1.8f, StandRadius = 0.25f, NavSearch = 0.4f, PointLift = 0.3f;

    public Transform? carGetOutPos;
    public int numPoints = 20;
    public float size = 1f;
    public float shift;
    public AnimationCurve shape = AnimationCurve.Constant(0f, 1f, 1f);
    public bool draw;
    public Vector3 originalPos;
    public List<Vector3> points = new();
    public bool log;

    protected override void Start()
    {
        if (carGetOutPos != null) originalPos = carGetOutPos.localPosition;
    }

    public Vector3[] GetPoints()
    {
        points.Clear();
        if (numPoints <= 0) return points.ToArray();
        var origin = transform.position;
        var direction = transform.TransformVector(new Vector3(-size, 0f, 0f));
        direction = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, shift * MathF.PI / 180f));
        // An equal share of the circle per point: with 20 points on an upright car, 18 degrees of
        // yaw.
        var step = QuaternionUtil.Euler(transform.up * (360f / numPoints));
        for (int i = 0; i < numPoints; i++)
        {
            // The curve is read from 0 up to, but not including, 1: point 5 of 20 takes its value
            // at 0.25.
            points.Add(origin + direction * shape.Evaluate(i / (float)numPoints));
            direction = Vector3.Transform(direction, step);
        }
        return points.ToArray();
    }

    public bool IsPointReachable(Vector3 point)
    {
        if (log) EngineLog.LogError("Check point " + point, this);
        // A capsule that touches nothing is enough, with no navmesh needed. Raised by 0.3 in
        // CanExit, its lower end sits 0.05 above the ring point, so ground level with that point
        // does not block it.
        if (!Physics.CheckCapsule(point, point + Vector3.UnitY * StandHeight, StandRadius)) return true;
        // A blocked capsule still passes when navmesh lies within 0.4 and a line along it from the
        // car is unbroken.
        if (NavMesh.SamplePosition(point, out var hit, NavSearch, NavMesh.AllAreas))
        {
            if (log) EngineLog.LogError("On navmesh", this);
            if (!NavMesh.Raycast(transform.position, hit.position, out _, NavMesh.AllAreas))
            {
                if (log) EngineLog.LogError("Point reachable", this);
                return true;
            }
            return false;
        }
        if (log) EngineLog.LogError("Not on navmesh", this);
        return false;
    }

    public bool CanExit(bool force, out Vector3 exitPoint)
    {
        var ring = GetPoints();
        if (force)
        {
            exitPoint = ring.Length > 0 ? ring[RandomSource.Range(0, ring.Length)] : transform.position;
            return true;
        }
        if (carGetOutPos != null) carGetOutPos.localPosition = originalPos;
        // Stays the answer for an empty ring; after a failed search exitPoint holds the last point
        // tested.
        exitPoint = transform.position;
        foreach (var p in ring)
        {
            exitPoint = p + Vector3.UnitY * PointLift;
            if (!IsPointReachable(exitPoint)) continue;
            if (carGetOutPos != null) carGetOutPos.position = exitPoint;
            return true;
        }
        return false;
    }

    public void Test(int index)
    {
        var ring = GetPoints();
        if (index < 0 || index >= ring.Length) return;
        bool was = log;
        log = true;
        IsPointReachable(ring[index]);
        log = was;
    }
}
