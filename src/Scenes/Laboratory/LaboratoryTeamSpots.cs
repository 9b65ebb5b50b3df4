using System.Numerics;
using Engine;
using Engine.Audio;
using static Quabo.Scenes.Laboratory.LevelKit;

namespace Quabo.Scenes.Laboratory;

/// <summary>The test hall's places for teammates: where idle ones like to stand, a patrol route, a walk target and two
/// things they can be told to use.</summary>
public static class LaboratoryTeamSpots
{
    // Open floor clear of the crates, the beacon, the ramp, the stairs, the machines, the slingshot's lane and the spawn
    // row by the near wall; the straight walks between them keep off the air jumper's pad, which bounces a teammate.
    static readonly Vector3[] Interest =
    {
        new(-7f, 0f, 7f), new(6f, 0f, 5f), new(0f, 0f, 12f), new(-8.5f, 0f, 1.5f), new(12.5f, 0f, -3.5f), new(2.5f, 0f, 14.5f),
    };
    static readonly Vector3[] Patrol = { new(-4f, 0f, 9f), new(4f, 0f, 9f), new(4f, 0f, 15f) };
    public static readonly Vector3 MoveTarget = new(1.5f, 0f, 8f);

    public static void Build(Transform room)
    {
        var points = Group(room, "PointsOfInterest").transform;
        for (int i = 0; i < Interest.Length; i++)
            Marker(points, "PointOfInterest" + (i + 1), Interest[i]).AddComponent<PointOfInterest>();

        var patrol = Marker(room, "PatrolPath", Patrol[0]);
        patrol.AddComponent<PatrolPath>();
        for (int i = 0; i < Patrol.Length; i++)
        {
            var p = new GameObject("PatrolPoint" + (i + 1));
            p.transform.SetParent(patrol.transform, false);
            p.transform.position = Patrol[i];
        }

        Marker(room, "MoveTarget", MoveTarget);

        var ball = Primitives.Create(PrimitiveType.Sphere, new Color(0.95f, 0.35f, 0.45f), "PushBall");
        ball.transform.SetParent(room, false);
        ball.transform.position = new Vector3(-8f, 0.3f, -1f);
        ball.transform.localScale = new Vector3(0.6f);
        ball.AddComponent<SphereCollider>();
        var rb = ball.AddComponent<Rigidbody>();
        rb.mass = 0.5f;
        var push = ball.AddComponent<PushInterface>();
        push.rb = rb;
        push.force = 40f;
        push.torque = new Vector3(0f, 0.5f, 0f);

        var bell = Box(room, "DeskBell", new Vector3(8f, 0.45f, -1f), new Vector3(0.5f, 0.9f, 0.5f), new Color(0.55f, 0.58f, 0.62f));
        var dome = Primitives.Create(PrimitiveType.Sphere, new Color(0.92f, 0.78f, 0.3f), "DeskBell Dome");
        dome.transform.SetParent(bell.transform, false);
        dome.transform.localPosition = new Vector3(0f, 0.55f, 0f);
        dome.transform.localScale = new Vector3(0.5f, 0.25f, 0.5f);
        bell.AddComponent<PlaySoundInterface>().sound = Ding();
    }

    static AudioClip Ding()
    {
        const int rate = 22050;
        var samples = new float[rate * 3 / 4];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            samples[i] = 0.4f * MathF.Exp(-5f * t) * (MathF.Sin(2f * MathF.PI * 1568f * t) + 0.5f * MathF.Sin(2f * MathF.PI * 3136f * t));
        }
        return AudioClip.FromSamples("DeskBell", samples, 1, rate);
    }
}
