/*
 * Supplies the hits of an impulse cast from the object's transform along its forward axis. Raycast
 * puts the origin at center in local space, picks the cast by pushingShape and returns the hits it
 * collects. Circle and Rectangle are single sweeps measured by size, while Shotgun gathers random
 * rays limited by range.
 */
using System.Numerics;
using Engine;

/// <summary>An impulse that casts a circle, a box or a spread of rays ahead of it, for pushers and guns.</summary>
public class ImpulseImpactPropagator : ImpactPropagator
{
    public enum PushingShape
    {
        Circle = 0,
        Rectangle = 1,
        Shotgun = 2,
    }

    public PushingShape pushingShape;
    public Vector3 center;
    public Vector3 size;
    public int numberOfRays = 10;
    public float spreadAngle = 15f;
    public float verticalSpreadAngle = 10f;
    public float range = 50f;

    public bool IsShotgunShape() => pushingShape == PushingShape.Shotgun;

    public override RaycastHit[] Raycast()
    {
        var origin = transform.TransformPoint(center);
        var forward = transform.forward;
        RaycastHit[] hits;
        switch (pushingShape)
        {
            case PushingShape.Circle:
                // size.X is the diameter and size.Y the sweep length, so a size of (1, 4, 0)
                // sweeps a sphere of radius 0.5 over 4 units.
                hits = Physics.SphereCastAll(origin, size.X / 2f, forward, size.Y, layerMask);
                break;
            case PushingShape.Rectangle:
                // size.Y counts twice here: as the box's full height and as the sweep length.
                hits = Physics.BoxCastAll(origin, size / 2f, forward, transform.rotation, size.Y, layerMask);
                break;
            default:
                hits = Shotgun(origin, forward);
                break;
        }
        if (log)
        {
            EngineLog.LogError("Raycast " + pushingShape + " " + hits.Length);
            foreach (var hit in hits) EngineLog.LogError(hit.transform.name);
        }
        return hits;
    }

    RaycastHit[] Shotgun(Vector3 origin, Vector3 forward)
    {
        var hits = new List<RaycastHit>();
        for (int i = 0; i < numberOfRays; i++)
        {
            // The factor turns degrees into radians: the default 15 gives a yaw within about 0.26
            // either way.
            float yaw = RandomSource.Range(-spreadAngle, spreadAngle) * 0.017453292f;
            float pitch = RandomSource.Range(-verticalSpreadAngle, verticalSpreadAngle) * 0.017453292f;
            var dir = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            dir = Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch)));
            if (!Physics.Raycast(origin, dir, out var hit, range)) continue;
            bool known = false;
            // A ray is dropped only when both collider and point equal a stored hit, so rays
            // striking one collider at different points all stay.
            foreach (var h in hits)
                if (h.collider == hit.collider && h.point == hit.point) { known = true; break; }
            if (!known) hits.Add(hit);
        }
        return hits.ToArray();
    }
}
