using System.Numerics;
using Engine;

namespace Quabo.Scenes.Laboratory;

/// <summary>The test gun: a hand-held device whose use shoots a bullet that goes once it lies still.</summary>
public static class TestGunItem
{
    public const string NameKey = "items/test_gun";
    const string BulletTemplatePath = "Laboratory/TestGunBullet";

    public static GameObject Build(Transform parent, Vector3 position)
    {
        var go = new GameObject("TestGun");
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 1.2f;
        var collider = go.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, 0.06f, 0.05f);
        collider.size = new Vector3(0.08f, 0.12f, 0.4f);
        Shape(go.transform, "Barrel", new Vector3(0f, 0.08f, 0.1f), new Vector3(0.06f, 0.06f, 0.36f), new Color(0.2f, 0.22f, 0.25f));
        Shape(go.transform, "Grip", new Vector3(0f, 0.0f, -0.06f), new Vector3(0.05f, 0.14f, 0.07f), new Color(0.55f, 0.3f, 0.15f));
        Shape(go.transform, "Sight", new Vector3(0f, 0.12f, 0.2f), new Vector3(0.02f, 0.02f, 0.04f), new Color(0.95f, 0.72f, 0.16f));
        var spawn = new GameObject("BulletSpawn").transform;
        spawn.SetParent(go.transform, false);
        spawn.localPosition = new Vector3(0f, 0.08f, 0.3f);

        var gun = go.AddComponent<Gun>();
        gun.bulletTemplate = BulletTemplate();
        gun.bulletSpawn = spawn;
        gun.spawnShift = new Vector3(0f, 0f, 0.1f);
        // Slow enough that a bullet never passes through a wall within one physics step.
        gun.force = 10f;

        var device = go.AddComponent<DeviceInteractionInterface>();
        device.interactableName = NameKey;
        device.rb = body;
        device.colliders.Add(collider);
        // Held as the catalogue's guns are: both hands on it, the barrel ahead of the view.
        device.holdAnim = Resources.Load<AnimationSettings>(LaboratoryItems.HoldPath + "Gun");
        device.OnUse.AddPersistentListener(gun, nameof(Gun.Shoot));
        go.AddComponent<FlyingRB>().size = collider.size.Z;
        return go;
    }

    static void Shape(Transform parent, string name, Vector3 at, Vector3 size, Color colour)
    {
        var shape = Primitives.Create(PrimitiveType.Cube, colour, name);
        shape.transform.SetParent(parent, false);
        shape.transform.localPosition = at;
        shape.transform.localScale = size;
    }

    /// <summary>A small heavy ball that hits what it meets and goes after lying still for 3 s.</summary>
    static Rigidbody BulletTemplate()
    {
        if (!Resources.HasTemplate(BulletTemplatePath))
            Resources.RegisterTemplate(BulletTemplatePath, static () =>
            {
                var go = Primitives.Create(PrimitiveType.Sphere, new Color(0.95f, 0.85f, 0.3f), "Bullet");
                go.transform.localScale = new Vector3(0.1f);
                go.AddComponent<SphereCollider>();
                var body = go.AddComponent<Rigidbody>();
                body.mass = 0.2f;
                // It rolls to a stop within seconds, then goes.
                body.drag = 1f;
                body.angularDrag = 2f;
                body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
                var bullet = go.AddComponent<Bullet>();
                bullet.rb = body;
                bullet.lifeTime = 3f;
                bullet.impactType = ImpactType.Hit;
                bullet.impactStrength = 2f;
                bullet.mode = ImpactPropagator.Mode.Collision;
                // Its own hit stands: the flight report finds it and adds no second one.
                go.AddComponent<FlyingRB>().size = 0.1f;
                return go;
            });
        return Resources.LoadTemplate(BulletTemplatePath)!.GetComponent<Rigidbody>()!;
    }
}
