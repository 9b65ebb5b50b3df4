/*
 * Turns a scaled centre and radius into a solver sphere, either newly created or resized in place;
 * both paths share one radius calculation so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere by centre and radius in the object's local space; the radius scales with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized] Vector3 centerValue;
    [Serialized] float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }

    public float radius { get => radiusValue; set { radiusValue = Math.Max(0f, value); ShapeChanged(); } }

    static float WorldRadius(float r, Vector3 scale)
    {
        // Radius 0.5 under scale (1, 2, 3) gives 1.5; the floor keeps a zero radius or scale from
        // producing a zero-size shape.
        var a = AbsScale(scale);
        return Math.Max(r * Math.Max(a.X, Math.Max(a.Y, a.Z)), 1e-4f);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(WorldRadius(radiusValue, scale));

    internal override bool UpdatePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        // False leaves a shape of another type untouched.
        if (primitive is not SphereShape s) return false;
        s.Radius = WorldRadius(radiusValue, scale);
        return true;
    }

    /// <summary>
    /// Scales per axis, unlike the radius.
    /// </summary>
    internal override Vector3 LocalCenter(Vector3 scale) => centerValue * scale;
}
