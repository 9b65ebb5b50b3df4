using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// Particles one instanced draw shows: neighbouring systems (in back-to-front order) that share a material. Each
/// instance is a camera-facing quad's matrix in raylib's layout, its bottom row carrying the particle's colour.
/// </summary>
internal sealed class ParticleBatch
{
    public Material material = null!;
    public Matrix4x4[] instances = new Matrix4x4[64];
    public int count;
    public int systems;

    public void Reset(Material material)
    {
        this.material = material;
        count = 0;
        systems = 0;
    }

    public void Add(Vector3 position, Vector3 right, Vector3 up, Vector3 forward, float size, Color c)
    {
        if (count == instances.Length) Array.Resize(ref instances, count * 2);
        ref var t = ref instances[count++];
        t.M11 = right.X * size; t.M12 = up.X * size; t.M13 = forward.X; t.M14 = position.X;
        t.M21 = right.Y * size; t.M22 = up.Y * size; t.M23 = forward.Y; t.M24 = position.Y;
        t.M31 = right.Z * size; t.M32 = up.Z * size; t.M33 = forward.Z; t.M34 = position.Z;
        t.M41 = c.r; t.M42 = c.g; t.M43 = c.b; t.M44 = c.a;
    }

    public Vector3 PositionAt(int i) => new(instances[i].M14, instances[i].M24, instances[i].M34);

    public Color ColorAt(int i) => new(instances[i].M41, instances[i].M42, instances[i].M43, instances[i].M44);
}
