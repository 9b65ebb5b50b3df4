using System.Numerics;
using Engine;
using Keldra.Core;
using Trellmark.Features.Runtime.Extensions;

/// <summary>
/// Regions of the level that must stay free of building parts: closed outlines raised into prisms, split into convex
/// pieces whose colliders live in a physics scene of their own that nothing steps, so they only answer the placing test.
/// </summary>
public class RestrictedAreaManager : AbstractSingleton<RestrictedAreaManager>
{
    /// <summary>One closed outline and what is built from it.</summary>
    [Serializable]
    public class Path
    {
        public List<Vector3> points = new();
        public List<Vector3> splinePoints = new();
        public Mesh? mesh;
        public MeshFilter? filter;
        public MeshRenderer? renderer;
        public List<Mesh> collidersMeshes = new();
        public List<MeshCollider> colliders = new();
        public List<Bounds> bounds = new();
        public Bounds mainBounds;

        /// <summary>Whether the box collider, placed at the pose, penetrates one of the pieces.</summary>
        public bool Intersects(BoxCollider collider, Vector3 position, Quaternion rotation)
        {
            var box = RotatedBox(position + Vector3.Transform(collider.center, rotation), collider.size * 0.5f, rotation);
            if (!Overlaps(box, mainBounds)) return false;
            for (int i = 0; i < colliders.Count; i++)
            {
                var piece = colliders[i];
                if (piece == null) continue;
                var t = piece.transform;
                if (Physics.ComputePenetration(piece, t.position, t.rotation, collider, position, rotation, out _, out _)) return true;
            }
            return false;
        }
    }

    // Height of the prisms above their outline.
    const float PrismHeight = 50f;
    const string PhysicsSceneName = "PhysicsScene";

    public List<Path> pathes = new();
    public Material? mat;
    public LayerMask raycastLayers;
    public Path? currentPath;
    public int currentPathIndex;
    public bool spline;
    public BoxCollider? boxCollider;
    public bool log;
    public Vector3? gizmoSphere;

    PhysicsScene? areasPhysics;

    /// <summary>The never-stepped world the areas and the test box live in, once started.</summary>
    internal PhysicsScene? AreasPhysics => areasPhysics;

    protected override void Initialize()
    {
        // A scene left over from an earlier manager is reused: a second one of the name cannot be made.
        var scene = SceneManager.GetSceneByName(PhysicsSceneName) ?? SceneManager.CreateScene(PhysicsSceneName);
        areasPhysics = PhysicsScene.Create(scene);

        var test = new GameObject("TestCollider");
        boxCollider = test.AddComponent<BoxCollider>();
        SceneManager.MoveGameObjectToScene(test, scene);

        foreach (var path in pathes)
        {
            path.bounds.Clear();
            foreach (var m in path.collidersMeshes) path.bounds.Add(WorldBounds(m, path.renderer != null ? path.renderer.transform : null));
            if (path.renderer == null) continue;
            path.renderer.enabled = false;
            var go = path.renderer.gameObject;
            go.transform.SetParent(null, true);
            SceneManager.MoveGameObjectToScene(go, scene);
        }
        // Hand the colliders to their own world now rather than at the next step of the game's world.
        Physics.SyncTransforms();
    }

    /// <summary>False when the part's box (its model bounds at its scale, around its pivot, turned with it) penetrates any area.</summary>
    public bool CanPlacingBuildingPart(BuildingPart? part)
    {
        if (part == null) return true;
        var t = part.transform;
        var extents = MathExtension.GetWorldBounds(t, part.m_ModelSettings.m_ModelBounds, true).extents;
        return CanPlacingBuildingPart(t.position, t.rotation, extents);
    }

    /// <summary>False when a box of these half extents, at the pivot and rotation, penetrates any area.</summary>
    public bool CanPlacingBuildingPart(Vector3 position, Quaternion rotation, Vector3 extents)
    {
        if (boxCollider == null) return true;
        var size = extents * 2f;
        // Changing the size rebuilds the query shape; a preview keeps its size from frame to frame.
        if (boxCollider.size != size) boxCollider.size = size;
        if (boxCollider.center != Vector3.Zero) boxCollider.center = Vector3.Zero;
        for (int i = 0; i < pathes.Count; i++)
            if (pathes[i].Intersects(boxCollider, position, rotation)) return false;
        return true;
    }

