using System.Numerics;
using Engine;
using Keldra.Core;
using static Quabo.Scenes.Laboratory.LevelKit;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// Things in the test hall for the crew to react to: a play ball to throw at them and a signal lamp to switch on in
/// front of their spawn row. Both are loose level things, kept across loads and never saved.
/// </summary>
public static class LaboratoryReactions
{
    public const string PlayBallNameKey = "items/play_ball", SignalLampNameKey = "items/signal_lamp";
    /// <summary>Right of the entrance lane, short of the car's lane and the crates.</summary>
    public static readonly Vector3 PlayBallPosition = new(1.9f, 0f, -0.8f);
    /// <summary>In sight of the first three spawn points, left of the entrance lane, between the car's lane and the beacon.</summary>
    public static readonly Vector3 SignalLampPosition = new(-4f, 0f, -0.5f);
    public const float PlayBallRadius = 0.15f;
    static readonly Color LampOff = new(0.35f, 0.16f, 0.1f), LampOn = new(1f, 0.62f, 0.15f);

    public static void Build(Transform hall)
    {
        PlayBall(hall);
        SignalLamp(hall);
    }

    static GameObject PlayBall(Transform hall)
    {
        var ball = Primitives.Create(PrimitiveType.Sphere, new Color(0.9f, 0.22f, 0.28f), "PlayBall");
        ball.transform.SetParent(hall, false);
        ball.transform.position = PlayBallPosition + new Vector3(0f, PlayBallRadius, 0f);
        ball.transform.localScale = new Vector3(PlayBallRadius * 2f);
        var stripe = Primitives.Create(PrimitiveType.Sphere, new Color(0.98f, 0.92f, 0.3f), "Stripe");
        stripe.transform.SetParent(ball.transform, false);
        stripe.transform.localScale = new Vector3(1.02f, 0.25f, 1.02f);
        var collider = ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Rigidbody>();
        body.mass = 0.4f;
        body.angularDrag = 0.5f;
        Loose(ball, collider, body, PlayBallNameKey, "Mug");
        ball.AddComponent<FlyingRB>().size = PlayBallRadius * 2f;
        return ball;
    }

    static GameObject SignalLamp(Transform hall)
    {
        var lamp = new GameObject("SignalLamp");
        lamp.transform.SetParent(hall, false);
        lamp.transform.position = SignalLampPosition;
        var collider = lamp.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, 0.3f, 0f);
        collider.size = new Vector3(0.3f, 0.6f, 0.3f);
        var body = lamp.AddComponent<Rigidbody>();
        body.mass = 1.5f;
        Part(lamp.transform, PrimitiveType.Cylinder, "Foot", new Vector3(0f, 0.02f, 0f), new Vector3(0.3f, 0.04f, 0.3f), new Color(0.22f, 0.23f, 0.26f));
        Part(lamp.transform, PrimitiveType.Cube, "Post", new Vector3(0f, 0.24f, 0f), new Vector3(0.05f, 0.4f, 0.05f), new Color(0.55f, 0.57f, 0.6f));
        Part(lamp.transform, PrimitiveType.Cylinder, "Cap", new Vector3(0f, 0.45f, 0f), new Vector3(0.18f, 0.03f, 0.18f), new Color(0.22f, 0.23f, 0.26f));
        var dark = Part(lamp.transform, PrimitiveType.Sphere, "Bulb", new Vector3(0f, 0.53f, 0f), new Vector3(0.16f), LampOff);
        var lit = Part(lamp.transform, PrimitiveType.Sphere, "BulbLit", new Vector3(0f, 0.53f, 0f), new Vector3(0.17f), LampOn);
        lit.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(LampOn, MaterialShader.Unlit) { name = "SignalLamp Glow" };
        var glow = new GameObject("Light");
        glow.transform.SetParent(lit.transform, false);
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = LampOn;
        light.intensity = 2f;
        light.range = 4f;

        Loose(lamp, collider, body, SignalLampNameKey, "Toolbox");
        var switchable = lamp.AddComponent<Activatable>();
        switchable.interactableName = SignalLampNameKey;
        switchable.BindObjects([lit], [dark]);
        lamp.AddComponent<FlyingRB>().size = 0.6f;
        return lamp;
    }

    // Carried like the bench's things, kept when a load clears the building.
    static void Loose(GameObject go, Collider collider, Rigidbody body, string nameKey, string holdAsset)
    {
        var carriable = go.AddComponent<Carriable>();
        carriable.interactableName = nameKey;
        carriable.rb = body;
        carriable.colliders.Add(collider);
        carriable.holdAnim = Resources.Load<AnimationSettings>(LaboratoryItems.HoldPath + holdAsset);
        go.AddComponent<DontDestroyOnSceneLoad>();
    }

    static GameObject Part(Transform parent, PrimitiveType type, string name, Vector3 at, Vector3 size, Color color)
    {
        var go = Primitives.Create(type, color, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        // Cylinders are two units tall.
        go.transform.localScale = type == PrimitiveType.Cylinder ? new Vector3(size.X, size.Y / 2f, size.Z) : size;
        return go;
    }
}
