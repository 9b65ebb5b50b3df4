/*
 * Switches a wireframe overlay of colliders on a key press and redraws it each frame while it is
 * on. Update only flips the flag; LateUpdate walks the physics worlds, gathers static colliders
 * and those of bodies into one reused list, and hands each to Draw, which picks a colour from its
 * state and a wire shape from its type.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Draws every collider in the loaded scenes as wire shapes with <see cref="DebugDraw"/> while switched on;
/// <see cref="toggleKey"/> (F3) switches it. Static colliders are grey, awake bodies green, sleeping ones blue, triggers yellow.
/// </summary>
public sealed class PhysicsDebugView : Behaviour
{
    public Key toggleKey = Key.F3;
    public bool show;

    static readonly Color StaticColor = new(0.6f, 0.6f, 0.6f);
    static readonly Color AwakeColor = new(0.2f, 0.95f, 0.3f);
    static readonly Color SleepingColor = new(0.3f, 0.5f, 1f);
    static readonly Color TriggerColor = new(1f, 0.85f, 0.1f);
    readonly List<Collider> scratch = new();

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey)) show = !show;
    }

    protected override void LateUpdate()
    {
        if (!show) return;
        foreach (var w in PhysicsScene.All)
        {
            scratch.Clear();
            foreach (var c in w.staticColliders) scratch.Add(c);
            foreach (var rb in w.bodies) scratch.AddRange(rb.colliders);
            foreach (var c in scratch) Draw(c);
        }
        // Emptied again so the list does not keep colliders referenced between frames.
        scratch.Clear();
    }

    static void Draw(Collider c)
    {
        // The order decides: a trigger is yellow even on a body, and only a collider without a
        // body counts as static.
        var color = c.isTrigger ? TriggerColor : c.body is null ? StaticColor : c.body.IsSleeping() ? SleepingColor : AwakeColor;
        var t = c.transform;
        var scale = t.lossyScale;
        var rot = t.rotation;
        switch (c)
        {
            case BoxCollider box:
                DebugDraw.WireBox(t.TransformPoint(box.center), box.size * Collider.AbsScale(scale), rot, color);
                break;
            case SphereCollider sphere:
            {
                var a = Collider.AbsScale(scale);
                // A sphere stays round under uneven scale by taking the largest axis: radius 0.5
                // at scale (1, 3, 2) draws as 1.5.
                DebugDraw.WireSphere(t.TransformPoint(sphere.center), sphere.radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), color);
                break;
            }
            case CapsuleCollider capsule:
            {
                var (r, length) = capsule.WorldSize(scale);
                var axis = Vector3.Transform(Vector3.Transform(Vector3.UnitY, capsule.LocalRotation), rot);
                var center = t.TransformPoint(capsule.center);
                var top = center + axis * (length * 0.5f);
                var bottom = center - axis * (length * 0.5f);
                DebugDraw.WireSphere(top, r, color);
                DebugDraw.WireSphere(bottom, r, color);
                // The helper vector switches to X when the axis is nearly vertical, since a cross
                // product with a parallel vector would be zero and give no side direction.
                var side = MathUtil.SafeNormalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
                var side2 = Vector3.Cross(axis, side);
                foreach (var s in new[] { side, -side, side2, -side2 }) DebugDraw.Line(top + s * r, bottom + s * r, color);
                break;
            }
            default:
            {
                // Other collider types fall back to their world bounds, which are axis aligned,
                // hence the identity rotation.
                var b = c.bounds;
                DebugDraw.WireBox(b.center, b.size, Quaternion.Identity, color);
                break;
            }
        }
    }
}
