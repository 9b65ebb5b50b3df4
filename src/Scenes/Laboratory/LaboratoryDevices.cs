using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.Tweening;
using Keldra.Interactions;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The level's switchable and usable fittings, set up on the objects the level lays out: the entrance hall's
/// waste bin with its flipping lid, and the test hall's warning beacon.
/// </summary>
public static class LaboratoryDevices
{
    public const string TrashBucketPath = "EntranceHall/TrashBucket", BeaconPath = "TestHall/Beacon";
    public const string BucketNameKey = "interactables/trash_bucket", BeaconNameKey = "interactables/beacon";
    /// <summary>The lid's open pose about its hinge at the bin's back edge.</summary>
    public static readonly Vector3 LidOpen = new(-100f, 0f, 0f);

    /// <summary>Where a teammate stands to switch the beacon, from its foot.</summary>
    public static readonly Vector3 BeaconActivateOffset = new(0f, 0f, -0.9f);

    static readonly Color BeaconOn = new(1f, 0.55f, 0.15f);

    public static void Wire(GameObject level)
    {
        WireTrashBucket(level.transform.Find(TrashBucketPath)?.gameObject);
        WireBeacon(level.transform.Find(BeaconPath)?.gameObject);
    }

    static void WireTrashBucket(GameObject? bin)
    {
        if (bin == null) return;
        var bucket = bin.AddComponent<TrashBucket>();
        bucket.interactableName = BucketNameKey;
        bucket._interactionIcon = HudSprites.Bin();
        bucket.trashCap = bin.transform.Find("Lid");
        bucket.openedPos = LidOpen;
        bucket.trashSound = Thud();
        bucket.vfx = Puff(bin.transform);
        var point = new GameObject("InteractPoint");
        point.transform.SetParent(bin.transform, false);
        point.transform.localPosition = new Vector3(1.4f, 0f, 0f);
        bucket.interactPoint = point.transform;
    }

    static void WireBeacon(GameObject? beacon)
    {
        if (beacon == null) return;
        var off = beacon.transform.Find("BeaconLamp");
        if (off == null) return;
        // The dark lamp is the off look; the lit one takes the name the level and its checks know.
        off.gameObject.name = "BeaconLamp Off";
        var lit = Primitives.Create(PrimitiveType.Sphere, BeaconOn, "BeaconLamp");
        lit.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(BeaconOn, MaterialShader.Unlit) { name = "BeaconLamp Glow" };
        EngineObject.Destroy(lit.GetComponent<Collider>());
        lit.transform.SetParent(beacon.transform, false);
        lit.transform.localPosition = off.localPosition;
        lit.transform.localScale = off.localScale * 1.02f;
        var activatable = beacon.AddComponent<NPCActivatable>();
        activatable.interactableName = BeaconNameKey;
        // A teammate switches it from the entrance side, clear of its base.
        var point = new GameObject("ActivatePoint");
        point.transform.SetParent(beacon.transform, false);
        var foot = beacon.transform.position - new Vector3(0f, beacon.transform.position.Y, 0f);
        point.transform.position = foot + BeaconActivateOffset;
        activatable._activatePoint = point.transform;
        activatable.BindObjects(new[] { lit }, new[] { off.gameObject });
        // A switch offers itself to the switch ability only, so the main button and the name beside it come from a
        // plain plate under the beacon's name; pressing it toggles the beacon as well.
        var plate = beacon.AddComponent<Interactable>();
        plate.interactableName = BeaconNameKey;
        plate.onInteract.AddListener(activatable.OnInteract);
    }

    /// <summary>
    /// A puff of dust above the bin, played each time the bin switches it on (something went in); it switches
    /// itself off once the dust has settled, ready for the next.
    /// </summary>
    static GameObject Puff(Transform bin)
    {
        var puff = new GameObject("Puff");
        puff.SetActive(false);
        puff.transform.SetParent(bin, false);
        puff.transform.localPosition = new Vector3(0f, 0.75f, 0f);
        var dust = puff.AddComponent<ParticleSystem>();
        var main = dust.main;
        main.duration = 0.2f;
        main.loop = false;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.45f, 0.75f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(0.5f, 1.3f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.22f, 0.38f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(0.86f, 0.87f, 0.85f, 0.85f), new Color(0.74f, 0.72f, 0.68f, 0.85f));
        main.gravityModifier = -0.05f;
        main.scalingMode = ParticleSystemScalingMode.Hierarchy;
        main.maxParticles = 32;
        main.stopAction = ParticleSystemStopAction.Disable;
        dust.emission.rateOverTime = 0f;
        dust.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 16) });
        dust.shape.shapeType = ParticleSystemShapeType.Sphere;
        dust.shape.radius = 0.22f;
        dust.sizeOverLifetime.enabled = true;
        dust.sizeOverLifetime.size = new ParticleSystem.MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.6f, 1f, 1.7f));
        dust.colorOverLifetime.enabled = true;
        dust.colorOverLifetime.color = new Gradient(Color.white, new Color(1f, 1f, 1f, 0f));
        puff.AddComponent<ParticleSystemRenderer>().sharedMaterial = new Material(Color.white, MaterialShader.Unlit) { name = "Dust" };
        return puff;
    }

    /// <summary>A short low thud.</summary>
    static AudioClip Thud()
    {
        const int rate = 22050;
        var samples = new float[rate / 5];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            samples[i] = 0.5f * MathF.Exp(-t * 25f) * MathF.Sin(2f * MathF.PI * 90f * t);
        }
        return AudioClip.FromSamples("TrashThud", samples, 1, rate);
    }
}
