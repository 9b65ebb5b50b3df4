using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// A collision shape on an object. Without a <see cref="Rigidbody"/> on the object or an ancestor it is static
/// level geometry; otherwise it is part of the nearest such body (several colliders on child objects make one compound body).
/// </summary>
public abstract class Collider : Behaviour
{
    [Serialized] bool isTriggerValue;
    [Serialized] PhysicMaterial? sharedMaterialValue;
    PhysicMaterial? instancedMaterial;

    // Registration state, owned by the physics scene.
    internal PhysicsScene? world;
    internal Rigidbody? body;
    internal JRigidBody? host;
    internal bool ownsHost;
    internal readonly List<RigidBodyShape> shapes = new();
    /// <summary>Pose of this collider's transform in the host's transform frame (identity for static colliders).</summary>
    internal Vector3 offsetPosition;
    internal Quaternion offsetRotation = Quaternion.Identity;
    internal Vector3 builtScale;
    internal uint syncedStamp;
    internal int sceneIndex = -1;
    internal int syncedLayer;
    // Broad-phase bits: this collider's layer, and the layers it collides with (none for a trigger); pairRules is 1
    // where a pair of this collider may be ignored or joined, so only such pairs are looked up.
    internal int layerBit, collidesWithBits, pairRules;
    // Ignored pairs this collider is part of.
    internal int ignoredPairCount;
    // Index in the world's list of colliders whose contacts someone listens to, or -1.
    internal int listenIndex = -1;
    // Whether trigger callbacks are listened to here; the step this collider last moved, woke or changed, and the
    // step from which its trigger overlaps count as already entered (a listener added in the middle of one).
    internal bool triggerListening;
    internal int liveStep = int.MinValue, joinStep = int.MinValue, addedStep = int.MinValue;
    // A static collider in the world's list of colliders to look at before the next step.
    internal bool changeQueued;
    // Which contact callbacks this object's components implement (see ContactTracker).
    internal int handlerCount = int.MinValue, handlerMask;

    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            if (isTriggerValue == value) return;
            isTriggerValue = value;
            world?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The material asset used as is; shared with every other collider that has it.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => sharedMaterialValue;
        set
        {
            sharedMaterialValue = value;
            instancedMaterial = null;
            PhysicMaterial.version++;
        }
    }

    /// <summary>This collider's own copy of its material, made on first use, so changes touch only this collider.</summary>
    public PhysicMaterial material
    {
        get
        {
            if (instancedMaterial is null || !ReferenceEquals(instancedMaterial, sharedMaterialValue))
            {
                var src = sharedMaterialValue ?? PhysicMaterial.Default;
                instancedMaterial = new PhysicMaterial(src.name + " (Instance)")
                {
                    dynamicFriction = src.dynamicFriction,
                    staticFriction = src.staticFriction,
                    bounciness = src.bounciness,
                    frictionCombine = src.frictionCombine,
                    bounceCombine = src.bounceCombine,
                };
                sharedMaterialValue = instancedMaterial;
                PhysicMaterial.version++;
            }
            return instancedMaterial;
        }
        set => sharedMaterial = value;
    }

    /// <summary>Takes the layer, the layer matrix and the trigger flag into the broad-phase bits.</summary>
    internal void RefreshFilterBits()
    {
        int layer = gameObject.layer;
        syncedLayer = layer;
        layerBit = isTriggerValue ? 0 : 1 << layer;
        collidesWithBits = isTriggerValue ? 0 : Physics.LayerMaskOf(layer);
        pairRules = ignoredPairCount > 0 || body is { jointedWithoutCollision: true } ? 1 : 0;
        foreach (var s in shapes) CopyFilterBits(s);
    }

    internal void CopyFilterBits(RigidBodyShape s)
    {
        if (s is ColliderShape cs) { cs.layerBit = layerBit; cs.collidesWithBits = collidesWithBits; cs.pairRules = pairRules; }
        else if (s is ColliderTriangleShape ts) { ts.layerBit = layerBit; ts.collidesWithBits = collidesWithBits; ts.pairRules = pairRules; }
    }

    internal PhysicMaterial EffectiveMaterial => sharedMaterialValue ?? PhysicMaterial.Default;

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => world is not null ? body : FindBody();

    internal Rigidbody? FindBody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.isActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>World-space axis-aligned bounds; empty at the transform position while disabled.</summary>
    public Bounds bounds
    {
        get
        {
            if (world is null || shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, b);
            }
            // The tree stores slightly inflated boxes; recompute tightly from the host pose.
            var min = box.Min.ToN();
            var max = box.Max.ToN();
            if (host is not null)
            {
                var o = host.Orientation;
                var p = host.Position;
                bool first = true;
                foreach (var s in shapes)
                {
                    s.CalculateBoundingBox(o, p, out var tight);
                    if (first) { min = tight.Min.ToN(); max = tight.Max.ToN(); first = false; }
                    else { min = Vector3.Min(min, tight.Min.ToN()); max = Vector3.Max(max, tight.Max.ToN()); }
                }
            }
            var result = new Bounds();
            result.SetMinMax(min, max);
            return result;
        }
    }

    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>The point on this collider nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (world is null || host is null || shapes.Count == 0) return position;
        var point = SupportPrimitives.CreatePoint();
        var jp = position.ToJ();
        var ident = JQuaternion.Identity;
        var hostPos = host.Position;
        var hostRot = host.Orientation;
        Vector3 best = position;
        float bestDist = float.PositiveInfinity;
        foreach (var s in shapes)
        {
            var shape = s;
            if (!NarrowPhase.Distance(in point, in shape, ident, hostRot, jp, hostPos, out _, out var pb, out _, out float dist))
                return position; // inside
            if (dist < bestDist) { bestDist = dist; best = pb.ToN(); }
        }
        return best;
    }

    protected override void OnEnable() => PhysicsScene.For(gameObject).AddCollider(this);

    protected override void OnDisable() => world?.RemoveCollider(this);

    /// <summary>Called by subclasses when a size, centre or shape property changed.</summary>
    protected void ShapeChanged()
    {
        queryShapes = null;
        world?.OnColliderShapeChanged(this);
    }

    List<RigidBodyShape>? queryShapes;
    Vector3 queryScale;

    /// <summary>Unattached shapes in the collider's own frame (primitive, or triangles), for tests at arbitrary poses.</summary>
    internal List<RigidBodyShape> QueryShapes()
    {
        var scale = transform.lossyScale;
        if (queryShapes is not null && queryScale == scale) return queryShapes;
        queryScale = scale;
        queryShapes = new List<RigidBodyShape>();
        if (IsTriangleMesh)
        {
            var mesh = CreateTriangleMesh(scale, Matrix4x4.Identity);
            if (mesh is not null)
                for (int i = 0; i < mesh.Indices.Length; i++) queryShapes.Add(new TriangleShape(mesh, i));
        }
        else if (CreatePrimitive(scale) is { } prim) queryShapes.Add(prim);
        return queryShapes;
    }

    // ---- shape building ---------------------------------------------------------------------

    /// <summary>True when this collider is built from triangles instead of one convex primitive.</summary>
    internal virtual bool IsTriangleMesh => false;

    /// <summary>The convex primitive at the collider's local origin, sized for the given world scale; null when there is nothing to build.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 scale);

    /// <summary>Resizes an existing primitive in place (keeps contacts); false when it must be rebuilt.</summary>
    internal abstract bool UpdatePrimitive(RigidBodyShape primitive, Vector3 scale);

    /// <summary>Offset of the primitive from the transform origin, in the collider's unscaled local frame scaled by <paramref name="scale"/>.</summary>
    internal virtual Vector3 LocalCenter(Vector3 scale) => Vector3.Zero;

    /// <summary>Rotation of the primitive in the collider's local frame (capsule axis).</summary>
    internal virtual Quaternion LocalRotation => Quaternion.Identity;

    /// <summary>Triangles in the collider's local frame, scaled (only for triangle meshes).</summary>
    internal virtual TriangleMesh? CreateTriangleMesh(Vector3 scale, Matrix4x4 toHost) => null;

    internal static Vector3 AbsScale(Vector3 s) => new(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
}
