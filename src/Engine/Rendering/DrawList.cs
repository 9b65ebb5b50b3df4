using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// What one camera draws, before anything reaches the GPU: the visible opaque renderers grouped into
/// <see cref="DrawBatch"/>es in the order they were first met, and the transparent ones, farthest first.
/// Built anew every frame from the live materials, so a colour changed at run time shows in the next frame.
/// Reuses its buffers: building allocates only when a batch outgrows its largest size so far.
/// </summary>
internal sealed class DrawList
{
    internal struct TransparentDraw
    {
        public Renderer renderer;
        public Mesh mesh;
        public Material material;
        public Matrix4x4 model;
        public float distance;
    }

    readonly struct BatchKey(Mesh mesh, Texture? texture, bool unlit, bool mirrored, Color emission) : IEquatable<BatchKey>
    {
        readonly Mesh mesh = mesh;
        readonly Texture? texture = texture;
        readonly bool unlit = unlit, mirrored = mirrored;
        readonly Color emission = emission;

        public bool Equals(BatchKey o) =>
            ReferenceEquals(mesh, o.mesh) && ReferenceEquals(texture, o.texture) && unlit == o.unlit && mirrored == o.mirrored
            && emission.Equals(o.emission);

        public override bool Equals(object? obj) => obj is BatchKey k && Equals(k);

        public override int GetHashCode() =>
            RuntimeHelpers.GetHashCode(mesh) * 31 + (texture is null ? 0 : RuntimeHelpers.GetHashCode(texture)) * 4
            + (unlit ? 2 : 0) + (mirrored ? 1 : 0);
    }

    public readonly List<DrawBatch> opaque = new();
    public readonly List<TransparentDraw> transparent = new();
    readonly List<DrawBatch> pool = new();
    readonly Dictionary<BatchKey, DrawBatch> lookup = new();
    static readonly Comparison<TransparentDraw> farFirst = (a, b) => b.distance.CompareTo(a.distance);

    public void Build(Camera cam, Matrix4x4 view, float aspect)
    {
        Clear();
        int mask = cam.cullingMask;
        var frustum = new ViewFrustum(cam, view, aspect);
        var camPos = cam.transform.position;
        var fallback = Material.Default;
        // Neighbours in the registry mostly share a batch; remembering the last one skips most lookups.
        DrawBatch? last = null;
        BatchKey lastKey = default;
        var renderers = RenderRegistry.renderers;
        for (int k = 0; k < renderers.Count; k++)
        {
            var r = renderers[k];
            if (!r.isActiveAndEnabled || (mask & (1 << r.gameObject.layer)) == 0) continue;
            var mesh = r.DrawnMesh;
            if (mesh is null) continue;
            var model = r.transform.localToWorldMatrix;
            if (!frustum.MayContain(RenderMath.TransformBounds(mesh.bounds, model))) continue;
            // A mirroring scale turns the winding inside out, so it needs the other face culled.
            bool mirrored = Determinant3(model) < 0f;
            var slots = r.MaterialSlots;
            int n = Math.Max(1, slots.Length);
            for (int s = 0; s < n; s++)
            {
                var mat = s < slots.Length && EngineObject.IsAlive(slots[s]) ? slots[s]! : fallback;
                if (mat.isTransparent)
                {
                    transparent.Add(new TransparentDraw
                    {
                        renderer = r, mesh = mesh, material = mat, model = model,
                        distance = Vector3.DistanceSquared(camPos, model.Translation),
                    });
                    continue;
                }
                var tex = EngineObject.IsAlive(mat.mainTexture) ? mat.mainTexture : null;
                var key = new BatchKey(mesh, tex, mat.shader == MaterialShader.Unlit, mirrored, mat.emissionColor);
                if (last is null || !key.Equals(lastKey))
                {
                    last = Find(key, mesh, tex, mat.shader == MaterialShader.Unlit, mirrored, mat.emissionColor);
                    lastKey = key;
                }
                last.Add(r, model, mat.color);
            }
        }
        if (transparent.Count > 1) transparent.Sort(farFirst);
    }

    DrawBatch Find(BatchKey key, Mesh mesh, Texture? tex, bool unlit, bool mirrored, Color emission)
    {
        if (lookup.TryGetValue(key, out var b)) return b;
        if (opaque.Count < pool.Count) b = pool[opaque.Count];
        else { b = new DrawBatch(); pool.Add(b); }
        b.Reset(mesh, tex, unlit, mirrored, emission);
        opaque.Add(b);
        lookup.Add(key, b);
        return b;
    }

    public void Clear()
    {
        foreach (var b in opaque) b.Clear();
        opaque.Clear();
        lookup.Clear();
        transparent.Clear();
    }

    public int opaqueInstanceCount
    {
        get
        {
            int n = 0;
            foreach (var b in opaque) n += b.count;
            return n;
        }
    }

    static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
        - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
        + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}
