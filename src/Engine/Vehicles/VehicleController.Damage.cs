using System.Numerics;

namespace Engine.Vehicles;

public partial class VehicleController
{
    public void OnCollisionEnter(Collision collision)
    {
        int count = collision.contactCount;
        if (count == 0) return;
        var rel = collision.relativeVelocity;
        int best = 0;
        float bestSpeed = -1f;
        var middle = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            var c = collision.GetContact(i);
            middle += c.point;
            float s = MathF.Abs(Vector3.Dot(rel, c.normal));
            if (s > bestSpeed) { bestSpeed = s; best = i; }
        }
        var contact = collision.GetContact(best);
        if (contact.normal.LengthSquared() < 1e-8f) bestSpeed = rel.Length();
        onCollision?.Invoke(contact, bestSpeed, collision.collider);
        // The blow lands at the middle of the contact patch: a face flat against a wall touches at its corners, and
        // any one corner would send the damage to whatever sits at that edge.
        if (bestSpeed >= collisionDamageThreshold)
            ApplyCollisionDamage(middle / count, bestSpeed * collisionDamagePerSpeed, -contact.normal);
    }

    /// <summary>
    /// Damage from outside (a hit the game works out itself) or from the car's own hits: raises <see cref="onDamage"/>
    /// for the damageable mesh nearest <paramref name="point"/>. <paramref name="direction"/> is where the blow went.
    /// </summary>
    public void ApplyCollisionDamage(Vector3 point, float amount, Vector3 direction)
    {
        if (!float.IsFinite(amount) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            if ((warned & 16) == 0)
            {
                warned |= 16;
                EngineLog.LogWarning($"VehicleController '{name}': damage at {point} of {amount} is not finite; ignored", this);
            }
            return;
        }
        if (amount <= 0f) return;
        _ = direction; // the mesh is picked by the point alone; the direction is the caller's record of the blow
        if (NearestMesh(point) is { } mesh) onDamage?.Invoke(mesh, amount);
    }

    /// <summary>The damageable mesh whose bounds lie nearest the point (inside counts as 0; the first wins a tie).</summary>
    public Mesh? NearestMesh(Vector3 point)
    {
        meshScratch.Clear();
        if (damageableMeshes.Count > 0)
        {
            foreach (var f in damageableMeshes) if (f is not null && f) meshScratch.Add(f);
        }
        else
        {
            gameObject.GetComponentsInChildren(false, meshScratch);
            for (int i = meshScratch.Count - 1; i >= 0; i--)
                if (meshScratch[i].GetComponentInParent<WheelCollider>() is not null) meshScratch.RemoveAt(i);
        }
        Mesh? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var f in meshScratch)
        {
            var mesh = f.sharedMesh;
            if (mesh is null) continue;
            var bounds = f.GetComponent<MeshRenderer>() is { } r ? r.bounds : WorldBounds(f.transform, mesh.bounds);
            float d = Vector3.DistanceSquared(bounds.ClosestPoint(point), point);
            if (d < bestDistance) { bestDistance = d; best = mesh; }
        }
        meshScratch.Clear();
        return best;
    }

    static Bounds WorldBounds(Transform t, Bounds local)
    {
        var world = new Bounds(t.TransformPoint(local.center), Vector3.Zero);
        var e = local.extents;
        for (int i = 0; i < 8; i++)
            world.Encapsulate(t.TransformPoint(local.center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z)));
        return world;
    }
}
