using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Engine;

/// <summary>
/// Draws cameras with raylib. The world stays left-handed on the GPU: our projection maps camera +Z into the screen,
/// so front faces (clockwise seen from outside) arrive clockwise on screen and the pass culls GL's front faces.
/// </summary>
static unsafe class Renderer3D
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit == 1) { finalColor = albedo; return; }
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            finalColor = vec4(albedo.rgb * (ambient + lightColor * diffuse), albedo.a);
        }
        """;

    static bool loaded;
    static Shader shader;
    static RlMaterial material;
    static uint defaultTextureId;
    static int locLightDir, locLightColor, locAmbient, locUnlit;
    static int lastUnlit = -1;

    struct DrawItem { public Renderer renderer; public Mesh mesh; public Material material; public float distance; }
    static readonly List<DrawItem> transparent = new();
    static readonly List<Camera> order = new();
    static readonly Comparison<Camera> byDepth = (a, b) => a.depth.CompareTo(b.depth);
    static readonly Comparison<DrawItem> farFirst = (a, b) => b.distance.CompareTo(a.distance);

    static void EnsureLoaded()
    {
        if (loaded) return;
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        defaultTextureId = Rlgl.GetTextureIdDefault();
        loaded = true;
    }

    internal static void Unload()
    {
        if (!loaded) return;
        if (RenderResources.GpuReady)
        {
            Raylib.UnloadShader(shader);
            // The default material's maps array is raylib's; the shader was ours and is already gone.
            Raylib.MemFree(material.Maps);
        }
        loaded = false;
        lastUnlit = -1;
    }

    /// <summary>All enabled cameras, in depth order, then the debug shapes with the main camera.</summary>
    public static void RenderFrame()
    {
        RenderStats.BeginFrame();
        if (!RenderResources.GpuReady) return;
        EnsureLoaded();
        order.Clear();
        foreach (var c in RenderRegistry.cameras) if (c.isActiveAndEnabled) order.Add(c);
        InsertionSort(order);
        if (order.Count == 0) Raylib.ClearBackground(RlColor.Black);
        Camera? lastScreen = null;
        foreach (var cam in order)
        {
            DrawCamera(cam, cam.targetTexture, cam.pixelWidth, cam.pixelHeight);
            if (!IsAlive(cam.targetTexture)) lastScreen = cam;
        }
        var debugCam = Camera.main is { targetTexture: null } m ? m : lastScreen;
        if (debugCam is not null && DebugDraw.Shapes.Count > 0) DrawDebug(debugCam);
        order.Clear();
    }

    static bool IsAlive(EngineObject? o) => EngineObject.IsAlive(o);

    // Stable and allocation-free for the handful of cameras a scene has.
    static void InsertionSort(List<Camera> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && byDepth(list[j], x) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    /// <summary>Draws one camera now, outside the frame's own pass (a thumbnail, <see cref="Camera.Render"/>).</summary>
    public static void RenderNow(Camera cam)
    {
        if (!RenderResources.GpuReady) return;
        EnsureLoaded();
        DrawCamera(cam, cam.targetTexture, cam.pixelWidth, cam.pixelHeight);
    }

    /// <summary>Draws a camera into an explicit target of w x h pixels.</summary>
    internal static void RenderInto(Camera cam, RenderTexture target)
    {
        if (!RenderResources.GpuReady) return;
        EnsureLoaded();
        DrawCamera(cam, target, target.width, target.height);
    }

    static void DrawCamera(Camera cam, RenderTexture? target, int w, int h)
    {
        bool toTexture = IsAlive(target);
        if (toTexture) Raylib.BeginTextureMode(RenderResources.GetTarget(target!));
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Camera.current = cam;
        try
        {
            Clear(cam, w, h);
            Rlgl.DrawRenderBatchActive();
            var view = cam.worldToCameraMatrix;
            var proj = cam.ProjectionFor((float)w / Math.Max(1, h));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0); // cull GL front faces: see the class comment
            SetLighting();
            RenderStats.setPassCalls++;
            var camPos = cam.transform.position;
            transparent.Clear();
            int mask = cam.cullingMask;
            var frustum = new ViewFrustum(cam, view, (float)w / Math.Max(1, h));
            foreach (var r in RenderRegistry.renderers)
            {
                if (!r.isActiveAndEnabled || (mask & (1 << r.gameObject.layer)) == 0) continue;
                var mesh = r.DrawnMesh;
                if (mesh is null) continue;
                var model = r.transform.localToWorldMatrix;
                if (!frustum.MayContain(RenderMath.TransformBounds(mesh.bounds, model))) continue;
                var slots = r.MaterialSlots;
                int n = Math.Max(1, slots.Length);
                for (int s = 0; s < n; s++)
                {
                    var mat = s < slots.Length && IsAlive(slots[s]) ? slots[s]! : Material.Default;
                    if (mat.isTransparent)
                        transparent.Add(new DrawItem { renderer = r, mesh = mesh, material = mat, distance = Vector3.DistanceSquared(camPos, r.transform.position) });
                    else
                        Draw(mesh, mat, model);
                }
            }
            if (transparent.Count > 0)
            {
                transparent.Sort(farFirst);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                foreach (var item in transparent) Draw(item.mesh, item.material, item.renderer.transform.localToWorldMatrix);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                transparent.Clear();
            }
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
            Camera.current = null;
            if (toTexture) Raylib.EndTextureMode();
        }
    }

    static void Clear(Camera cam, int w, int h)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(cam.backgroundColor));
                break;
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToRl(cam.backgroundColor));
                // A plain sky: light near the horizon, the background colour overhead.
                var top = cam.backgroundColor;
                var bottom = Color.Lerp(top, Color.white, 0.55f);
                Raylib.DrawRectangleGradientV(0, 0, w, h, ToRl(top), ToRl(bottom));
                Rlgl.DrawRenderBatchActive();
                ClearDepth();
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                ClearDepth();
                break;
        }
    }

    const uint GL_DEPTH_BUFFER_BIT = 0x100;
    [DllImport("libGL.so.1", EntryPoint = "glClear")] static extern void GlClearLinux(uint mask);
    [DllImport("opengl32", EntryPoint = "glClear")] static extern void GlClearWindows(uint mask);

    static void ClearDepth()
    {
        try
        {
            if (OperatingSystem.IsWindows()) GlClearWindows(GL_DEPTH_BUFFER_BIT);
            else GlClearLinux(GL_DEPTH_BUFFER_BIT);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    static void SetLighting()
    {
        var light = Light.main;
        Vector3 dir = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)) : light.transform.forward;
        var lc = light is null ? new Color(0, 0, 0) : light.color * light.intensity;
        var amb = RenderSettings.ambientLight;
        Raylib.SetShaderValue(shader, locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, new Vector3(lc.r, lc.g, lc.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
    }

    static void Draw(Mesh mesh, Material mat, Matrix4x4 model)
    {
        if (!RenderResources.TryGetMesh(mesh, out var rl)) return;
        int unlit = mat.shader == MaterialShader.Unlit ? 1 : 0;
        if (unlit != lastUnlit)
        {
            Raylib.SetShaderValue(shader, locUnlit, unlit, ShaderUniformDataType.Int);
            lastUnlit = unlit;
            RenderStats.setPassCalls++;
        }
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRl(mat.color);
        if (mat.mainTexture is { } tex && IsAlive(tex) && RenderResources.TryGetTexture(tex, out var t)) map->Texture = t;
        else map->Texture = new Raylib_cs.Texture2D { Id = defaultTextureId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // A mirroring scale turns the winding inside out.
        bool mirrored = model.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(1);
        Raylib.DrawMesh(rl, material, Matrix4x4.Transpose(model));
        if (mirrored) Rlgl.SetCullFace(0);
        RenderStats.drawCalls++;
        RenderStats.vertices += mesh.vertexCount;
        RenderStats.triangles += mesh.triangleCount;
    }

    static void DrawDebug(Camera cam)
    {
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionFor(cam.aspect)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        foreach (var s in DebugDraw.Shapes)
        {
            var c = ToRl(s.Color);
            switch (s.Kind)
            {
                case DebugDraw.ShapeKind.Line:
                    Raylib.DrawLine3D(s.A, s.B, c);
                    break;
                case DebugDraw.ShapeKind.WireBox:
                    WireBox(s.A, s.B * 0.5f, s.Rotation, c);
                    break;
                case DebugDraw.ShapeKind.WireSphere:
                    Circle(s.A, Vector3.UnitX, Vector3.UnitY, s.Radius, c);
                    Circle(s.A, Vector3.UnitY, Vector3.UnitZ, s.Radius, c);
                    Circle(s.A, Vector3.UnitZ, Vector3.UnitX, s.Radius, c);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    static void WireBox(Vector3 center, Vector3 half, Quaternion rot, RlColor c)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            p[i] = center + Vector3.Transform(local, rot);
        }
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Raylib.DrawLine3D(p[i], p[i | bit], c);
    }

    static void Circle(Vector3 center, Vector3 a, Vector3 b, float r, RlColor c)
    {
        const int segments = 32;
        var prev = center + a * r;
        for (int i = 1; i <= segments; i++)
        {
            float t = i * MathF.Tau / segments;
            var next = center + (a * MathF.Cos(t) + b * MathF.Sin(t)) * r;
            Raylib.DrawLine3D(prev, next, c);
            prev = next;
        }
    }

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
