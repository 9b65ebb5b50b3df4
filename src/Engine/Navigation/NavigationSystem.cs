using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Keeps the surfaces, obstacles and agents of the running game. At the start of a frame it swaps in finished mesh
/// updates; after the frame's updates it turns obstacle changes into region updates and moves the agents.
/// </summary>
internal sealed class NavigationSystem : EngineSystem
{
    internal static NavigationSystem Current => Runtime.GetOrAddSystem<NavigationSystem>();

    internal readonly List<NavMeshSurface> Surfaces = new();
    internal readonly List<NavMeshObstacle> Obstacles = new();
    internal readonly List<NavMeshAgent> Agents = new();

    public override int Order => 50;

    public void Add(NavMeshSurface s) { if (!Surfaces.Contains(s)) Surfaces.Add(s); }
    public void Remove(NavMeshSurface s) => Surfaces.Remove(s);
    public void Add(NavMeshObstacle o) { if (!Obstacles.Contains(o)) Obstacles.Add(o); }
    public void Remove(NavMeshObstacle o) => Obstacles.Remove(o);
    public void Add(NavMeshAgent a) { if (!Agents.Contains(a)) Agents.Add(a); }
    public void Remove(NavMeshAgent a) => Agents.Remove(a);

    /// <summary>
    /// Fixed-step runs swap every update in at the very next frame (waiting for its worker if need be), so they repeat
    /// exactly; a real-time run swaps it in at the first frame boundary after it is done.
    /// </summary>
    static bool Deterministic => Runtime.Options.FixedFrameSeconds is not null;

    public override void EarlyUpdate()
    {
        for (int i = 0; i < Surfaces.Count; i++) Surfaces[i].FinishUpdates(Deterministic);
    }

    public override void PostUpdate()
    {
        float now = Time.time;
        for (int i = 0; i < Obstacles.Count; i++) Obstacles[i].Watch(now);
        NavMeshAgent.Step(Agents, Time.deltaTime);
    }

    public override void Shutdown()
    {
        Surfaces.Clear(); Obstacles.Clear(); Agents.Clear();
    }

    /// <summary>An obstacle's carved area changed: update that region of every surface.</summary>
    internal void CarveChanged(Bounds region)
    {
        for (int i = 0; i < Surfaces.Count; i++)
            if (Surfaces[i].navMeshData is not null) Surfaces[i].UpdateNavMesh(region);
    }

    /// <summary>The surface whose mesh has a point nearest to <paramref name="p"/> within the radius.</summary>
    internal NavMeshSurface? SurfaceNear(Vector3 p, float radius, out int poly, out Vector3 nearest)
    {
        NavMeshSurface? best = null;
        poly = -1;
        nearest = p;
        float bestDistance = float.MaxValue;
        foreach (var s in Surfaces)
        {
            var d = s.navMeshData;
            if (d is null || !d.FindNearest(p, radius, out int i, out var q)) continue;
            float dist = Vector3.DistanceSquared(p, q);
            if (dist < bestDistance) { bestDistance = dist; best = s; poly = i; nearest = q; }
        }
        return best;
    }

    /// <summary>The geometry a surface bakes from, optionally only what lies in an area (main thread).</summary>
    internal NavGeometry Snapshot(NavMeshSurface surface, Bounds? area)
    {
        var g = new NavGeometry();
        int mask = surface.layerMask;
        var world = PhysicsScene.For(surface.gameObject);
        foreach (var c in EngineObject.FindObjectsByType<Collider>())
        {
            if (!c.isActiveAndEnabled || c.isTrigger) continue;
            // A scene with a world of its own (a placing test, a preview) is not ground the surface's agents walk on.
            if (PhysicsScene.For(c.gameObject) != world) continue;
            if ((mask & (1 << c.gameObject.layer)) == 0) continue;
            var body = c.attachedRigidbody;
            if (body is not null && !body.isKinematic) continue;
            if (area is { } a && c.bounds.size != Vector3.Zero && !c.bounds.Intersects(a)) continue;
            AddCollider(g, c);
        }
        foreach (var o in Obstacles) o.AddCarve(g, area is null);
        return g;
    }

    static void AddCollider(NavGeometry g, Collider c)
    {
        var t = c.transform;
        var scale = Vector3.Abs(t.lossyScale);
        switch (c)
        {
            case BoxCollider box:
                g.AddBox(t.localToWorldMatrix, box.center, box.size);
                break;
            case SphereCollider sphere:
                g.AddSphere(t.TransformPoint(sphere.center), sphere.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                break;
            case CapsuleCollider capsule:
            {
                int d = capsule.direction;
                float along = d == 0 ? scale.X : d == 1 ? scale.Y : scale.Z;
                float across = d == 0 ? MathF.Max(scale.Y, scale.Z) : d == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
                float r = capsule.radius * across;
                float half = MathF.Max(capsule.height * along * 0.5f - r, 0f);
                var axis = d == 0 ? Vector3.UnitX : d == 1 ? Vector3.UnitY : Vector3.UnitZ;
                var center = t.TransformPoint(capsule.center);
                var dir = Vector3.Normalize(Vector3.Transform(axis, t.rotation));
                g.AddCapsule(center - dir * half, center + dir * half, r);
                break;
            }
            case MeshCollider mesh:
                g.AddMesh(t.localToWorldMatrix, mesh.vertices, mesh.triangles, mesh.convex);
                break;
            default:
            {
                var b = c.bounds;
                g.AddBox(Matrix4x4.Identity, b.center, b.size);
                break;
            }
        }
    }
}
