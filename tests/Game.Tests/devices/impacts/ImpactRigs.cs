using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Impacts;

/// <summary>A receiver that takes the listed kinds and keeps a copy of every impact it is handed.</summary>
public class RecordingReceiver : ImpactReceiver
{
    public List<ImpactType> takes = new() { ImpactType.Hit };
    public readonly List<Impact> impacts = new();

    public override bool IsAppropriateType(ImpactType type) => takes.Contains(type);

    public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
        => impacts.Add(new Impact(type, force, velocity, point, direction) { forceMod = forceMod, torqueMod = torqueMod });
}

/// <summary>Small scenes for impact tests: receivers with their collider on a child object, as content builds them.</summary>
public static class ImpactRigs
{
    /// <summary>An object with a receiver at <paramref name="position"/> and a box collider on a child.</summary>
    public static T Target<T>(Vector3 position, string name = "Target", Vector3? size = null, bool body = false) where T : ImpactReceiver
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var shape = new GameObject(name + " Shape");
        shape.transform.SetParent(go.transform, false);
        shape.AddComponent<BoxCollider>().size = size ?? new Vector3(0.2f);
        if (body) go.AddComponent<Rigidbody>().useGravity = false;
        return go.AddComponent<T>();
    }

    public static ImpactPropagator Propagator(Vector3 position, ImpactPropagator.Mode mode, float strength, float radius = 1f,
        ImpactType type = ImpactType.Hit, bool active = true)
    {
        var go = new GameObject("Propagator");
        go.SetActive(false);
        go.transform.position = position;
        var p = go.AddComponent<ImpactPropagator>();
        p.mode = mode;
        p.impactStrength = strength;
        p.radius = radius;
        p.impactType = type;
        if (active) go.SetActive(true);
        return p;
    }
}
