/*
 * Draws a camera's particles, lines and trails on top of the state DrawCamera has set up.
 * DrawCamera calls DrawLines once for unblended materials and once for blended ones, then
 * DrawParticles. DrawLines lets the visible renderers append to the shared strip, and FlushStrip
 * sends it out whenever the material changes. DrawParticles draws one cached quad per instance,
 * instanced where possible. Both methods change depth writes and culling and must hand them back
 * as the pass expects, and both use static scratch objects, so one call has to finish before the
 * next starts.
 */
using System.Numerics;
using Engine.Effects;
using Raylib_cs;

namespace Engine;

// Particles, lines and trails: particles as instanced camera-facing quads after everything opaque, lines as
// triangle strips through rlgl's batch (one flush per material run).
static unsafe partial class Renderer3D
{
    static readonly ParticleDrawList particleList = new();
    static readonly LineStrip strip = new();
    static readonly StripScratch stripScratch = new();
    static readonly List<Renderer> lineScratch = new();
    static Mesh? quad;
    static Texture2D? softSpot;

    /// <summary>
    /// Built on first use and again once the cached mesh is no longer alive, so callers ask for it
    /// on each draw and do not keep it.
    /// </summary>
    static Mesh Quad()
    {
        if (EngineObject.IsAlive(quad)) return quad!;
        quad = new Mesh
        {
            name = "Particle Quad",
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f) },
            uv = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f) },
            normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        return quad;
    }

    /// <summary>The round, soft-edged spot particles draw with when their material has no texture.</summary>
    static Texture2D SoftSpot()
    {
        if (EngineObject.IsAlive(softSpot)) return softSpot!;
        const int size = 64;
        var t = new Texture2D(size, size) { name = "Particle Spot" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples at pixel centres, mapped to -1..1: x = 0 gives 0.5 / 64 * 2 - 1 = -0.984
                // and x = 63 gives 0.984, so the spot is symmetric.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                // A smoothstep of the distance to the rim: a = 0.25 gives 0.0625 * 2.5 = 0.156,
                // and a = 0.5 gives 0.5. Corners have d above 1 and were clamped to zero alpha.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        t.Apply();
        softSpot = t;
        return t;
    }

    static void BeginBlend(MaterialBlendMode mode)
    {
        Raylib.BeginBlendMode(mode == MaterialBlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
    }

    static void DrawParticles(Camera cam, Matrix4x4 view, float aspect)
    {
        particleList.Build(cam, view, aspect);
        if (particleList.batches.Count == 0) return;
        var mesh = Quad();
        if (!RenderResources.TryGetMesh(mesh, out var rl)) return;
        // Vertices still waiting in rlgl's batch are drawn with the state at flush time, so they
        // go out before depth writes and culling change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var b in particleList.batches)
        {
            var m = b.material;
            var tex = EngineObject.IsAlive(m.mainTexture) ? m.mainTexture! : SoftSpot();
            BeginBlend(m.blendMode);
            fixed (Matrix4x4* transforms = b.instances)
            {
                if (instancing && allowInstancing)
                {
                    Prepare(instanced, m.color, tex, unlit: true, Color.black);
                    Raylib.DrawMeshInstanced(rl, instanced.material, transforms, b.count);
                    RenderStats.drawCalls++;
                    RenderStats.particleDrawCalls++;
                }
                else
                {
                    Prepare(single, m.color, tex, unlit: true, Color.black);
                    for (int i = 0; i < b.count; i++)
                    {
                        var t = b.instances[i];
                        // The instance matrix carries the particle's colour in its fourth row,
                        // which is 0, 0, 0, 1 in a plain model matrix of raylib's layout. Without
                        // instancing the colour is taken out and the row restored, or the quad
                        // would be transformed by its colour.
                        var c = new Color(t.M41, t.M42, t.M43, t.M44);
                        t.M41 = 0f; t.M42 = 0f; t.M43 = 0f; t.M44 = 1f;
                        // Replaces the tint Prepare stored; the texture and the unlit setting from
                        // that call stay in force for the whole batch.
                        single.material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color * c);
                        Raylib.DrawMesh(rl, single.material, t);
                        RenderStats.drawCalls++;
                        RenderStats.particleDrawCalls++;
                    }
                }
            }
            Raylib.EndBlendMode();
            RenderStats.particlesDrawn += b.count;
            RenderStats.vertices += 4 * b.count;
            RenderStats.triangles += 2 * b.count;
        }
        Rlgl.EnableBackfaceCulling();
        // The scene pass culls front faces, so this matches what DrawCamera set before the call.
        Rlgl.SetCullFace(0);
        Rlgl.EnableDepthMask();
        particleList.Clear();
    }

    /// <summary>The visible lines and trails whose material is (or is not) blended, as strips, one flush per material run.</summary>
    static void DrawLines(Camera cam, Matrix4x4 view, float aspect, bool blended)
    {
        lineScratch.Clear();
        var frustum = new ViewFrustum(cam, view, aspect);
        int mask = cam.cullingMask;
        foreach (var r in RenderRegistry.renderers)
        {
            if (r is not (LineRenderer or TrailRenderer) || !r.isActiveAndEnabled) continue;
            if ((mask & (1 << r.gameObject.layer)) == 0) continue;
            // The second loop repeats this fallback, so a renderer is filtered and drawn with the
            // same material.
            var mat = EngineObject.IsAlive(r.sharedMaterial) ? r.sharedMaterial! : Material.Default;
            // DrawCamera calls once with each value, so a renderer lands in one of the two passes.
            if (mat.isTransparent != blended) continue;
            if (!frustum.MayContain(r.bounds)) continue;
            lineScratch.Add(r);
        }
        if (lineScratch.Count == 0) return;
        var eye = cam.transform.position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (blended) Rlgl.DisableDepthMask();
        Material? runMaterial = null;
        foreach (var r in lineScratch)
        {
            var mat = EngineObject.IsAlive(r.sharedMaterial) ? r.sharedMaterial! : Material.Default;
            // Renderers keep registry order, so only neighbours share a flush: materials A, A, B,
            // A make three runs.
            if (!ReferenceEquals(mat, runMaterial))
            {
                // On the first renderer runMaterial is still null, and the call only empties the
                // strip.
                FlushStrip(runMaterial, blended);
                runMaterial = mat;
            }
            if (r is LineRenderer line) line.BuildStrip(strip, eye, stripScratch);
            else ((TrailRenderer)r).BuildStrip(strip, eye, stripScratch);
        }
        FlushStrip(runMaterial, blended);
        if (blended) Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        lineScratch.Clear();
    }

    static void FlushStrip(Material? material, bool blended)
    {
        if (material is null || strip.count == 0) { strip.Clear(); return; }
        uint textureId = defaultTextureId;
        if (EngineObject.IsAlive(material.mainTexture) && RenderResources.TryGetTexture(material.mainTexture!, out var t)) textureId = t.Id;
        if (blended) BeginBlend(material.blendMode);
        var tint = material.color;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        // The strip holds separate triangles, three vertices apiece, as the draw mode and the
        // count / 3 below require.
        for (int i = 0; i < strip.count; i++)
        {
            ref readonly var v = ref strip.vertices[i];
            var c = v.color * tint;
            Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
            Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
            Rlgl.Vertex3f(v.position.X, v.position.Y, v.position.Z);
        }
        Rlgl.End();
        // Has to come before the texture, the blend mode and the caller's depth mask are put back,
        // since the batch is drawn with whatever is set now.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        if (blended) Raylib.EndBlendMode();
        RenderStats.drawCalls++;
        RenderStats.vertices += strip.count;
        RenderStats.triangles += strip.count / 3;
        strip.Clear();
    }
}
