using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>Off-screen drawing: a material over a whole render texture, and a render texture read into a texture.</summary>
public static class Graphics
{
    /// <summary>Draws <paramref name="material"/>'s shader over the whole of <paramref name="target"/> (cleared first). Headless nothing is drawn.</summary>
    public static void Blit(ShaderMaterial material, RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(target);
        if (!RenderResources.GpuReady || !material.shader.EnsureCompiled()) return;
        var shader = material.shader;
        var rt = RenderResources.GetTarget(target);
        Raylib.BeginTextureMode(rt);
        try
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.BeginShaderMode(shader.gpu);
            SetUniform(shader, "_TargetSize", new Vector2(target.width, target.height));
            foreach (var (n, v) in material.floats) SetUniform(shader, n, v);
            foreach (var (n, v) in material.ints) SetUniform(shader, n, v);
            foreach (var (n, v) in material.vectors) SetUniform(shader, n, v);
            foreach (var (n, a) in material.arrays)
            {
                int loc = shader.Location(n);
                if (loc >= 0 && a.Length > 0) Raylib.SetShaderValueV(shader.gpu, loc, a.AsSpan(), ShaderUniformDataType.Float, a.Length);
            }
            Raylib.DrawRectangle(0, 0, target.width, target.height, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
            RenderStats.drawCalls++;
        }
        finally { Raylib.EndTextureMode(); }
    }

    static void SetUniform<T>(CustomShader shader, string name, T value) where T : unmanaged
    {
        int loc = shader.Location(name);
        if (loc < 0) return;
        var type = value switch
        {
            float => ShaderUniformDataType.Float,
            int => ShaderUniformDataType.Int,
            Vector2 => ShaderUniformDataType.Vec2,
            _ => ShaderUniformDataType.Vec4,
        };
        Raylib.SetShaderValue(shader.gpu, loc, value, type);
    }

    /// <summary>Copies the pixels of <paramref name="source"/> into <paramref name="destination"/> (same size). Headless the destination is left as it was.</summary>
    public static unsafe void CopyTexture(RenderTexture source, Texture2D destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (!RenderResources.GpuReady) return;
        var img = Raylib.LoadImageFromTexture(RenderResources.GetTarget(source).Texture);
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // GL reads the bottom row first, which is already our row order; SetFromTopDown flips, so flip first.
            Raylib.ImageFlipVertical(ref img);
            destination.SetFromTopDown(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4), img.Width, img.Height);
        }
        finally { Raylib.UnloadImage(img); }
    }
}
