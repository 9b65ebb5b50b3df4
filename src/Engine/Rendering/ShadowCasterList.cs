using System.Numerics;

namespace Engine;

/// <summary>
/// What the sun's shadow map holds for one camera, before the GPU: the light's box fitted around the part of the
/// camera's view the map covers (out to <see cref="QualitySettings.shadowDistance"/>, reaching back towards the sun
/// for casters outside the view), and the opaque renderers inside it batched by mesh and winding. Empty when the
/// quality level or the light turns shadows off.
/// </summary>
internal sealed class ShadowCasterList
{
    public readonly List<DrawBatch> batches = new();
    readonly List<DrawBatch> pool = new();
    readonly Dictionary<(Mesh, bool), DrawBatch> lookup = new();

    /// <summary>World to light space (rotation only) and light space to clip space, in row-vector form.</summary>
    public Matrix4x4 lightView, lightProjection;
    public int mapSize;
    public LightShadows mode;
    public int casterCount;
    /// <summary>Side of one map texel in metres, and the depth the map spans from its near to its far plane.</summary>
    public float texelWorld, depthRange;

    public Matrix4x4 lightViewProjection => lightView * lightProjection;

    // How far behind the view's slice casters may stand and still throw a shadow into it.
    const float CasterReach = 40f;

    public bool Build(Camera cam, float aspect)
    {
        Clear();
        var light = Light.main;
        mapSize = QualitySettings.shadowMapSize;
        if (light is null || light.shadows == LightShadows.None || mapSize <= 0) return false;
        mode = light.shadows;
        Fit(cam, aspect, light.transform.rotation);

        var renderers = RenderRegistry.renderers;
        for (int k = 0; k < renderers.Count; k++)
        {
            var r = renderers[k];
            if (!r.isActiveAndEnabled) continue;
            var mesh = r.DrawnMesh;
            if (mesh is null || !Opaque(r)) continue;
            var model = r.transform.localToWorldMatrix;
            if (!InBox(RenderMath.TransformBounds(mesh.bounds, model))) continue;
            bool mirrored = model.GetDeterminant() < 0f;
            if (!lookup.TryGetValue((mesh, mirrored), out var batch))
            {
                if (batches.Count < pool.Count) batch = pool[batches.Count];
                else { batch = new DrawBatch(); pool.Add(batch); }
                batch.Reset(mesh, null, false, mirrored, Color.black);
                batches.Add(batch);
                lookup.Add((mesh, mirrored), batch);
            }
            batch.Add(r, model, Color.white);
            casterCount++;
        }
        return true;
    }

    static bool Opaque(Renderer r)
    {
        var slots = r.MaterialSlots;
        if (slots.Length == 0) return true;
        foreach (var m in slots)
            if (!EngineObject.IsAlive(m) || !m!.isTransparent) return true;
        return false;
    }

    float cx, cy, half, zNear, zFar;

    void Fit(Camera cam, float aspect, Quaternion lightRotation)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(lightRotation), out lightView);
        float near = cam.nearClipPlane, far = MathF.Min(cam.farClipPlane, QualitySettings.shadowDistance);
        var camRot = cam.transform.rotation;
        var camPos = cam.transform.position;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            float z = (i & 4) == 0 ? near : far;
            float hy = cam.orthographic ? cam.orthographicSize : z * MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
            float hx = hy * aspect;
            var local = new Vector3((i & 1) == 0 ? -hx : hx, (i & 2) == 0 ? -hy : hy, z);
            var world = camPos + Vector3.Transform(local, camRot);
            var p = Vector3.Transform(world, lightView);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        half = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f + 0.5f;
        // Whole texels: the map then slides in steps as the camera moves, and shadow edges do not crawl.
        float texel = 2f * half / Math.Max(1, mapSize);
        cx = MathF.Floor((min.X + max.X) * 0.5f / texel) * texel;
        cy = MathF.Floor((min.Y + max.Y) * 0.5f / texel) * texel;
        zNear = min.Z - CasterReach;
        zFar = max.Z;
        float depth = zFar - zNear;
        texelWorld = texel;
        depthRange = depth;
        lightProjection = new Matrix4x4(
            1f / half, 0f, 0f, 0f,
            0f, 1f / half, 0f, 0f,
            0f, 0f, 2f / depth, 0f,
            -cx / half, -cy / half, -2f * zNear / depth - 1f, 1f);
    }

    bool InBox(Bounds b)
    {
        var c = Vector3.Transform(b.center, lightView);
        float r = b.extents.Length();
        return MathF.Abs(c.X - cx) <= half + r && MathF.Abs(c.Y - cy) <= half + r && c.Z + r >= zNear && c.Z - r <= zFar;
    }

    public void Clear()
    {
        foreach (var b in batches) b.Clear();
        batches.Clear();
        lookup.Clear();
        casterCount = 0;
        mode = LightShadows.None;
    }
}
