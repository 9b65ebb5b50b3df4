using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// A strip through a list of points, in world space or under the object's transform, facing the camera. Width and
/// colour run from start to end (or along <see cref="widthCurve"/> and <see cref="colorGradient"/>); corner and cap
/// vertices round the bends and ends. Opaque materials draw with the opaque things, others blended after them.
/// </summary>
[DisallowMultiple]
public sealed class LineRenderer : Renderer
{
    [Serialized] Vector3[] points = { Vector3.Zero, new(0f, 0f, 1f) };
    [Serialized] int pointCount = 2;

    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 1f;
    public float endWidth = 1f;
    public float widthMultiplier = 1f;
    /// <summary>Width over the line (0 at the start, 1 at the end), times <see cref="widthMultiplier"/>; null: start to end width.</summary>
    public AnimationCurve? widthCurve;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    /// <summary>Colour over the line; null: start to end colour.</summary>
    public Gradient? colorGradient;
    public int numCapVertices;
    public int numCornerVertices;
    public LineAlignment alignment = LineAlignment.View;

    public int positionCount
    {
        get => pointCount;
        set
        {
            value = Math.Max(0, value);
            if (points.Length < value) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (int i = pointCount; i < value; i++) points[i] = Vector3.Zero;
            pointCount = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index), $"Line {name} has {pointCount} positions");
        points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index), $"Line {name} has {pointCount} positions");
        return points[index];
    }

    /// <summary>Sets the count and every position at once.</summary>
    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        positionCount = positions.Length;
        Array.Copy(positions, points, positions.Length);
    }

    /// <summary>Copies up to the array's length of positions into it; returns how many.</summary>
    public int GetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        int n = Math.Min(positions.Length, pointCount);
        Array.Copy(points, positions, n);
        return n;
    }

    /// <summary>Position <paramref name="index"/> in world space, whichever space the line keeps it in.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? GetPosition(index) : transform.TransformPoint(GetPosition(index));

    internal override Mesh? DrawnMesh => null;

    public override Bounds bounds
    {
        get
        {
            if (pointCount == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (int i = 1; i < pointCount; i++) b.Encapsulate(GetWorldPosition(i));
            float w = MathF.Max(startWidth, endWidth) * MathF.Abs(widthMultiplier);
            if (widthCurve is { length: > 0 }) foreach (var k in widthCurve.keys) w = MathF.Max(w, MathF.Abs(k.value * widthMultiplier));
            b.Expand(w);
            return b;
        }
    }

    internal float WidthAt(float t) => widthCurve is { length: > 0 } c
        ? c.Evaluate(t) * widthMultiplier
        : (startWidth + (endWidth - startWidth) * t) * widthMultiplier;

    internal Color ColorAt(float t) => colorGradient is { } g ? g.Evaluate(t) : Color.Lerp(startColor, endColor, t);

    /// <summary>Appends this line's triangles for a viewer at <paramref name="eye"/>, using scratch buffers for the points.</summary>
    internal void BuildStrip(LineStrip strip, Vector3 eye, StripScratch scratch)
    {
        int n = pointCount;
        if (n < 2) return;
        scratch.Ensure(n);
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 0f : i / (float)(n - 1);
            scratch.points[i] = GetWorldPosition(i);
            scratch.widths[i] = WidthAt(t);
            scratch.colors[i] = ColorAt(t);
        }
        strip.Append(scratch.points.AsSpan(0, n), scratch.widths.AsSpan(0, n), scratch.colors.AsSpan(0, n), loop,
            numCapVertices, numCornerVertices, alignment == LineAlignment.View ? eye : null, transform.forward * -1f);
    }
}
