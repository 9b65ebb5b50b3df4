/*
 * Turns radius, total height and axis into a Jitter capsule, whose own length leaves out the caps.
 * The setters clamp or check a value, return early if nothing changed, and otherwise call
 * ShapeChanged. Creation and resizing both go through WorldSize, while the axis choice reaches the
 * host only as LocalRotation, because the primitive stands along Y.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule by centre, radius, total height (caps included) and axis (<see cref="direction"/> 0 = X, 1 = Y, 2 = Z).
/// Changing its values resizes the shape in place, so refitting it every frame keeps its contacts.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized] Vector3 centerValue;
    [Serialized] float radiusValue = 0.5f;
    [Serialized] float heightValue = 2f;
    [Serialized] int directionValue = 1;

    public Vector3 center { get => centerValue; set { if (centerValue == value) return; centerValue = value; ShapeChanged(); } }

    /// <summary>
    /// Clamps before comparing, so writing -1 to a radius that is already 0 counts as no change.
    /// </summary>
    public float radius { get => radiusValue; set { value = Math.Max(0f, value); if (radiusValue == value) return; radiusValue = value; ShapeChanged(); } }

    public float height { get => heightValue; set { value = Math.Max(0f, value); if (heightValue == value) return; heightValue = value; ShapeChanged(); } }

    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "direction must be 0 (X), 1 (Y) or 2 (Z)");
            if (directionValue == value) return;
            directionValue = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// The larger of the two cross scales sets the radius, so the capsule stays round. Defaults
    /// under scale (1, 3, 2) give radius 0.5 * 2 = 1 and length 2 * 3 - 2 = 4. Under (4, 1, 1) the
    /// radius is 2 and the length 2 - 4 is floored to 0, leaving a sphere.
    /// </summary>
    internal (float radius, float length) WorldSize(Vector3 scale)
    {
        var a = AbsScale(scale);
        float axis = directionValue switch { 0 => a.X, 1 => a.Y, _ => a.Z };
        float across = directionValue switch { 0 => Math.Max(a.Y, a.Z), 1 => Math.Max(a.X, a.Z), _ => Math.Max(a.X, a.Y) };
        float r = Math.Max(radiusValue * across, 1e-4f);
        float length = Math.Max(heightValue * axis - 2f * r, 0f);
        return (r, length);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, l) = WorldSize(scale);
        return new CapsuleShape(r, l);
    }

    internal override bool UpdatePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not CapsuleShape c) return false;
        var (r, l) = WorldSize(scale);
        c.Radius = r;
        c.Length = l;
        return true;
    }

    internal override Vector3 LocalCenter(Vector3 scale) => centerValue * scale;

    // The primitive's axis is Y.
    internal override Quaternion LocalRotation => directionValue switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
