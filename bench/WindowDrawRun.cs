/*
 * Times the engine's cube scene under four drawing settings and a direct raylib draw of the same
 * cubes, then prints median milliseconds and each setting's ratio to the raylib figure. Run starts
 * the engine and its window, builds the scene, and only then makes RawInstancedDraw, which copies
 * the camera, light and poses. Each round passes every variant through Time once, and Median
 * reduces the collected lists afterwards. The variants share two switches,
 * Renderer3D.allowInstancing and the main light's shadows, so each step relies on what the step
 * before left set. Engine shutdown sits in a finally block, so a failed run reaches it too.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Bench;

/// <summary>
/// The drawing benchmark in a real window (run it under Xvfb with bench/draw-window.sh): whole frames of the engine
/// drawing N cubes in four shared materials, against the raw counterpart, one instanced raylib draw of the same cubes
/// (same GPU mesh, same shader, instance buffer filled once), and against the engine drawing every part on its own.
/// Rounds are interleaved and each side's figure is the median of its rounds, so load from other work on the
/// machine falls on all sides alike.
/// </summary>
static unsafe class WindowDrawRun
{
    public static int Run(string[] args)
    {
        // Read before the engine starts, so a malformed number throws while there is nothing to
        // shut down.
        int parts = Option(args, "--parts", 5_000), rounds = Option(args, "--rounds", 9), frames = Option(args, "--frames", 40);
        string? shots = OptionText(args, "--shots");
        var dataDir = BenchEngine.Start(headless: false);
        // Vertical sync or a frame cap would add waiting to the measured times.
        Application.vSync = false;
        Application.targetFrameRate = -1;
        try
        {
            Window.Open(liveInput: false);
            Runtime.AddSystem(new RenderSystem());
            var cam = DrawScene.Build(parts);
            cam.clearFlags = CameraClearFlags.SolidColor;
            Runtime.Frames(5);
            // Copies the camera matrices, screen aspect and light as they stand now, so it has to
            // follow the scene build. It is disposed on leaving the try block, before the engine
            // is stopped.
            using var raw = new RawInstancedDraw(cam);

            var engine = new List<double>();
            var single = new List<double>();
            var rawTimes = new List<double>();
            var soft = new List<double>();
            var hard = new List<double>();
            var light = Light.main!;
            // One turn for each of five variants: the defaults give 9 rounds x 5 variants x 40
            // frames = 1,800 timed frames.
            for (int r = 0; r < rounds; r++)
            {
                Renderer3D.allowInstancing = true;
                engine.Add(Time(frames, () => Runtime.Frame()));
                light.shadows = LightShadows.Soft;
                soft.Add(Time(frames, () => Runtime.Frame()));
                light.shadows = LightShadows.Hard;
                hard.Add(Time(frames, () => Runtime.Frame()));
                // Without this reset the one-by-one frames below and the next round's batched
                // frames would pay for shadows too.
                light.shadows = LightShadows.None;
                rawTimes.Add(Time(frames, raw.Frame));
                Renderer3D.allowInstancing = false;
                single.Add(Time(frames, () => Runtime.Frame()));
            }
            // The last timed frames drew part by part, so one batched frame is run for the
            // counters printed next.
            Renderer3D.allowInstancing = true;
            Runtime.Frame();
            Console.WriteLine($"parts {parts}, {rounds} rounds of {frames} frames, window {Screen.width}x{Screen.height}");
            Console.WriteLine($"engine frame (batched): draw calls {RenderStats.drawCalls}, batches {RenderStats.batches}, vertices {RenderStats.vertices}, triangles {RenderStats.triangles}");
            Console.WriteLine($"  raw instanced draw   {Median(rawTimes):F3} ms a frame");
            Console.WriteLine($"  engine, batched      {Median(engine):F3} ms a frame   ratio {Median(engine) / Median(rawTimes):F2}");
            Console.WriteLine($"  engine, one by one   {Median(single):F3} ms a frame   ratio {Median(single) / Median(rawTimes):F2}");
            Console.WriteLine($"  engine, soft shadows {Median(soft):F3} ms a frame   ratio {Median(soft) / Median(rawTimes):F2}");
            Console.WriteLine($"  engine, hard shadows {Median(hard):F3} ms a frame   ratio {Median(hard) / Median(rawTimes):F2}");

            if (shots is not null)
            {
                Directory.CreateDirectory(shots);
                Window.ScreenshotPath = Path.Combine(shots, $"engine-{parts}.png");
                // Aims at the frame the next call runs. Engine.Time is spelled out because plain
                // Time means this class's timing method.
                Window.ScreenshotFrame = Engine.Time.frameCount + 1;
                Runtime.Frame();
                raw.Frame(Path.Combine(shots, $"raw-{parts}.png"));
            }
        }
        finally
        {
            BenchEngine.Stop(dataDir);
        }
        return 0;
    }

    /// <summary>
    /// Mean wall-clock milliseconds a frame: 40 frames in 100 ms give 2.5. One stopwatch spans the
    /// whole run, and frames must be above zero for a finite result.
    /// </summary>
    static double Time(int frames, Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>
    /// Sorts a copy, so the list keeps its round order. Nine values give the one at index 4, four
    /// give the mean of indices 1 and 2; an empty list throws.
    /// </summary>
    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// The fallback covers a missing option or a missing value; a value that is not an integer
    /// throws.
    /// </summary>
    static int Option(string[] args, string name, int fallback) =>
        OptionText(args, name) is { } v ? int.Parse(v, System.Globalization.CultureInfo.InvariantCulture) : fallback;

    /// <summary>
    /// Returns the argument after the first match, whatever it is, or null when the name is absent
    /// or comes last.
    /// </summary>
    static string? OptionText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>What a program on raylib alone would do for the same picture: one instanced draw of prepared poses.</summary>
    sealed class RawInstancedDraw : IDisposable
    {
        readonly Raylib_cs.Shader shader;
        Raylib_cs.Material material;
        readonly Raylib_cs.Mesh mesh;
        readonly Matrix4x4[] instances;
        readonly Matrix4x4 projection, view;
        readonly RlColor background;

        public RawInstancedDraw(Camera cam)
        {
            shader = Raylib.LoadShaderFromMemory(SceneShaders.Instanced, SceneShaders.Fragment);
            // DrawMeshInstanced feeds the per-instance matrices to the attribute held in the
            // MatrixModel slot; without this mapping the cubes would not get their poses.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            var light = Light.main!;
            var lc = light.color * light.intensity;
            var amb = RenderSettings.ambientLight;
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), light.transform.forward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), new Vector3(lc.r, lc.g, lc.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "unlit"), 0, ShaderUniformDataType.Int);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
            RenderResources.TryGetMesh(Engine.Mesh.GetPrimitive(PrimitiveType.Cube), out mesh);

            var batch = new DrawBatch();
            var poses = DrawScene.Poses();
            // All colours go into one batch, so a single draw covers the scene. They repeat in
            // turn: with four colours, part 5 takes index 1.
            for (int i = 0; i < poses.Length; i++) batch.Add(null!, poses[i], DrawScene.Colors[i % DrawScene.Colors.Length]);
            // Cuts the buffer to its filled entries, because Frame takes the number of instances
            // from the array's length.
            instances = batch.instances[..batch.count];
            projection = Matrix4x4.Transpose(cam.ProjectionFor((float)Screen.width / Screen.height));
            view = Matrix4x4.Transpose(cam.worldToCameraMatrix);
            background = Renderer3D.ToRl(cam.backgroundColor);
        }

        public void Frame() => Frame(null);

        public void Frame(string? screenshot)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Rlgl.DrawRenderBatchActive();
            // DrawMeshInstanced reads rlgl's current projection and modelview, so both are swapped
            // for the camera's and put back after the draw; engine frames follow in the same
            // window.
            var savedProjection = Rlgl.GetMatrixProjection();
            var savedModelView = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            // In rlgl 0 culls front faces and 1, set again after the draw, culls back faces.
            Rlgl.SetCullFace(0);
            fixed (Matrix4x4* p = instances) Raylib.DrawMeshInstanced(mesh, material, p, instances.Length);
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
            if (screenshot is not null)
            {
                // The flush brings queued drawing into the picture, and the pixels are read before
                // EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, screenshot);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Frees what the constructor loaded: the shader and the material's map array. The mesh was
        /// looked up in RenderResources, so it is left alone.
        /// </summary>
        public void Dispose()
        {
            Raylib.UnloadShader(shader);
            Raylib.MemFree(material.Maps);
        }
    }
}
