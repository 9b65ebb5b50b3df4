/*
 * Compares whole engine frames of a running particle scene with a raylib draw of a frozen copy of
 * its quads, and prints milliseconds a frame and nanoseconds a particle. Run lets the scene settle
 * before it makes RawQuads, whose constructor has the engine's ParticleDrawList build the quads
 * once. Each round times both sides in turn, and the engine's simulation moves on while the raw
 * copy stays as it was. Each side is therefore divided by its own particle count.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Effects;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Bench;

/// <summary>
/// The particle drawing benchmark in a real window (run it under Xvfb with bench/particles-window.sh): whole engine
/// frames of four jets holding N live particles in one material (simulation, sorting, quads built, one instanced
/// draw), against the raw counterpart, one instanced raylib draw of the same quads prepared once (same quad mesh,
/// shader, texture and blending). Rounds are interleaved and each side's figure is the median of its rounds.
/// </summary>
static unsafe class WindowParticleRun
{
    public static int Run(string[] args)
    {
        int particles = Option(args, "--particles", 10_000), rounds = Option(args, "--rounds", 9), frames = Option(args, "--frames", 40);
        var dataDir = BenchEngine.Start(headless: false);
        Application.vSync = false;
        Application.targetFrameRate = -1;
        try
        {
            Window.Open(liveInput: false);
            Runtime.AddSystem(new RenderSystem());
            var cam = ParticleScene.Build(particles);
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Engine.Color(0.08f, 0.09f, 0.12f);
            // The raw side copies the particles as they stand after this call, so settling has to
            // come first.
            ParticleScene.Settle();
            using var raw = new RawQuads(cam);

            var engine = new List<double>();
            var rawTimes = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                engine.Add(Time(frames, () => Runtime.Frame()));
                rawTimes.Add(Time(frames, raw.Frame));
            }
            // The live count and the draw counters are both read after this frame, so they
            // describe the same moment.
            Runtime.Frame();
            int live = ParticleScene.LiveParticles();
            double e = Median(engine), w = Median(rawTimes);
            Console.WriteLine($"particles {live} live in {ParticleScene.Systems} systems, {rounds} rounds of {frames} frames, window {Screen.width}x{Screen.height}");
            Console.WriteLine($"engine frame: particles drawn {RenderStats.particlesDrawn} in {RenderStats.particleDrawCalls} draw calls");
            // A millisecond is 1e6 ns, so 2 ms over 10,000 particles prints as 200 ns a particle.
            Console.WriteLine($"  raw instanced draw   {w:F3} ms a frame   {w * 1e6 / raw.count:F1} ns a particle");
            Console.WriteLine($"  engine frame         {e:F3} ms a frame   {e * 1e6 / live:F1} ns a particle   ratio {e / w:F2}");
        }
        finally
        {
            BenchEngine.Stop(dataDir);
        }
        return 0;
    }

    /// <summary>
    /// Divides one stopwatch reading by the number of frames, so a slow frame shows only as its
    /// share of the mean.
    /// </summary>
    static double Time(int frames, Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>
    /// The middle of a sorted copy, or the mean of the middle two for an even count: 1, 2, 4, 9
    /// gives 3. It needs at least one value.
    /// </summary>
    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// A missing name, or a name with nothing after it, gives the fallback; text that is not an
    /// integer throws.
    /// </summary>
    static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>What a program on raylib alone would do for the same picture: one instanced draw of quads already made.</summary>
    sealed class RawQuads : IDisposable
    {
        readonly Raylib_cs.Shader shader;
        Raylib_cs.Material material;
        readonly Raylib_cs.Mesh mesh;
        readonly Matrix4x4[] instances;
        readonly Matrix4x4 projection, view;
        readonly RlColor background;
        /// <summary>
        /// Size of the snapshot, fixed at construction; the engine's live count can differ from it
        /// once more frames have run.
        /// </summary>
        public readonly int count;

        public RawQuads(Camera cam)
        {
            shader = Raylib.LoadShaderFromMemory(SceneShaders.Instanced, SceneShaders.Fragment);
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            // With the unlit switch on, no light direction, colour or ambient value is set for
            // this shader.
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "unlit"), 1, ShaderUniformDataType.Int);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
            RenderResources.TryGetTexture(Renderer3D.SoftSpot(), out var tex);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            RenderResources.TryGetMesh(Renderer3D.Quad(), out mesh);

            var list = new ParticleDrawList();
            float aspect = (float)Screen.width / Screen.height;
            // The quads are built for the camera's present view and aspect, so the snapshot
            // matches the engine's picture only while the camera stays put.
            list.Build(cam, cam.worldToCameraMatrix, aspect);
            var all = new List<Matrix4x4>();
            // A batch's buffer can be longer than its filled part, so only count entries are
            // taken. Batches of 300 and 200 quads join into 500 instances for one draw.
            foreach (var b in list.batches) all.AddRange(b.instances.AsSpan(0, b.count).ToArray());
            instances = all.ToArray();
            count = instances.Length;
            projection = Matrix4x4.Transpose(cam.ProjectionFor(aspect));
            view = Matrix4x4.Transpose(cam.worldToCameraMatrix);
            background = Renderer3D.ToRl(cam.backgroundColor);
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Rlgl.DrawRenderBatchActive();
            var savedProjection = Rlgl.GetMatrixProjection();
            var savedModelView = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            // Depth is still tested but not written, so a quad does not hide those drawn after it
            // behind it, and each one adds its light.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginBlendMode(BlendMode.Additive);
            fixed (Matrix4x4* p = instances) Raylib.DrawMeshInstanced(mesh, material, p, instances.Length);
            // Blending, culling, depth state and matrices are all put back, since the next round's
            // engine frames use the same context.
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
            Raylib.EndDrawing();
        }

        /// <summary>
        /// The texture and mesh came from RenderResources and stay loaded. Raylib's UnloadMaterial
        /// would release the texture as well, so the shader and the map array are freed one by one.
        /// </summary>
        public void Dispose()
        {
            Raylib.UnloadShader(shader);
            Raylib.MemFree(material.Maps);
        }
    }
}
