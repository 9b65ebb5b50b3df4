/*
 * Turns a centre and a size into a Jitter box; CreatePrimitive and UpdatePrimitive both measure it
 * through Dimensions, so a new box and one resized in place agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box by centre and full size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] Vector3 centerValue;
    [Serialized] Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }

    public Vector3 size { get => sizeValue; set { sizeValue = Vector3.Max(value, Vector3.Zero); ShapeChanged(); } }

    /// <summary>
    /// Floors each side after scaling, so a zero size still gives a box with volume; size 2 under
    /// scale -3 gives 6.
    /// </summary>
    static Vector3 Dimensions(Vector3 size, Vector3 scale) => Vector3.Max(size * AbsScale(scale), new Vector3(1e-4f));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new BoxShape(Dimensions(sizeValue, scale).ToJ());

    internal override bool UpdatePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not BoxShape box) return false;
        box.Size = Dimensions(sizeValue, scale).ToJ();
        return true;
    }

    internal override Vector3 LocalCenter(Vector3 scale) => centerValue * scale;
}
