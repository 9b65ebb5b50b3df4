/*
 * Renders the enabled cameras in depth order, then the debug shapes. RenderFrame, RenderNow and
 * RenderInto check that the GPU is ready, load the shaders on first use and end in DrawCamera.
 * That method draws the shadow map, clears, sets matrices and lights, then draws opaque batches,
 * unblended lines, world UI, transparent items, blended lines and particles. Draw and DrawSingle
 * go through Prepare, which skips uniforms whose value has not changed. Lists, light arrays and
 * programs are static and shared, so one camera must be finished before another begins.
 */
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
static unsafe partial class Renderer3D
{
    /// <summary>
    /// One shader with its material, its uniform locations and the values last sent to it. A
    /// location is -1 when the linked shader has no such uniform.
    /// </summary>
    sealed class Program
    {
        public Raylib_cs.Shader shader;
        public RlMaterial material;
        public int locLightDir, locLightColor, locAmbient, locUnlit, locEmission;
        public int locShadowMode, locShadowTexel, locShadowBias, locShadowNormalOffset, locLightVP, locLightCount, locLightPos, locLightCol, locLightAxis;
        /// <summary>
        /// Prepare sends only 0 or 1, so -1 differs from both and forces the first upload; the
        /// negative emission below does the same.
        /// </summary>
        public int lastUnlit = -1;
        public Color lastEmission = new(-1f, -1f, -1f);
    }

    static bool loaded;
    /// <summary>
    /// The first two draw the scene, the depth pair draws casters into the shadow map.
    /// </summary>
    static readonly Program single = new(), instanced = new(), depthSingle = new(), depthInstanced = new();
    // False when the instanced program could not be built; batches are then drawn one object at a time.
    static bool instancing;
    /// <summary>Off draws every object on its own (the drawing benchmark compares both).</summary>
    internal static bool allowInstancing = true;
    static uint defaultTextureId;

    static readonly DrawList drawList = new();
    static readonly List<Camera> order = new();
    /// <summary>
    /// Ascending, so a camera with a higher depth draws later and lands on top.
    /// </summary>
    static readonly Comparison<Camera> byDepth = (a, b) => a.depth.CompareTo(b.depth);

    /// <summary>
    /// Needs a live graphics context, which the callers check through GpuReady first.
    /// </summary>
    static void EnsureLoaded()
    {
        if (loaded) return;
        Load(single, SceneShaders.Single, SceneShaders.Fragment);
        Load(instanced, SceneShaders.Instanced, SceneShaders.Fragment);
        Load(depthSingle, SceneShaders.Single, SceneShaders.DepthFragment);
        Load(depthInstanced, SceneShaders.Instanced, SceneShaders.DepthFragment);
        int instanceLoc = Raylib.GetShaderLocationAttrib(instanced.shader, "instanceTransform");
        int depthInstanceLoc = Raylib.GetShaderLocationAttrib(depthInstanced.shader, "instanceTransform");
        // raylib hands back its default shader when a build fails, so the id is compared with
        // that. Both instanced programs must offer the attribute, because the one flag steers the
        // scene and the shadow pass alike.
        instancing = instanced.shader.Id != Rlgl.GetShaderIdDefault() && instanceLoc >= 0 && depthInstanceLoc >= 0;
        if (instancing)
        {
            // DrawMeshInstanced reads the attribute location for the per-instance matrices from
            // this slot.
            instanced.shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanceLoc;
            depthInstanced.shader.Locs[(int)ShaderLocationIndex.MatrixModel] = depthInstanceLoc;
        }
        else EngineLog.LogWarning("The instanced scene shader did not build; objects are drawn one by one");
        defaultTextureId = Rlgl.GetTextureIdDefault();
        loaded = true;
    }