    // ---- authoring ---------------------------------------------------------------------------

    public void NewPath()
    {
        pathes.Add(new Path());
        currentPathIndex = pathes.Count - 1;
        currentPath = pathes[currentPathIndex];
    }

    public void NextPath()
    {
        currentPathIndex = Wrap(currentPathIndex + 1);
        EnsureCurrentPath();
    }

    public void PrevPath()
    {
        currentPathIndex = Wrap(currentPathIndex - 1);
        EnsureCurrentPath();
    }

    public void EnsureCurrentPath()
    {
        if (currentPathIndex < 0 || currentPathIndex >= pathes.Count) currentPathIndex = 0;
        if (pathes.Count == 0)
        {
            if (log) EngineLog.Log("Create new path", this);
            pathes.Add(new Path());
        }
        currentPath = pathes[currentPathIndex];
    }

    public void DeletePath()
    {
        EnsureCurrentPath();
        var path = currentPath!;
        if (path.mesh != null) Destroy(path.mesh);
        foreach (var m in path.collidersMeshes) if (m != null) Destroy(m);
        if (path.renderer != null) Destroy(path.renderer.gameObject);
        pathes.Remove(path);
        currentPathIndex--;
        EnsureCurrentPath();
    }

    public void AddPoint(Vector3 point)
    {
        EnsureCurrentPath();
        var path = currentPath!;
        path.points.Add(point);
        if (log) EngineLog.Log("Add point " + path.points.Count, this);
        Rebuild(path);
    }

    public void RemovePoint(int pathInd, int pointInd)
    {
        if (pathInd < 0 || pathInd >= pathes.Count) return;
        var path = pathes[pathInd];
        if (pointInd < 0 || pointInd >= path.points.Count) return;
        path.points.RemoveAt(pointInd);
        Rebuild(path);
    }

    public void Replace(int pathInd, int pointInd, Vector3 newVal)
    {
        if (pathInd < 0 || pathInd >= pathes.Count) return;
        var path = pathes[pathInd];
        if (pointInd < 0 || pointInd >= path.points.Count) return;
        path.points[pointInd] = newVal;
        Rebuild(path);
        currentPathIndex = pathInd;
        currentPath = path;
    }

    /// <summary>
    /// The point of all outlines nearest to <paramref name="position"/> (the first on a tie), reported even when it lies
    /// beyond <paramref name="radius"/>; the answer is whether it lies within.
    /// </summary>
    public bool GetNearestPoint(Vector3 position, float radius, out Vector3 nearestPoint, out int pathInd, out int pointInd)
    {
        nearestPoint = Vector3.Zero;
        pathInd = -1;
        pointInd = -1;
        float best = float.PositiveInfinity;
        for (int p = 0; p < pathes.Count; p++)
        {
            var points = pathes[p].points;
            for (int i = 0; i < points.Count; i++)
            {
                float d = Vector3.Distance(position, points[i]);
                if (d >= best) continue;
                best = d;
                nearestPoint = points[i];
                pathInd = p;
                pointInd = i;
            }
        }
        return best < radius;
    }

    /// <summary>Runs the convex split of the current outline with its progress lines.</summary>
    public void Test()
    {
        EnsureCurrentPath();
        bool was = log;
        log = true;
        try { SplitToConvex(currentPath!.points, Vector3.UnitY); }
        finally { log = was; }
    }

    int Wrap(int index)
    {
        int n = pathes.Count;
        if (n == 0) return 0;
        return ((index % n) + n) % n;
    }

    void Rebuild(Path path)
    {
        if (path.points.Count >= 3)
        {
            Splines.MakeSpline(out Vector3[] smooth, path.points, 10 * path.points.Count, true);
            path.splinePoints.Clear();
            path.splinePoints.AddRange(smooth);
        }
        else path.splinePoints.Clear();
        var mesh = MakeMesh(spline && path.splinePoints.Count >= 3 ? path.splinePoints : path.points);
        MakeRenderer(path, mesh);
        MakeColliders(path);
    }

