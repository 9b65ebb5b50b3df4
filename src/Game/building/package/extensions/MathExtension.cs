using System.Numerics;
using Engine;

namespace Trellmark.Features.Runtime.Extensions;

/// <summary>Box and vector maths of the building package.</summary>
public static class MathExtension
{
    /// <summary>
    /// The world box of a box in the transform's local space. With <paramref name="ignoreRotation"/> the box keeps its
    /// local size times the local scale, centred on the local centre taken to world space.
    /// </summary>
    public static Bounds GetWorldBounds(Transform transform, Bounds localBounds, bool ignoreRotation = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (ignoreRotation)
            return new Bounds(transform.TransformPoint(localBounds.center), localBounds.size * transform.localScale);

        var c = localBounds.center;
        var e = localBounds.extents;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = c + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            var w = transform.TransformPoint(corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    /// <summary>
    /// The box of the target's mesh renderers (active children included), measured unrotated and at scale one,
    /// with its centre relative to the target's position.
    /// </summary>
    public static Bounds GetBounds(GameObject target, Renderer[]? excludeRenders)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = target.transform;
        var rotation = t.rotation;
        var scale = t.localScale;
        t.rotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        var box = new Bounds(t.position, Vector3.Zero);
        foreach (var r in target.GetComponentsInChildren<MeshRenderer>())
        {
            if (excludeRenders != null && Array.IndexOf(excludeRenders, r) >= 0) continue;
            box.Encapsulate(r.bounds);
        }
        t.rotation = rotation;
        t.localScale = scale;
        return new Bounds(box.center - t.position, box.size);
    }

    /// <summary>Each component rounded to the nearest multiple of the grid size (halves to the even neighbour).</summary>
    public static Vector3 Grid(float gridSize, Vector3 position) => new(
        MathF.Round(position.X / gridSize, MidpointRounding.ToEven) * gridSize,
        MathF.Round(position.Y / gridSize, MidpointRounding.ToEven) * gridSize,
        MathF.Round(position.Z / gridSize, MidpointRounding.ToEven) * gridSize);

    /// <summary>Per component: <paramref name="min"/> below it, else the smaller of value and max; min wins when above max.</summary>
    public static Vector3 Clamp(Vector3 value, Vector3 min, Vector3 max) =>
        new(Clamp(value.X, min.X, max.X), Clamp(value.Y, min.Y, max.Y), Clamp(value.Z, min.Z, max.Z));

    static float Clamp(float v, float min, float max) => v < min ? min : MathF.Min(v, max);

    /// <summary>A random integer id; collisions are possible and not checked.</summary>
    public static int GetUniqueID()
    {
        // The GUID's bytes come from a source seeded the same in every run, so group names and ids repeat from run to run.
        Span<byte> bytes = stackalloc byte[16];
        s_Ids.NextBytes(bytes);
        return StableStringHash(new Guid(bytes).ToString());
    }

    static Random s_Ids = new(IdSeed);
    const int IdSeed = 0x51D5;

    static MathExtension() => Engine.Runtime.RegisterReset(static () => s_Ids = new Random(IdSeed));

    // The runtime's string hash is randomised per process; this one is the same in every run.
    static int StableStringHash(string s)
    {
        unchecked
        {
            int h = 5381;
            foreach (var ch in s) h = (h << 5) + h ^ ch;
            return h;
        }
    }
}