    static void Load(Program p, string vertexShader, string fragmentShader)
    {
        p.shader = Raylib.LoadShaderFromMemory(vertexShader, fragmentShader);
        p.locLightDir = Raylib.GetShaderLocation(p.shader, "lightDir");
        p.locLightColor = Raylib.GetShaderLocation(p.shader, "lightColor");
        p.locAmbient = Raylib.GetShaderLocation(p.shader, "ambient");
        p.locUnlit = Raylib.GetShaderLocation(p.shader, "unlit");
        p.locEmission = Raylib.GetShaderLocation(p.shader, "emission");
        p.locShadowMode = Raylib.GetShaderLocation(p.shader, "shadowMode");
        p.locShadowTexel = Raylib.GetShaderLocation(p.shader, "shadowTexel");
        p.locShadowBias = Raylib.GetShaderLocation(p.shader, "shadowBias");
        p.locShadowNormalOffset = Raylib.GetShaderLocation(p.shader, "shadowNormalOffset");
        p.locLightVP = Raylib.GetShaderLocation(p.shader, "lightVP");
        p.locLightCount = Raylib.GetShaderLocation(p.shader, "lightCount");
        p.locLightPos = Raylib.GetShaderLocation(p.shader, "lightPos");
        p.locLightCol = Raylib.GetShaderLocation(p.shader, "lightCol");
        p.locLightAxis = Raylib.GetShaderLocation(p.shader, "lightAxis");
        // The shadow map rides in a material slot the scene never fills, so every draw binds it with the albedo.
        p.shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Raylib.GetShaderLocation(p.shader, "shadowMap");
        // Allocates a maps array for this program alone, which Unload frees.
        p.material = Raylib.LoadMaterialDefault();
        p.material.Shader = p.shader;
        // A new shader starts with its own uniform values, so what was remembered from an earlier
        // load must not suppress the first upload.
        p.lastUnlit = -1;
        p.lastEmission = new Color(-1f, -1f, -1f);
    }