    void MakeRenderer(Path path, Mesh mesh)
    {
        if (path.renderer == null)
        {
            var go = new GameObject("Path");
            go.layer = 2;
            path.filter = go.AddComponent<MeshFilter>();
            path.renderer = go.AddComponent<MeshRenderer>();
            path.renderer.sharedMaterial = mat;
            if (areasPhysics is { } physics && physics.scene is { } scene)
            {
                // Authored after start: straight into the areas' own world, so the game's bodies never meet it.
                path.renderer.enabled = false;
                SceneManager.MoveGameObjectToScene(go, scene);
            }
            else
            {
                go.transform.SetParent(transform, false);
                // The outline is in world space, whatever the manager's own pose.
                go.transform.position = Vector3.Zero;
                go.transform.rotation = Quaternion.Identity;
            }
        }
        if (path.mesh != null && !ReferenceEquals(path.mesh, mesh)) Destroy(path.mesh);
        path.filter!.sharedMesh = mesh;
        path.mesh = mesh;
    }

    void MakeColliders(Path path)
    {
        foreach (var m in path.collidersMeshes) if (m != null) Destroy(m);
        path.collidersMeshes.Clear();

        var pieces = SplitToConvex(path.points, Vector3.UnitY);
        pieces.RemoveAll(p => p.Count <= 2);
        var host = path.renderer!.gameObject;
        for (int k = 0; k < pieces.Count; k++)
        {
            var mesh = MakeMesh(pieces[k]);
            path.collidersMeshes.Add(mesh);
            if (k >= path.colliders.Count) path.colliders.Add(host.AddComponent<MeshCollider>());
            var collider = path.colliders[k];
            collider.sharedMesh = mesh;
            collider.convex = true;
        }
        for (int k = path.colliders.Count - 1; k >= pieces.Count; k--)
        {
            if (path.colliders[k] != null) DestroyImmediate(path.colliders[k]);
            path.colliders.RemoveAt(k);
        }

        var vertices = path.mesh!.vertices;
        if (vertices.Length == 0) { path.mainBounds = default; return; }
        var sum = Vector3.Zero;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in vertices) { sum += v; min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        path.mainBounds = new Bounds { center = sum / vertices.Length, extents = (max - min) * 0.5f };
    }

    // ---- geometry ----------------------------------------------------------------------------

