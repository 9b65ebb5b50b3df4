/*
 * Uploads meshes, textures and render targets to the GPU on demand and keeps each copy in its
 * owner's gpu field, so that a later request can reuse, refresh or replace it after comparing
 * version or size. The owners list holds each object with a live copy once, which is how
 * SweepDestroyed and ReleaseAll find what to free through Release. TryGetMesh, TryGetTexture and
 * GetTarget don't check GpuReady, so a GL context must exist before they are called.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>GPU copies of meshes and textures, made on first draw and freed when their owner is destroyed or the window closes.</summary>
static unsafe class RenderResources
{
    sealed class GpuMesh { public RlMesh mesh; public int version; }
    sealed class GpuTexture { public RlTexture texture; public int version; public FilterMode filter; }
    sealed class GpuTarget { public RenderTexture2D target; }

    static readonly List<EngineObject> owners = new();
    static readonly List<EngineObject> sweepScratch = new();

    /// <summary>True when a GL context exists to upload into.</summary>
    public static bool GpuReady => !Runtime.IsHeadless && Raylib.IsWindowReady();

    public static bool TryGetMesh(Mesh m, out RlMesh result)
    {
        result = default;
        if (m.vertexCount == 0 || m.triangleCount == 0) return false;
        if (m.gpu is GpuMesh g && g.version == m.version) { result = g.mesh; return true; }
        // An object with an earlier copy is already in owners, so only a first upload adds it; a
        // second entry would outlive the single Remove in Release.
        if (m.gpu is GpuMesh old) Raylib.UnloadMesh(old.mesh);
        else owners.Add(m);
        var fresh = new GpuMesh { mesh = Upload(m), version = m.version };
        m.gpu = fresh;
        result = fresh.mesh;
        return true;
    }

    static RlMesh Upload(Mesh m)
    {
        var verts = m.VertexSpan;
        var norms = m.NormalSpan;
        var uvs = m.UvSpan;
        var cols = m.ColorSpan;
        var idx = m.IndexSpan;
        // raylib indices are 16-bit; bigger meshes are sent unindexed.
        bool indexed = verts.Length <= ushort.MaxValue;
        // Unindexed, each index becomes a vertex of its own: 70,000 vertices with 300,000 indices
        // are sent as 300,000 vertices, still 100,000 triangles.
        int count = indexed ? verts.Length : idx.Length;
        var rl = new RlMesh { VertexCount = count, TriangleCount = idx.Length / 3 };
        // The buffers come from raylib's allocator because UnloadMesh later frees them with it.
        rl.Vertices = Raylib.New<float>((uint)(count * 3));
        rl.Normals = Raylib.New<float>((uint)(count * 3));
        rl.TexCoords = Raylib.New<float>((uint)(count * 2));
        if (cols.Length > 0) rl.Colors = Raylib.New<byte>((uint)(count * 4));
        for (int k = 0; k < count; k++)
        {
            // k is the output slot and i the source vertex; normals, uvs and colours, where
            // present, need an entry for each vertex, as i indexes them all.
            int i = indexed ? k : idx[k];
            var p = verts[i];
            rl.Vertices[k * 3] = p.X; rl.Vertices[k * 3 + 1] = p.Y; rl.Vertices[k * 3 + 2] = p.Z;
            var n = norms.Length > 0 ? norms[i] : Vector3.UnitY;
            rl.Normals[k * 3] = n.X; rl.Normals[k * 3 + 1] = n.Y; rl.Normals[k * 3 + 2] = n.Z;
            var t = uvs.Length > 0 ? uvs[i] : Vector2.Zero;
            rl.TexCoords[k * 2] = t.X; rl.TexCoords[k * 2 + 1] = t.Y;
            if (cols.Length > 0)
            {
                var c = cols[i];
                rl.Colors[k * 4] = c.R8; rl.Colors[k * 4 + 1] = c.G8; rl.Colors[k * 4 + 2] = c.B8; rl.Colors[k * 4 + 3] = c.A8;
            }
        }
        if (indexed)
        {
            rl.Indices = Raylib.New<ushort>((uint)idx.Length);
            for (int k = 0; k < idx.Length; k++) rl.Indices[k] = (ushort)idx[k];
        }
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }

    public static bool TryGetTexture(Texture tex, out RlTexture result)
    {
        result = default;
        switch (tex)
        {
            case RenderTexture rt:
                result = GetTarget(rt).Texture;
                return true;
            case Texture2D t2:
                // A matching version and size needs no upload, and the filter is set again only if
                // it changed.
                if (t2.gpu is GpuTexture g && g.version == t2.version && g.texture.Width == t2.width && g.texture.Height == t2.height)
                {
                    if (g.filter != t2.filterMode) { ApplyFilter(g.texture, t2.filterMode); g.filter = t2.filterMode; }
                    result = g.texture;
                    return true;
                }
                fixed (byte* p = t2.RawRgba)
                {
                    // Same size but new pixels: the texture is overwritten in place, keeping its
                    // GPU id.
                    if (t2.gpu is GpuTexture same && same.texture.Width == t2.width && same.texture.Height == t2.height)
                    {
                        Raylib.UpdateTexture(same.texture, p);
                        same.version = t2.version;
                        result = same.texture;
                        return true;
                    }
                    if (t2.gpu is GpuTexture stale) { Raylib.UnloadTexture(stale.texture); RenderStats.textureCount--; }
                    else owners.Add(t2);
                    // The image only borrows the pinned pixels for the load, so it must not go to
                    // UnloadImage, which would try to free managed memory.
                    var img = new Image { Data = p, Width = t2.width, Height = t2.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var gt = new GpuTexture { texture = Raylib.LoadTextureFromImage(img), version = t2.version, filter = t2.filterMode };
                    ApplyFilter(gt.texture, t2.filterMode);
                    RenderStats.textureCount++;
                    t2.gpu = gt;
                    result = gt.texture;
                    return true;
                }
            default:
                return false;
        }
    }

    static void ApplyFilter(RlTexture t, FilterMode f) =>
        Raylib.SetTextureFilter(t, f == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);

    public static RenderTexture2D GetTarget(RenderTexture rt)
    {
        // A target is replaced only when its size changes, and the new one starts without the old
        // picture.
        if (rt.gpu is GpuTarget g && g.target.Texture.Width == rt.width && g.target.Texture.Height == rt.height) return g.target;
        if (rt.gpu is GpuTarget old) Raylib.UnloadRenderTexture(old.target);
        else owners.Add(rt);
        var fresh = new GpuTarget { target = Raylib.LoadRenderTexture(rt.width, rt.height) };
        rt.gpu = fresh;
        return fresh.target;
    }

    public static void Release(EngineObject owner)
    {
        switch (owner)
        {
            // Without a window the GL context is gone, so only the reference is dropped; clearing
            // gpu lets the next request upload again.
            case Mesh { gpu: GpuMesh g } m: if (GpuReady) Raylib.UnloadMesh(g.mesh); m.gpu = null; break;
            case Texture2D { gpu: GpuTexture g } t: if (GpuReady) { Raylib.UnloadTexture(g.texture); RenderStats.textureCount--; } t.gpu = null; break;
            case RenderTexture { gpu: GpuTarget g } r: if (GpuReady) Raylib.UnloadRenderTexture(g.target); r.gpu = null; break;
            default: return;
        }
        owners.Remove(owner);
    }

    /// <summary>Frees the GPU copies of destroyed meshes and textures.</summary>
    public static void SweepDestroyed(bool now = false)
    {
        // The scan runs only on frame counts divisible by 60 unless now is set, so a destroyed
        // object's copy can linger that long.
        if ((!now && Time.frameCount % 60 != 0) || owners.Count == 0) return;
        sweepScratch.Clear();
        // Release removes from owners, which would break a foreach over that list, so the dead are
        // gathered first.
        foreach (var o in owners) if (!EngineObject.IsAlive(o)) sweepScratch.Add(o);
        foreach (var o in sweepScratch) Release(o);
        sweepScratch.Clear();
    }

    public static void ReleaseAll()
    {
        foreach (var o in owners.ToArray()) Release(o);
        owners.Clear();
        Renderer3D.Unload();
    }
}
