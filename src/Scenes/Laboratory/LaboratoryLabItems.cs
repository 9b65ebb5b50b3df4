using System.Numerics;
using _Game.Scripts.Moving_Platforms;
using Engine;
using Engine.Effects;
using Quabo.Scenes.Building;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The lab items of the level: the lift at the gallery's front edge, the swinging platform under the gallery's west
/// end, the mass buttons with their lamps on the entrance hall's left wall and the test gun on its stand by the beacon.
/// </summary>
public static class LaboratoryLabItems
{
    public static readonly Vector3 LiftPosition = new(4f, 0f, 16.95f);
    public static readonly Vector3 SwingPlatformPosition = new(-10f, 0f, 20f);
    public static readonly Vector3 GunStandPosition = new(-7f, 0f, 1.5f);
    /// <summary>The face of the entrance hall's left wall, which the mass buttons and lamps hang on.</summary>
    const float WallFaceX = -3.6f;
    const float MountHeight = 1.35f;

    public static void BuildTestHall(Transform hall)
    {
        var lift = LevelKit.PlaceLevelPart(hall, "lift", "Lift", LiftPosition, QuaternionUtil.Euler(0f, 0f, 0f));
        if (lift != null) lift.GetComponent<BuildingBasicsCondition>()!.m_IgnoreSaveLoad = true;
        SwingPlatform(hall);
        TestGun(hall);
    }

    /// <summary>A low platform that swings 3 m either way along X and carries what stands on it.</summary>
    static void SwingPlatform(Transform hall)
    {
        var go = new GameObject("SwingPlatform");
        go.transform.SetParent(hall, false);
        go.transform.position = SwingPlatformPosition;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var deck = go.AddComponent<BoxCollider>();
        deck.center = new Vector3(0f, 0.075f, 0f);
        deck.size = new Vector3(2f, 0.15f, 2f);
        var look = Primitives.Create(PrimitiveType.Cube, new Color(0.35f, 0.62f, 0.78f), "Deck");
        look.transform.SetParent(go.transform, false);
        look.transform.localPosition = deck.center;
        look.transform.localScale = deck.size;
        var stripe = Primitives.Create(PrimitiveType.Cube, new Color(0.95f, 0.72f, 0.16f), "Stripe");
        stripe.transform.SetParent(go.transform, false);
        stripe.transform.localPosition = new Vector3(0f, 0.152f, 0.9f);
        stripe.transform.localScale = new Vector3(2f, 0.005f, 0.12f);
        var trigger = new GameObject("Trigger");
        trigger.transform.SetParent(go.transform, false);
        trigger.layer = LayerMask.GetOrAddLayer(MountingSections.InteractTriggersLayer);
        var volume = trigger.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, 0.7f, 0f);
        volume.size = new Vector3(1.9f, 1.1f, 1.9f);
        go.AddComponent<MovingPlatform>();
        var mover = go.AddComponent<PlatformMover>();
        mover.range = new Vector3(3f, 0f, 0f);
        mover.speed = 1f;
        go.AddComponent<DontDestroyOnSceneLoad>();
    }

    /// <summary>The test gun lying on a small stand by the beacon, off the car's lane.</summary>
    static void TestGun(Transform hall)
    {
        var stand = LevelKit.Box(hall, "GunStand", GunStandPosition + new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.9f, 0.5f), new Color(0.28f, 0.30f, 0.34f));
        stand.AddComponent<DontDestroyOnSceneLoad>();
        var gun = TestGunItem.Build(hall, GunStandPosition + new Vector3(0f, 1.0f, 0f));
        gun.AddComponent<DontDestroyOnSceneLoad>();
    }

    /// <summary>
    /// On the entrance hall's left wall behind the spawn, facing the hall: "MassButton" with "MassLamp1", "MassLamp2" and
    /// "MassButton2" in its box, and "MassLamp3" only in the box of "MassButton2".
    /// </summary>
    public static void BuildEntranceHall(Transform room)
    {
        var group = new GameObject("MassButtons").transform;
        group.SetParent(room, false);
        Lamp(group, "MassLamp1", -11.2f);
        var first = Button(group, "MassButton", -11.9f, boxCenterZ: -0.2f, boxDepth: 2.3f);
        Lamp(group, "MassLamp2", -12.5f);
        var second = Button(group, "MassButton2", -13.0f, boxCenterZ: -0.35f, boxDepth: 0.9f);
        Lamp(group, "MassLamp3", -13.55f);
        first.interactableName = "Mass activator";
        second.interactableName = "Mass activator";
    }

    static MassActivator Button(Transform parent, string name, float z, float boxCenterZ, float boxDepth)
    {
        var go = WallThing(parent, name, z, new Vector3(0.12f, 0.36f, 0.3f), new Color(0.17f, 0.24f, 0.31f));
        var knob = Primitives.Create(PrimitiveType.Cube, new Color(0.75f, 0.22f, 0.17f), "Knob");
        knob.transform.SetParent(go.transform, false);
        knob.transform.localPosition = new Vector3(0.08f, 0.05f, 0f);
        knob.transform.localScale = new Vector3(0.05f, 0.12f, 0.12f);
        var button = go.AddComponent<MassActivator>();
        var volume = new GameObject("Volume");
        volume.transform.SetParent(go.transform, false);
        // Only the button's own query looks for it: rays and aims pass through.
        volume.layer = 2;
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0.02f, 0f, boxCenterZ);
        box.size = new Vector3(0.3f, 0.6f, boxDepth);
        button.boxCollider = box;
        var lit = LabItemSections.Lit(go.transform, null);
        lit.transform.localPosition = new Vector3(0.07f, -0.11f, 0f);
        lit.transform.localScale = new Vector3(0.02f, 0.05f, 0.16f);
        button.BindObjects(new[] { lit }, Array.Empty<GameObject>());
        return button;
    }

    static Activatable Lamp(Transform parent, string name, float z)
    {
        var go = WallThing(parent, name, z, new Vector3(0.12f, 0.22f, 0.22f), new Color(0.55f, 0.58f, 0.62f));
        var lamp = go.AddComponent<Activatable>();
        lamp.interactableName = "Lamp";
        var lit = LabItemSections.Lit(go.transform, null);
        lit.transform.localPosition = new Vector3(0.07f, 0f, 0f);
        lit.transform.localScale = new Vector3(0.04f, 0.18f, 0.18f);
        var light = new GameObject("Light");
        light.transform.SetParent(lit.transform, false);
        var l = light.AddComponent<Light>();
        l.type = LightType.Point;
        l.range = 3f;
        l.intensity = 0.8f;
        l.color = new Color(1f, 0.85f, 0.3f);
        lamp.BindObjects(new[] { lit }, Array.Empty<GameObject>());
        return lamp;
    }

    /// <summary>A box on the wall: its collider on its own object, where the switch ability and the mass boxes look; drawn by a child.</summary>
    static GameObject WallThing(Transform parent, string name, float z, Vector3 size, Color colour)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(WallFaceX + size.X / 2f, MountHeight, z);
        go.AddComponent<BoxCollider>().size = size;
        var shape = Primitives.Create(PrimitiveType.Cube, colour, "Shape");
        shape.transform.SetParent(go.transform, false);
        shape.transform.localScale = size;
        go.AddComponent<DontDestroyOnSceneLoad>();
        return go;
    }

}
