/*
 * Build runs once per camera view: it empties the last result, filters and sorts the running
 * systems through entries, then has Append write their particles into batches that Next hands out.
 * The result stays in batches and particleCount until the next Build or Clear. Batch objects live
 * on in pool, so a reader must not hold on to one across builds.
 */
using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// What one camera draws of the particles, before the GPU: the visible systems sorted farthest first, their live
/// particles turned into camera-facing quads, and neighbours of one material joined into one batch. Systems whose
/// particles lie wholly outside the view are left out. Reuses its buffers: allocates only when a batch outgrows
/// its largest size so far.
/// </summary>
internal sealed class ParticleDrawList
{
    struct Entry
    {
        public ParticleSystem system;
        public Material material;
        public float distance;
    }

    /// <summary>
    /// Holds the first batches.Count items of pool, in draw order.
    /// </summary>
    public readonly List<ParticleBatch> batches = new();
    readonly List<ParticleBatch> pool = new();
    readonly List<Entry> entries = new();
    /// <summary>
    /// Compares squared distances, which order the same as true ones; the sort is unstable, so
    /// equal distances may land either way round.
    /// </summary>
    static readonly Comparison<Entry> farFirst = (a, b) => b.distance.CompareTo(a.distance);

    public int particleCount { get; private set; }

    public void Build(Camera cam, Matrix4x4 view, float aspect)
    {
        // Comes before the early return, so a scene without systems leaves an empty list, not the
        // previous one.
        Clear();
        var effects = EffectsSystem.Current;
        if (effects is null || effects.systems.Count == 0) return;
        var frustum = new ViewFrustum(cam, view, aspect);
        var eye = cam.transform.position;
        int mask = cam.cullingMask;
        foreach (var ps in effects.systems)
        {
            if (!EngineObject.IsAlive(ps) || !ps.isActiveAndEnabled || ps.Count == 0) continue;
            if ((mask & (1 << ps.gameObject.layer)) == 0) continue;
            var r = ps.particleRenderer;
            if (r is null || !r.enabled) continue;
            var b = ps.bounds;
            if (!frustum.MayContain(b)) continue;
            var mat = r.sharedMaterial;
            entries.Add(new Entry
            {
                system = ps,
                material = EngineObject.IsAlive(mat) ? mat! : Material.Default,
                distance = Vector3.DistanceSquared(eye, b.center),
            });
        }
        if (entries.Count > 1) entries.Sort(farFirst);

        var rot = cam.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        ParticleBatch? current = null;
        foreach (var e in entries)
        {
            // Only neighbours merge, to keep the back-to-front order: materials A, A, B, A give
            // three batches.
            if (current is null || !ReferenceEquals(current.material, e.material)) current = Next(e.material);
            current.systems++;
            Append(current, e.system, right, up, forward);
        }
        // Drops the references to systems and materials while keeping the list's capacity.
        entries.Clear();
    }

    void Append(ParticleBatch batch, ParticleSystem ps, Vector3 right, Vector3 up, Vector3 forward)
    {
        var m = ps.SimulationMatrix();
        bool local = ps.IsLocal;
        // World-space particles had their size scaled at birth, so scaling here would count it
        // twice.
        float scale = local ? ParticleSystem.SizeScale(m) : 1f;
        int n = ps.Count;
        for (int i = 0; i < n; i++)
        {
            ps.Look(i, out var colour, out float size);
            batch.Add(ps.WorldPosition(i, in m, local), right, up, forward, size * scale, colour);
        }
        particleCount += n;
    }

    ParticleBatch Next(Material material)
    {
        ParticleBatch b;
        // With two batches in use, the next is pool[2], created only if the pool has no third.
        if (batches.Count < pool.Count) b = pool[batches.Count];
        else { b = new ParticleBatch(); pool.Add(b); }
        b.Reset(material);
        batches.Add(b);
        return b;
    }

    public void Clear()
    {
        batches.Clear();
        entries.Clear();
        particleCount = 0;
    }
}