    /// <summary>A prism 50 up from the outline: side walls and a top cap facing out, no bottom.</summary>
    public static Mesh MakeMesh(IReadOnlyList<Vector3> points)
    {
        int n = points.Count;
        bool cw = IsClockwise(points, Vector3.UnitY);
        var vertices = new Vector3[2 * n];
        for (int k = 0; k < n; k++)
        {
            vertices[k] = points[k];
            vertices[n + k] = points[k] + Vector3.UnitY * PrismHeight;
        }
        var triangles = new List<int>(6 * n + 3 * Math.Max(0, n - 2));
        for (int k = 0; k < n; k++)
        {
            int next = (k + 1) % n;
            if (cw) triangles.AddRange(new[] { k, next, n + k, next, n + next, n + k });
            else triangles.AddRange(new[] { k, n + k, next, next, n + k, n + next });
        }
        for (int i = 0; n >= 3 && i <= n - 3; i++)
        {
            if (cw) triangles.AddRange(new[] { n, n + i + 2, n + i + 1 });
            else triangles.AddRange(new[] { n, n + i + 1, n + i + 2 });
        }
        var mesh = new Mesh { name = "Restricted Area", vertices = vertices, triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Whether the outline turns clockwise about the normal, summed over its corners.</summary>
    public static bool IsClockwise(IReadOnlyList<Vector3> points, Vector3 normal)
    {
        normal = SafeNormalize(normal);
        int n = points.Count;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var u = SafeNormalize(points[i] - points[(i + 1) % n]);
            var v = SafeNormalize(points[(i + 1) % n] - points[(i + 2) % n]);
            sum += Vector3.Dot(normal, Vector3.Cross(u, v));
        }
        return sum > 0f;
    }

    /// <summary>Positive for a turn one way about the normal, negative the other way, 0 on a straight line.</summary>
    public static float Angle(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
        => Vector3.Dot(normal, Vector3.Cross(SafeNormalize(p1 - p2), SafeNormalize(p2 - p3)));

    /// <summary>Whether the point lies inside the convex polygon or on its edge lines.</summary>
    public static bool IsPointInsideConvexPolygon(IReadOnlyList<Vector3> polygon, Vector3 point, Vector3 normal)
    {
        if (polygon.Count < 3) throw new ArgumentException("Многоугольник должен содержать хотя бы 3 точки.", nameof(polygon));
        int sign = 0;
        int n = polygon.Count;
        for (int i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            var c = Vector3.Cross(b - a, point - a);
            double s = (double)normal.X * c.X + (double)normal.Y * c.Y + (double)normal.Z * c.Z;
            if (Math.Abs(s) < 1e-10) continue;
            int current = s > 0 ? 1 : -1;
            if (sign == 0) sign = current;
            else if (current != sign) return false;
        }
        return true;
    }

    /// <summary>The outline cut into convex pieces along chords; a rest that no pass could cut stays one piece.</summary>
    public List<List<Vector3>> SplitToConvex(IReadOnlyList<Vector3> points, Vector3 normal)
    {
        var copy = new List<Vector3>(points);
        var result = new List<List<Vector3>>();
        bool cw = IsClockwise(copy, Vector3.UnitY);
        normal = SafeNormalize(normal);
        var candidate = new List<Vector3>();
        while (copy.Count > 3)
        {
            int size = copy.Count;
            int start = 0, end = 0, i = 0;
            if (log) EngineLog.Log("Split " + size + " points", this);
            Vector3 P(int index) => copy[index % size];
            while (i < size - 1)
            {
                float t1 = Angle(P(i), P(i + 1), P(i + 2), normal);
                float t2 = Angle(P(i + 1), P(i + 2), P(start), normal);
                float t3 = Angle(P(i + 2), P(start), P(start + 1), normal);
                bool convex = cw ? t1 > 0f && t2 > 0f && t3 > 0f : t1 < 0f && t2 < 0f && t3 < 0f;
                if (log) EngineLog.Log("Check " + i + " " + start + " " + t1 + " " + t2 + " " + t3 + " " + convex, this);
                if (convex)
                {
                    candidate.Clear();
                    for (int k = start; k <= i + 2; k++) candidate.Add(P(k));
                    int inside = -1;
                    for (int k = i + 3; k < size; k++)
                        if (IsPointInsideConvexPolygon(candidate, copy[k], normal)) { inside = k; break; }
                    if (inside >= 0)
                    {
                        if (log) EngineLog.Log("There are points inside polygon " + inside, this);
                        convex = false;
                    }
                    else
                    {
                        if (log) EngineLog.Log("There are no points inside polygon " + start + " " + (i + 2), this);
                        end = i + 2;
                        i++;
                        continue;
                    }
                }
                if (end - start > 1)
                {
                    if (log) EngineLog.Log("Stop at " + i, this);
                    break;
                }
                start = end = i + 1;
                i++;
            }
            if (log) EngineLog.Log("Found " + start + " " + end, this);
            var piece = new List<Vector3>();
            for (int k = start; k <= end; k++) piece.Add(P(k));
            int removed = 0;
            for (int k = end - 1; k > start; k--) { copy.RemoveAt(k); removed++; }
            result.Add(piece);
            if (log) EngineLog.Log("Add subresult " + piece.Count, this);
            if (removed == 0)
            {
                if (log) EngineLog.Log("Break", this);
                break;
            }
        }
        if (log) EngineLog.Log("Add last? " + copy.Count, this);
        if (copy.Count >= 3) result.Add(copy);
        else if (log) EngineLog.Log("Skip last " + copy.Count, this);
        return result;
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length <= 0.00001f ? Vector3.Zero : v / length;
    }

    static Bounds RotatedBox(Vector3 center, Vector3 extents, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds { center = center, extents = e };
    }

    // Touching counts as overlapping.
    static bool Overlaps(Bounds a, Bounds b)
        => a.min.X <= b.max.X && a.max.X >= b.min.X
        && a.min.Y <= b.max.Y && a.max.Y >= b.min.Y
        && a.min.Z <= b.max.Z && a.max.Z >= b.min.Z;

    static Bounds WorldBounds(Mesh mesh, Transform? frame)
    {
        var vertices = mesh.vertices;
        if (vertices.Length == 0) return default;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in vertices)
        {
            var w = frame is null ? v : frame.TransformPoint(v);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }
}
