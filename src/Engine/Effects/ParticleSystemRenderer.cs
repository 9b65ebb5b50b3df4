using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as camera-facing quads with its material:
/// the material's colour tints each particle's own, its texture (a soft round spot when it has none) shapes it, and
/// its <see cref="Material.blendMode"/> blends it, always after the opaque pass.
/// </summary>
[DisallowMultiple]
[RequireComponent(typeof(ParticleSystem))]
public sealed class ParticleSystemRenderer : Renderer
{
    ParticleSystem? system;

    internal ParticleSystem? System
    {
        get
        {
            if (system is null || !IsAlive(system)) system = GetComponent<ParticleSystem>();
            return system;
        }
    }

    // Particles are not meshes: the mesh passes skip this renderer and the effects pass draws it.
    internal override Mesh? DrawnMesh => null;

    public override Bounds bounds => System?.bounds ?? new Bounds(transform.position, Vector3.Zero);
}
