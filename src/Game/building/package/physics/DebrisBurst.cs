using System.Numerics;
using Engine;

/// <summary>
/// A burst of chips standing in for a particle effect: the template's children are the chips, which get bodies and
/// fly apart when it plays; the whole effect is gone after <see cref="lifeTime"/>.
/// </summary>
public class DebrisBurst : Behaviour
{
    public float speed = 2.5f;
    public float lifeTime = 1f;
    public float chipMass = 0.05f;

    bool played;

    public bool isPlaying => played;

    public void Play()
    {
        if (played) return;
        played = true;
        for (int i = 0; i < transform.childCount; i++)
        {
            var chip = transform.GetChild(i).gameObject;
            // Chips are bodies only once they fly, so a template or an idle copy knocks nothing over.
            if (!chip.TryGetComponent<BoxCollider>(out _)) chip.AddComponent<BoxCollider>();
            var body = chip.GetComponent<Rigidbody>() ?? chip.AddComponent<Rigidbody>();
            body.mass = chipMass;
            var outward = RandomSource.onUnitSphere;
            outward.Y = MathF.Abs(outward.Y) + 0.5f;
            body.velocity = Vector3.Normalize(outward) * speed * RandomSource.Range(0.6f, 1f);
            body.angularVelocity = RandomSource.insideUnitSphere * 10f;
        }
        Destroy(gameObject, lifeTime);
    }
}
