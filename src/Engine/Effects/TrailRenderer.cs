/*
 * Keeps a moving object's recent positions in two parallel arrays and turns them into a ribbon
 * facing the viewer. Being enabled registers the trail with the effects system and being disabled
 * takes it out. Record ages and extends the points; BuildStrip reads them without changing them,
 * so the shape drawn depends on the last Record plus the object's current position.
 */
using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// A strip behind a moving object: each frame it records where the object is (once it moved
/// <see cref="minVertexDistance"/> from the last point) and drops points older than <see cref="time"/>. Width and
/// colour run from the newest point (0) to the oldest (1). With <see cref="autodestruct"/> the object is destroyed
/// once its last point is gone.
/// </summary>
[DisallowMultiple]
public sealed class TrailRenderer : Renderer
{
    public float time = 5f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 1f;
    public float endWidth = 1f;
    public float widthMultiplier = 1f;
    public AnimationCurve? widthCurve;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public Gradient? colorGradient;
    public int numCapVertices;
    public int numCornerVertices;
    public bool emitting = true;
    public bool autodestruct;

    // Oldest first.
    Vector3[] points = new Vector3[32];
    /// <summary>
    /// Time.time at which the point of the same index was recorded; both arrays must be shifted and
    /// resized together.
    /// </summary>
    float[] stamps = new float[32];
    int pointCount;
    /// <summary>
    /// Tells a trail that has run out from one that never began, so autodestruct spares an object
    /// that has yet to record a point.
    /// </summary>
    bool hadPoints;

    public int positionCount => pointCount;

    public Vector3 GetPosition(int index)
    {
        // The unsigned cast makes a negative index huge, so one comparison rejects both ends.
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index), $"Trail {name} has {pointCount} points");
        return points[index];
    }

    public int GetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        int n = Math.Min(positions.Length, pointCount);
        Array.Copy(points, positions, n);
        return n;
    }

    /// <summary>Forgets every point; the trail starts again from where the object is.</summary>
    public void Clear()
    {
        pointCount = 0;
        hadPoints = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EffectsSystem.Ensure().Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EffectsSystem.Ensure().Remove(this);
    }

    /// <summary>
    /// Expiry runs before recording, so an emitting trail left empty gets a new point at once and
    /// autodestruct can fire only while emitting is off.
    /// </summary>
    internal void Record()
    {
        float now = Time.time;
        // Stamps ascend, so the expired points form a prefix: with time 5, now 12 and stamps 6,
        // 6.5 and 8, old becomes 2 and one point stays.
        int old = 0;
        while (old < pointCount && now - stamps[old] > time) old++;
        if (old > 0)
        {
            Array.Copy(points, old, points, 0, pointCount - old);
            Array.Copy(stamps, old, stamps, 0, pointCount - old);
            pointCount -= old;
        }
        if (emitting)
        {
            var p = transform.position;
            if (pointCount == 0 || Vector3.DistanceSquared(points[pointCount - 1], p) >= minVertexDistance * minVertexDistance)
            {
                if (pointCount == points.Length)
                {
                    Array.Resize(ref points, pointCount * 2);
                    Array.Resize(ref stamps, pointCount * 2);
                }
                points[pointCount] = p;
                stamps[pointCount] = now;
                pointCount++;
                hadPoints = true;
            }
        }
        if (autodestruct && hadPoints && pointCount == 0) Destroy(gameObject);
    }

    internal override Mesh? DrawnMesh => null;

    public override Bounds bounds
    {
        get
        {
            if (pointCount == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(points[0], Vector3.Zero);
            for (int i = 1; i < pointCount; i++) b.Encapsulate(points[i]);
            b.Encapsulate(transform.position);
            b.Expand(MathF.Max(startWidth, endWidth) * MathF.Abs(widthMultiplier));
            return b;
        }
    }

    /// <summary>
    /// A curve with entries replaces both end widths, but widthMultiplier still applies. Without
    /// one, widths 1 to 0 with multiplier 2 give 1.5 at t 0.25.
    /// </summary>
    float WidthAt(float t) => widthCurve is { length: > 0 } c
        ? c.Evaluate(t) * widthMultiplier
        : (startWidth + (endWidth - startWidth) * t) * widthMultiplier;

    Color ColorAt(float t) => colorGradient is { } g ? g.Evaluate(t) : Color.Lerp(startColor, endColor, t);

    /// <summary>Appends the trail's triangles, from the object (while emitting) back to the oldest point.</summary>
    internal void BuildStrip(LineStrip strip, Vector3 eye, StripScratch scratch)
    {
        int n = pointCount;
        // Recorded points lag by up to minVertexDistance, so a temporary head joins the strip to
        // the object, unless it would nearly coincide with the newest point.
        bool head = emitting && n > 0 && Vector3.DistanceSquared(points[n - 1], transform.position) > 1e-8f;
        int total = n + (head ? 1 : 0);
        if (total < 2) return;
        scratch.Ensure(total);
        float now = Time.time;
        // The floor keeps the division below defined when time is zero.
        float span = MathF.Max(1e-4f, time);
        int k = 0;
        if (head)
        {
            scratch.points[0] = transform.position;
            scratch.widths[0] = WidthAt(0f);
            scratch.colors[0] = ColorAt(0f);
            k = 1;
        }
        for (int i = n - 1; i >= 0; i--, k++)
        {
            // Position along the strip is age, not distance: with time 5, a point 2 seconds old
            // gets 0.4.
            float t = Math.Clamp((now - stamps[i]) / span, 0f, 1f);
            scratch.points[k] = points[i];
            scratch.widths[k] = WidthAt(t);
            scratch.colors[k] = ColorAt(t);
        }
        // The scratch buffers may be longer than this trail, so only the first total entries,
        // newest first, are passed.
        strip.Append(scratch.points.AsSpan(0, total), scratch.widths.AsSpan(0, total), scratch.colors.AsSpan(0, total), false,
            numCapVertices, numCornerVertices, eye, Vector3.UnitY);
    }
}
