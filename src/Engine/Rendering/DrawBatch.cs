using System.Numerics;

namespace Engine;

/// <summary>
/// Opaque objects that one instanced draw can show: the same mesh, texture, shading and winding.
/// Each instance keeps its own pose and its own colour, so objects of different materials still share a batch.
/// </summary>
internal sealed class DrawBatch
{
    public Mesh mesh = null!;
    public Texture? texture;
    public bool unlit;
    public bool mirrored;
    /// <summary>Light the batch's surfaces give off themselves; one per batch, as the instance data has no room for it.</summary>
    public Color emission;
    public int count;

    /// <summary>
    /// Instance data as the GPU reads it: each model matrix in raylib's column-vector layout. The bottom row of a
    /// pose is always 0, 0, 0, 1, so it carries the instance's colour instead and the shader puts the row back.
    /// </summary>
    public Matrix4x4[] instances = new Matrix4x4[16];
    public Renderer[] renderers = new Renderer[16];

    public void Reset(Mesh mesh, Texture? texture, bool unlit, bool mirrored, Color emission)
    {
        this.mesh = mesh;
        this.emission = emission;
        this.texture = texture;
        this.unlit = unlit;
        this.mirrored = mirrored;
        count = 0;
    }

    public void Clear()
    {
        Array.Clear(renderers, 0, count);
        count = 0;
        mesh = null!;
        texture = null;
    }

    public void Add(Renderer renderer, in Matrix4x4 m, Color c)
    {
        if (count == instances.Length)
        {
            Array.Resize(ref instances, count * 2);
            Array.Resize(ref renderers, count * 2);
        }
        ref var t = ref instances[count];
        t.M11 = m.M11; t.M12 = m.M21; t.M13 = m.M31; t.M14 = m.M41;
        t.M21 = m.M12; t.M22 = m.M22; t.M23 = m.M32; t.M24 = m.M42;
        t.M31 = m.M13; t.M32 = m.M23; t.M33 = m.M33; t.M34 = m.M43;
        t.M41 = c.r; t.M42 = c.g; t.M43 = c.b; t.M44 = c.a;
        renderers[count++] = renderer;
    }

    public Color ColorAt(int i)
    {
        ref var t = ref instances[i];
        return new Color(t.M41, t.M42, t.M43, t.M44);
    }

    /// <summary>The instance's model matrix in raylib's layout, bottom row restored.</summary>
    public Matrix4x4 RaylibModelAt(int i)
    {
        var t = instances[i];
        t.M41 = 0f; t.M42 = 0f; t.M43 = 0f; t.M44 = 1f;
        return t;
    }

    /// <summary>The instance's model matrix as the engine writes it (row vectors).</summary>
    public Matrix4x4 ModelAt(int i) => Matrix4x4.Transpose(RaylibModelAt(i));
}
