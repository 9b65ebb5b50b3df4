/*
 * Keeps a wire's points in order and turns them into the line a LineRenderer draws. The list gives
 * the order, while linePoints files each segment under the point it ends at, so the first point
 * has no entry. Adding, removing or updating a point rebuilds only the segment whose ends changed,
 * then rewrites the whole renderer from the stored segments.
 */
using System.Numerics;
using Engine;
using Engine.Effects;

/// <summary>One wire: its points in the order added and, for each but the first, the segment drawn to it.</summary>
public class Wire
{
    const int Steps = 10;
    const float SurfaceOffset = 0.02f;

    public class PointData
    {
        public WirePoint? prevPoint;
        public WirePoint? point;
        /// <summary>
        /// Recorded when the point is added and reused by later rebuilds, so a segment keeps its
        /// viewpoint after the camera has moved on.
        /// </summary>
        public Vector3 camPosition;
        /// <summary>
        /// Leaves out the segment's start, which the first point or the segment before supplies.
        /// </summary>
        public List<Vector3> positions = new();
    }

    public List<WirePoint> wirePoints = new();
    public Dictionary<WirePoint, PointData> linePoints = new();
    public LineRenderer? lineRenderer;
    /// <summary>A cable renderer; none in this game.</summary>
    public Component? cable;
    public WirePoint? lastPoint;

    public Wire(LineRenderer? lineRenderer, Component? cable)
    {
        this.lineRenderer = lineRenderer;
        this.cable = cable;
    }

    public int PointCount => wirePoints.Count;

    public bool Contains(WirePoint point) => wirePoints.Contains(point);

    public WirePoint GetPoint(int index) => wirePoints[index];

    /// <summary>
    /// The first point only starts the list; segments begin with the second. Three points give two
    /// segments and 1 + 2 * 10 = 21 drawn positions.
    /// </summary>
    public void AddPoint(WirePoint point, Vector3 camPosition)
    {
        if (wirePoints.Contains(point)) EngineLog.LogError("Duplicate");
        // Must be read before the Add below, or it would be the new point itself.
        var previous = wirePoints.Count > 0 ? wirePoints[^1] : null;
        wirePoints.Add(point);
        lastPoint = point;
        EngineLog.Log("Add point to wire " + point.name + " " + wirePoints.Count);
        EngineLog.Log("Now wire have " + (lineRenderer != null ? lineRenderer.positionCount : 0) + " points");
        if (previous == null) return;
        var data = new PointData { prevPoint = previous, point = point, camPosition = camPosition };
        linePoints[point] = data;
        Build(data);
        Redraw();
    }

    /// <summary>
    /// With A, B, C: removing A also drops B's segment, since B is now first; removing B joins C to
    /// A; removing C drops only C's own segment.
    /// </summary>
    public void RemovePoint(WirePoint point)
    {
        int i = wirePoints.IndexOf(point);
        if (i < 0) return;
        int n = wirePoints.Count;
        wirePoints.RemoveAt(i);
        if (n > 1)
        {
            linePoints.Remove(point);
            if (i == 0) linePoints.Remove(wirePoints[0]);
            else if (i < n - 1 && linePoints.TryGetValue(wirePoints[i], out var next))
            {
                // After RemoveAt, index i holds the former successor, and i - 1 is valid because i
                // == 0 was handled above.
                next.prevPoint = wirePoints[i - 1];
                Build(next);
            }
        }
        EngineLog.Log("Remove point from wire " + point.name + " " + wirePoints.Count);
        Redraw();
        lastPoint = wirePoints.Count > 0 ? wirePoints[^1] : null;
    }

    /// <summary>Rebuilds the segment that ends at the point and redraws the line.</summary>
    public void Update(WirePoint point)
    {
        if (!linePoints.TryGetValue(point, out var data)) return;
        Build(data);
        Redraw();
    }

    /// <summary>Ten steps along the straight way, each laid onto what the camera saw in its direction.</summary>
    static void Build(PointData data)
    {
        // Cleared before the null check, so a segment lacking an end draws nothing.
        data.positions.Clear();
        if (data.prevPoint == null || data.point == null) return;
        var from = data.prevPoint.position;
        var to = data.point.position;
        for (int s = 1; s <= Steps; s++)
        {
            var p = Vector3.Lerp(from, to, s / (float)Steps);
            var dir = p - data.camPosition;
            // A sample at the camera position has no direction to normalize, so it stays put, as
            // does one whose ray hits nothing. The last sample is projected too, so the line can
            // end off the point itself.
            if (dir.LengthSquared() > 1e-12f && Physics.Raycast(data.camPosition, Vector3.Normalize(dir), out var hit, float.PositiveInfinity, Physics.AllLayers))
                p = hit.point + hit.normal * SurfaceOffset;
            data.positions.Add(p);
        }
    }

    // The drawn positions, kept between redraws: a wire being drawn is redrawn every frame.
    readonly List<Vector3> line = new();

    public Vector3[] LinePositions()
    {
        Collect();
        return line.ToArray();
    }

    void Collect()
    {
        line.Clear();
        if (wirePoints.Count > 0) line.Add(wirePoints[0].position);
        for (int i = 1; i < wirePoints.Count; i++)
            if (linePoints.TryGetValue(wirePoints[i], out var data)) line.AddRange(data.positions);
    }

    void Redraw()
    {
        if (lineRenderer == null) return;
        Collect();
        // Set before the positions so that every index exists; a smaller count also drops the old
        // tail.
        lineRenderer.positionCount = line.Count;
        for (int i = 0; i < line.Count; i++) lineRenderer.SetPosition(i, line[i]);
    }

    public void Destroy()
    {
        if (lineRenderer != null) EngineObject.Destroy(lineRenderer.gameObject);
        if (cable != null) EngineObject.Destroy(cable.gameObject);
    }
}
