using System.Numerics;
using Engine;
using Engine.Audio;
using Keldra.Core;

/// <summary>A thing that breaks when its health runs out: an effect where it stood, and a building part goes.</summary>
public class DestructableObject : DamageReceiver
{
    public GameObject? vfx;
    public AudioClip? destructSound;

    public override float CalculateDamage(float force, float velocity)
    {
        if (velocity < forceThreshold) return 0f;
        return MathF.Max(0f, MathF.Sqrt(velocity + 1f - forceThreshold) * force / strength);
    }

    public override void OnDeath(Vector3 point, Vector3 direction, float force) => Destruct();

    /// <summary>The ordinary destruction: the effect, then for a building part its sound and its removal.</summary>
    protected void Destruct()
    {
        if (vfx != null) VFXSpawner.SpawnVFX(vfx, transform.position, transform.rotation);
        var part = GetComponent<BuildingPart>();
        if (part == null) return;
        if (destructSound != null) AbstractSingleton<SFXPlayer>.Instance?.Play(destructSound, 1f);
        BuildingManager.Instance?.DestroyBuildingPart(part);
    }
}
