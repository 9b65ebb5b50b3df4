using System.Numerics;
using Engine;
using Engine.Audio;
using Quabo.Scenes.Building;
using static Quabo.Scenes.Laboratory.LevelKit;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The test hall's things that break and burn: the impact corner's cardboard boxes, in line with "Crate2" so a crate
/// floated from there slides straight into them, and the hot plate by the entrance with its switch and a campfire.
/// </summary>
public static class LaboratoryImpacts
{
    public const string BurnerSwitchNameKey = "interactables/burner_switch";
    /// <summary>Where "Box1" stands; the other two stand beside it, across the line from "Crate2".</summary>
    public static readonly Vector3 Box1Position = new(-9.5f, 0f, 5.5f);
    public static readonly Vector3 BurnerPosition = new(-8f, 0f, -5.45f);
    const float BoxSize = 0.5f;

    static readonly Color Cardboard = new(0.77f, 0.60f, 0.42f);
    static readonly Color Tape = new(0.85f, 0.76f, 0.60f);
    static readonly Color PlateBody = new(0.85f, 0.86f, 0.88f);
    static readonly Color PlateTop = new(0.16f, 0.16f, 0.18f);
    static readonly Color HotGlow = new(1f, 0.32f, 0.1f);

    /// <summary>Lays out the corner and the hot plate; <paramref name="crate2"/> fixes the line the boxes face along.</summary>
    public static void Build(Transform hall, Vector3 crate2)
    {
        ImpactCorner(hall, crate2);
        Burner(hall);
    }

    static void ImpactCorner(Transform hall, Vector3 crate2)
    {
        var corner = Group(hall, "ImpactCorner").transform;
        var toCrate = Vector3.Normalize(new Vector3(crate2.X - Box1Position.X, 0f, crate2.Z - Box1Position.Z));
        var across = new Vector3(toCrate.Z, 0f, -toCrate.X);
        var facing = QuaternionUtil.LookRotation(toCrate, Vector3.UnitY);
        var clip = AudioClip.LoadContent(Path.Combine("Audio", "Building", "part_break_cardboard.wav"));
        for (int i = 0; i < 3; i++)
        {
            float side = i == 0 ? 0f : i == 1 ? 1f : -1f;
            var at = Box1Position + across * side * (BoxSize + 0.12f) + new Vector3(0f, BoxSize / 2f, 0f);
            CardboardBox(corner, "Box" + (i + 1), at, facing, clip);
        }
    }

    static void CardboardBox(Transform parent, string name, Vector3 center, Quaternion rotation, AudioClip? clip)
    {
        var box = Box(parent, name, center, new Vector3(BoxSize), Cardboard, rotation: rotation);
        box.AddComponent<Rigidbody>().mass = 1f;
        var tape = Primitives.Create(PrimitiveType.Cube, Tape, "Tape");
        EngineObject.Destroy(tape.GetComponent<Collider>());
        tape.transform.SetParent(box.transform, false);
        tape.transform.localPosition = new Vector3(0f, 0.505f, 0f);
        tape.transform.localScale = new Vector3(0.16f, 0.01f, 1.01f);
        LaboratoryItems.MakeLevelPart(box, "CardboardBox");
        // A crate shoved into it at 1 m/s breaks it; one resting on it does not.
        var breaks = box.AddComponent<DestructableObject>();
        breaks.health = 1f;
        breaks.forceThreshold = 1f;
        breaks.strength = 1f;
        breaks.bounds = new Bounds(Vector3.Zero, Vector3.One);
        breaks.vfx = ImpactEffects.Template("cardboard_bits");
        breaks.destructSound = clip;
    }

    static void Burner(Transform hall)
    {
        var burner = Group(hall, "Burner").transform;
        burner.position = BurnerPosition;
        Box(burner, "Stand", BurnerPosition + new Vector3(0f, 0.25f, 0f), new Vector3(0.7f, 0.5f, 0.6f), PlateBody);
        Box(burner, "Plate", BurnerPosition + new Vector3(0f, 0.52f, 0f), new Vector3(0.56f, 0.04f, 0.5f), PlateTop);

        // The heat: a volume over the plate, switched on by the knob; what stands in it takes 400 each physics step.
        var heat = new GameObject("Heat");
        heat.SetActive(false);
        heat.transform.SetParent(burner, false);
        heat.transform.position = BurnerPosition + new Vector3(0f, 0.8f, 0f);
        var volume = heat.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(0.5f, 0.5f, 0.45f);
        heat.AddComponent<Rigidbody>().isKinematic = true;
        var flame = heat.AddComponent<ImpactPropagator>();
        flame.mode = ImpactPropagator.Mode.Trigger;
        flame.impactType = ImpactType.Thermal;
        flame.impactStrength = 400f;
        flame.continious = true;
        flame.receiversFromParent = true;
        Glow(heat.transform, "Glow", BurnerPosition + new Vector3(0f, 0.545f, 0f), new Vector3(0.48f, 0.01f, 0.42f), HotGlow);

        // The knob on the side toward the entrance.
        var knob = Box(burner, "BurnerSwitch", BurnerPosition + new Vector3(0.39f, 0.35f, 0f), new Vector3(0.08f, 0.16f, 0.16f), new Color(0.75f, 0.2f, 0.15f));
        var switcher = knob.AddComponent<Activatable>();
        switcher.interactableName = BurnerSwitchNameKey;
        switcher.onObjects.Add(heat);

        Campfire(burner, BurnerPosition + new Vector3(0f, 0.54f, 0f));
    }

    static void Campfire(Transform parent, Vector3 at)
    {
        var root = new GameObject("Campfire");
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        root.transform.position = at;
        var logWood = new Color(0.43f, 0.31f, 0.2f);
        for (int i = 0; i < 3; i++)
        {
            var log = Primitives.Create(PrimitiveType.Cylinder, i == 1 ? new Color(0.37f, 0.26f, 0.16f) : logWood, "Log");
            EngineObject.Destroy(log.GetComponent<Collider>());
            log.transform.SetParent(root.transform, false);
            log.transform.localPosition = new Vector3(0f, 0.05f + 0.04f * i, 0f);
            log.transform.localRotation = QuaternionUtil.Euler(0f, i * 60f, 90f);
            log.transform.localScale = new Vector3(0.07f, 0.2f, 0.07f);
        }
        var shape = new GameObject("Shape");
        shape.transform.SetParent(root.transform, false);
        shape.transform.localPosition = new Vector3(0f, 0.1f, 0f);
        shape.AddComponent<BoxCollider>().size = new Vector3(0.36f, 0.2f, 0.36f);
        var fire = ImpactEffects.Attached["flame"](root.transform);
        fire.transform.localPosition = new Vector3(0f, 0.15f, 0f);
        root.AddComponent<Campfire>().fire = fire.transform;
        root.SetActive(true);
    }
}
