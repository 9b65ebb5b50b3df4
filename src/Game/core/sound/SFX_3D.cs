using System.Numerics;
using Engine;
using Engine.Audio;

namespace Keldra.Core;

/// <summary>Fades the most recent positional play with the distance to the object it comes from.</summary>
public sealed class SFX_3D : Behaviour
{
    public AudioSource? audioSource;
    public Transform? sourceTransform;
    public float vol = 1f;
    public float maxDistance = 15f;

    protected override void Update()
    {
        if (sourceTransform == null || audioSource == null) return;
        float t = MathUtil.Clamp01(Vector3.Distance(audioSource.transform.position, sourceTransform.position) / maxDistance);
        audioSource.volume = vol * (1f - t);
    }
}