    internal static void Unload()
    {
        if (!loaded) return;
        // Without a graphics context there is nothing to release, and only the bookkeeping below
        // is reset.
        if (RenderResources.GpuReady)
        {
            foreach (var p in allPrograms)
            {
                // A program whose build failed holds raylib's default shader, which raylib still
                // uses and frees itself.
                if (p.shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(p.shader);
                // The default material's maps array is raylib's; the shader was ours and is already gone.
                Raylib.MemFree(p.material.Maps);
            }
        }
        drawList.Clear();
        ReleaseShadowMap();
        // Lets the next draw load everything again through EnsureLoaded.
        loaded = false;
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
        // With no camera nothing else would clear the window, and old pixels could remain.
        if (order.Count == 0) Raylib.ClearBackground(RlColor.Black);
        Camera? lastScreen = null;
        foreach (var cam in order)
        {
            DrawCamera(cam, cam.targetTexture, cam.pixelWidth, cam.pixelHeight);
            // Ends up as the window camera drawn last, the one with the highest depth.
            if (!IsAlive(cam.targetTexture)) lastScreen = cam;
        }
        // The main camera is preferred if it has no target texture. If every camera draws into a
        // texture and the main one does not qualify, debugCam is null and the shapes are skipped.
        var debugCam = Camera.main is { targetTexture: null } m ? m : lastScreen;
        if (debugCam is not null && DebugDraw.Shapes.Count > 0) DrawDebug(debugCam);
        // Keeps the static list from holding on to cameras between frames.
        order.Clear();
    }

    static bool IsAlive(EngineObject? o) => EngineObject.IsAlive(o);

    // Stable and allocation-free for the handful of cameras a scene has.
    static void InsertionSort(List<Camera> list)
    {
        // Only a strictly greater depth moves an entry, so ties keep registry order: A(1), B(0),
        // C(1) becomes B, A, C.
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
        // The given target is used in place of the camera's own, and its size sets the aspect
        // ratio.
        DrawCamera(cam, target, target.width, target.height);
    }

    static void DrawCamera(Camera cam, RenderTexture? target, int w, int h)
    {
        bool toTexture = IsAlive(target);
        // Shadows are drawn for the views on the window; pictures drawn into textures go without.
        bool shadowed = !toTexture && DrawShadowMap(cam, (float)w / Math.Max(1, h));
        if (toTexture) Raylib.BeginTextureMode(RenderResources.GetTarget(target!));
        // Saved after BeginTextureMode, which sets matrices of its own, so the finally block
        // returns to the ones that belong to the current target.
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Camera.current = cam;
        try
        {
            Clear(cam, w, h);
            // The clear may have queued 2D drawing, which must go out before the camera's matrices
            // replace the 2D ones.
            Rlgl.DrawRenderBatchActive();
            var view = cam.worldToCameraMatrix;
            // Math.Max keeps a zero height from dividing by zero: 800 x 0 gives an aspect of 800.
            var proj = cam.ProjectionFor((float)w / Math.Max(1, h));
            // System.Numerics keeps translation in the fourth row and raylib in the fourth column,
            // hence the transpose wherever a matrix is handed over.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0); // cull GL front faces: see the class comment
            SetLighting(cam, view, (float)w / Math.Max(1, h), shadowed);
            RenderStats.setPassCalls++;
            drawList.Build(cam, view, (float)w / Math.Max(1, h));
            // Opaque batches go first and write depth, so the blended drawing after them is hidden
            // where it lies behind.
            foreach (var batch in drawList.opaque) Draw(batch);
            float aspect = (float)w / Math.Max(1, h);
            DrawLines(cam, view, aspect, blended: false);
            UI.UiRenderer.DrawWorld(view, cam.cullingMask);
            if (drawList.transparent.Count > 0)
            {
                // Lines or UI still queued are flushed while depth writes are on; the flush after
                // the loop likewise comes before they return.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                // Blending depends on order, so items are drawn singly in the order the list gives
                // and are not gathered into instanced batches.
                foreach (var item in drawList.transparent)
                {
                    var m = item.material;
                    bool additive = m.blendMode == MaterialBlendMode.Additive;
                    if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
                    var tex = IsAlive(m.mainTexture) ? m.mainTexture : null;
                    // A negative determinant means the model mirrors the mesh: a scale of (-1, 1,
                    // 1) gives -1 and reverses the winding, so DrawSingle must cull the other
                    // side.
                    DrawSingle(single, item.mesh, m.color, tex, m.shader == MaterialShader.Unlit, Matrix4x4.Transpose(item.model), item.model.GetDeterminant() < 0f, m.emissionColor);
                    if (additive) Raylib.EndBlendMode();
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
            DrawLines(cam, view, aspect, blended: true);
            DrawParticles(cam, view, aspect);
            drawList.Clear();
            // Anything still queued needs the camera's matrices, which the finally block takes
            // away.
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            // Runs after an exception too. Back-face culling and no depth test are what raylib's
            // 2D drawing expects, and EndTextureMode comes last so that the restoring happens
            // while the target is bound.
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
            Camera.current = null;
            if (toTexture) Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// Runs while the 2D matrices are still set, which the sky rectangle relies on. A flag value
    /// without a case here leaves both colour and depth as the previous camera left them.
    /// </summary>
    static void Clear(Camera cam, int w, int h)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                // ClearBackground clears depth along with colour, so this case needs no
                // ClearDepth.
                Raylib.ClearBackground(ToRl(cam.backgroundColor));
                break;
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToRl(cam.backgroundColor));
                // A plain sky: light near the horizon, the background colour overhead.
                var top = cam.backgroundColor;
                // Moves 55 percent of the way to white: a channel of 0.2 becomes 0.2 + 0.8 * 0.55
                // = 0.64.
                var bottom = Color.Lerp(top, Color.white, 0.55f);
                Raylib.DrawRectangleGradientV(0, 0, w, h, ToRl(top), ToRl(bottom));
                Rlgl.DrawRenderBatchActive();
                ClearDepth();
                break;
            case CameraClearFlags.Depth:
                // Keeps the picture already drawn and drops its depth, so this camera's objects
                // appear over it. Queued drawing goes out first, while the old depth still
                // applies.
                Rlgl.DrawRenderBatchActive();
                ClearDepth();
                break;
        }
    }

    const uint GL_DEPTH_BUFFER_BIT = 0x100;
    [DllImport("libGL.so.1", EntryPoint = "glClear")] static extern void GlClearLinux(uint mask);
    [DllImport("opengl32", EntryPoint = "glClear")] static extern void GlClearWindows(uint mask);

    /// <summary>
    /// Calls OpenGL directly to clear depth without touching colour. glClear obeys the depth mask,
    /// so depth writes must be enabled here. If the library or the entry point is missing, the
    /// depth buffer is left as it is.
    /// </summary>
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

    static readonly LightSelection lightSelection = new();
    /// <summary>
    /// Refilled for each camera and sent up to the selected count, which must not exceed MaxLights.
    /// The fourth components carry the range, the cosine of the spot's half-angle and the cosine
    /// where its fade begins.
    /// </summary>
    static readonly Vector4[] lightPos = new Vector4[SceneShaders.MaxLights];
    static readonly Vector4[] lightCol = new Vector4[SceneShaders.MaxLights];
    static readonly Vector4[] lightAxis = new Vector4[SceneShaders.MaxLights];

    static void SetLighting(Camera cam, Matrix4x4 view, float aspect, bool shadowed)
    {
        var light = Light.main;
        // Without a main light the direction is only a valid placeholder: the colour below is
        // black, so ambient and the selected lights remain.
        Vector3 dir = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)) : light.transform.forward;
        var lc = light is null ? new Color(0, 0, 0) : light.color * light.intensity;
        var amb = RenderSettings.ambientLight;
        lightSelection.Build(cam, view, aspect);
        int n = lightSelection.count;
        for (int i = 0; i < n; i++)
        {
            var l = lightSelection.lights[i];
            var p = l.transform.position;
            var c = l.color * l.intensity;
            var axis = l.transform.forward;
            // spotAngle is the full cone in degrees. The clamp keeps the half-angle between 0.5
            // and 89.5 degrees, so its cosine stays positive.
            float half = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            bool spot = l.type == LightType.Spot;
            lightPos[i] = new Vector4(p, l.range);
            // A spot fades over the outer fifth of its half-angle.
            lightCol[i] = new Vector4(c.r, c.g, c.b, spot ? MathF.Cos(half) : -2f);
            // A 60 degree spot has a half-angle of 30: the outer cosine is 0.866 and the inner
            // one, at 24 degrees, 0.914. Other lights carry -2 and 1, and -2 is below any cosine a
            // spot can give.
            lightAxis[i] = new Vector4(axis, spot ? MathF.Cos(half * 0.8f) : 1f);
        }
        int mode = shadowed ? (int)shadowCasters.mode : 0;
        // The size of one map pixel in texture coordinates: a 2048 map gives about 0.00049.
        float texel = shadowed ? 1f / shadowCasters.mapSize : 0f;
        var lightVP = Matrix4x4.Transpose(shadowCasters.lightViewProjection);
        // Offsets in map units that keep a lit face from shadowing itself: a centimetre and half a texel, plus half
        // a texel per unit of slope, and the looked-up point pushed out along the normal by a texel.
        float perMetre = shadowed ? 1f / MathF.Max(shadowCasters.depthRange, 1e-3f) : 0f;
        // With a depth range of 100 and texels 0.05 wide, perMetre is 0.01, the constant part
        // (0.01 + 0.025) * 0.01 = 0.00035 and the slope part 0.00025. Without shadows both are
        // zero.
        var bias = new Vector2((0.01f + 0.5f * shadowCasters.texelWorld) * perMetre, 0.5f * shadowCasters.texelWorld * perMetre);
        float normalOffset = shadowed ? shadowCasters.texelWorld : 0f;
        // Uniforms belong to a program, and one pass can mix single and instanced draws, so both
        // need the same lighting.
        foreach (var p in programs)
        {
            Raylib.SetShaderValue(p.shader, p.locLightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.shader, p.locLightColor, new Vector3(lc.r, lc.g, lc.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.shader, p.locAmbient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.shader, p.locLightCount, n, ShaderUniformDataType.Int);
            if (n > 0)
            {
                Raylib.SetShaderValueV(p.shader, p.locLightPos, lightPos.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
                Raylib.SetShaderValueV(p.shader, p.locLightCol, lightCol.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
                Raylib.SetShaderValueV(p.shader, p.locLightAxis, lightAxis.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
            }
            Raylib.SetShaderValue(p.shader, p.locShadowMode, mode, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(p.shader, p.locShadowTexel, texel, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.shader, p.locShadowBias, bias, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(p.shader, p.locShadowNormalOffset, normalOffset, ShaderUniformDataType.Float);
            if (p.locLightVP >= 0) Raylib.SetShaderValueMatrix(p.shader, p.locLightVP, lightVP);
            // Also called without shadows, to take out a map bound for an earlier camera.
            BindShadowMap(p, shadowed);
        }
    }

    /// <summary>
    /// Static initializers run in the order they are written, so both arrays must stay below the
    /// Program fields or they would hold nulls. The depth programs take no lighting and appear only
    /// in the second array, which Unload walks.
    /// </summary>
    static readonly Program[] programs = { single, instanced };
    static readonly Program[] allPrograms = { single, instanced, depthSingle, depthInstanced };

    /// <summary>
    /// Draws one opaque batch, with a single instanced call if it has several objects and
    /// instancing is available, otherwise object by object.
    /// </summary>
    static void Draw(DrawBatch b)
    {
        if (b.count == 1 || !instancing || !allowInstancing)
        {
            for (int i = 0; i < b.count; i++) DrawSingle(single, b.mesh, b.ColorAt(i), b.texture, b.unlit, b.RaylibModelAt(i), b.mirrored, b.emission);
            return;
        }
        if (!RenderResources.TryGetMesh(b.mesh, out var rl)) return;
        // Colours are looked up per object in the loop above, so the shared tint here is white and
        // favours none of them.
        Prepare(instanced, Color.white, b.texture, b.unlit, b.emission);
        // One cull setting covers the whole call, so a batch must not mix mirrored and unmirrored
        // objects.
        if (b.mirrored) Rlgl.SetCullFace(1);
        fixed (Matrix4x4* transforms = b.instances) Raylib.DrawMeshInstanced(rl, instanced.material, transforms, b.count);
        if (b.mirrored) Rlgl.SetCullFace(0);
        RenderStats.drawCalls++;
        RenderStats.batches++;
        RenderStats.vertices += b.mesh.vertexCount * b.count;
        RenderStats.triangles += b.mesh.triangleCount * b.count;
    }

    /// <summary>One object; <paramref name="rlModel"/> is the model matrix already in raylib's layout.</summary>
    static void DrawSingle(Program program, Mesh mesh, Color color, Texture? texture, bool unlit, Matrix4x4 rlModel, bool mirrored, Color emission)
    {
        // A mesh without GPU data is skipped before any state or counter changes.
        if (!RenderResources.TryGetMesh(mesh, out var rl)) return;
        Prepare(program, color, texture, unlit, emission);
        if (mirrored) Rlgl.SetCullFace(1);
        Raylib.DrawMesh(rl, program.material, rlModel);
        // Culling returns to the pass's setting at once, because the next draw assumes it.
        if (mirrored) Rlgl.SetCullFace(0);
        RenderStats.drawCalls++;
        RenderStats.vertices += mesh.vertexCount;
        RenderStats.triangles += mesh.triangleCount;
    }

    /// <summary>
    /// Sets up a program's material for the next draw. The remembered values are right only as long
    /// as these two uniforms are written nowhere else.
    /// </summary>
    static void Prepare(Program p, Color color, Texture? texture, bool unlit, Color emission)
    {
        if (!emission.Equals(p.lastEmission) && p.locEmission >= 0)
        {
            Raylib.SetShaderValue(p.shader, p.locEmission, new Vector3(emission.r, emission.g, emission.b), ShaderUniformDataType.Vec3);
            p.lastEmission = emission;
        }
        int u = unlit ? 1 : 0;
        if (u != p.lastUnlit)
        {
            Raylib.SetShaderValue(p.shader, p.locUnlit, u, ShaderUniformDataType.Int);
            p.lastUnlit = u;
            RenderStats.setPassCalls++;
        }
        // The maps array is raylib's native memory, so the pointer needs no pinning.
        var map = &p.material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRl(color);
        // A missing or unavailable texture is replaced by raylib's 1 x 1 white one, so the tint
        // shows unchanged and no texture from the previous draw lingers.
        if (texture is not null && RenderResources.TryGetTexture(texture, out var t)) map->Texture = t;
        else map->Texture = new Raylib_cs.Texture2D { Id = defaultTextureId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Runs after the cameras have restored their state, so it sets and restores matrices and the
    /// depth test itself.
    /// </summary>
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
                    // B is the box's full size, while WireBox wants half extents.
                    WireBox(s.A, s.B * 0.5f, s.Rotation, c);
                    break;
                case DebugDraw.ShapeKind.WireSphere:
                    Circle(s.A, Vector3.UnitX, Vector3.UnitY, s.Radius, c);
                    Circle(s.A, Vector3.UnitY, Vector3.UnitZ, s.Radius, c);
                    Circle(s.A, Vector3.UnitZ, Vector3.UnitX, s.Radius, c);
                    break;
            }
        }
        // The lines are only queued until here, and must be drawn before the matrices and the
        // depth test are put back.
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
            // The three bits of i choose the sign on X, Y and Z: i = 5 (binary 101) is the corner
            // +X, -Y, +Z.
            var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            p[i] = center + Vector3.Transform(local, rot);
        }
        // Corners joined by an edge differ in one bit. Starting only where that bit is clear draws
        // each of the 12 edges once: corner 0 connects to 1, 2 and 4.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Raylib.DrawLine3D(p[i], p[i | bit], c);
    }

    /// <summary>
    /// a and b must be perpendicular unit vectors, or the result is an ellipse.
    /// </summary>
    static void Circle(Vector3 center, Vector3 a, Vector3 b, float r, RlColor c)
    {
        const int segments = 32;
        var prev = center + a * r;
        for (int i = 1; i <= segments; i++)
        {
            // Steps of 11.25 degrees: i = 8 is a quarter turn and lands on center + b * r, and i =
            // 32 returns to the start and closes the loop.
            float t = i * MathF.Tau / segments;
            var next = center + (a * MathF.Cos(t) + b * MathF.Sin(t)) * r;
            Raylib.DrawLine3D(prev, next, c);
            prev = next;
        }
    }

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
