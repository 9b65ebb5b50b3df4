/*
 * Fills the lit room with three independent physics set-ups: a box pyramid, bouncing balls and a
 * hinged chain. Everything is created once in Build, with BuildChain making the chain; there is no
 * script for the motion here, so after that the physics engine alone moves the bodies from their
 * starting places and velocities.
 */
using System.Numerics;
using Engine;

namespace Quabo.Scenes;

/// <summary>
/// The lit room with physics: a stack of boxes, a few bouncing balls and a swinging chain of jointed links.
/// F3 shows the colliders.
/// </summary>
public static class PhysicsDemoScene
{
    public static readonly SceneDefinition Definition = new("physics-demo", Build);

    public static void Build(Scene scene)
    {
        var camera = LabScene.BuildShell(new Vector3(0f, 4.5f, -10f), new Vector3(0f, 1.5f, 1.5f));
        camera.gameObject.AddComponent<PhysicsDebugView>();

        var stack = new GameObject("Box Stack");
        var colors = new[] { new Color(0.85f, 0.22f, 0.2f), new Color(0.2f, 0.4f, 0.9f), new Color(0.95f, 0.7f, 0.2f) };
        // A pyramid: each level sits centred on the one below.
        for (int level = 0; level < 4; level++)
        {
            int count = 4 - level;
            for (int i = 0; i < count; i++)
            {
                // Centres the row on x = -3.5. The bottom row of four runs from -5.03 to -1.97,
                // and the next starts at -4.52, halfway between two boxes below. The step of 1.02
                // leaves 0.02 between unit cubes, so neighbours do not start in contact.
                float x = -3.5f + (i - (count - 1) * 0.5f) * 1.02f;
                var box = Primitives.Create(PrimitiveType.Cube, colors[(level + i) % colors.Length], $"Box {level}-{i}");
                box.transform.SetParent(stack.transform, false);
                // The bottom row rests on the floor at 0.5, and each level starts 0.01 clear of
                // the one below, so the boxes settle instead of being pushed apart.
                box.transform.localPosition = new Vector3(x, 0.5f + level * 1.01f, 2f);
                box.AddComponent<BoxCollider>();
                box.AddComponent<Rigidbody>().interpolation = RigidbodyInterpolation.Interpolate;
            }
        }

        // Maximum makes the ball's 0.8 count even against a less bouncy surface. The one material
        // is shared, so a change to it affects all the balls.
        var bouncy = new PhysicMaterial("Bouncy") { bounciness = 0.8f, bounceCombine = PhysicMaterialCombine.Maximum, dynamicFriction = 0.3f };
        var balls = new GameObject("Balls");
        for (int i = 0; i < 4; i++)
        {
            var ball = Primitives.Create(PrimitiveType.Sphere, new Color(0.25f + 0.15f * i, 0.75f, 0.35f), $"Ball {i}");
            ball.transform.SetParent(balls.transform, false);
            // Each ball starts 0.8 higher than the last, from 2 to 4.4, so they land at different
            // moments.
            ball.transform.localPosition = new Vector3(0.5f + i * 1.1f, 2f + i * 0.8f, -0.5f + (i % 2) * 0.6f);
            ball.AddComponent<SphereCollider>().sharedMaterial = bouncy;
            var rb = ball.AddComponent<Rigidbody>();
            rb.mass = 0.5f;
            rb.interpolation = RigidbodyInterpolation.Interpolate;
        }

        BuildChain(new Vector3(5f, 3.8f, 3f), 6);
    }

    /// <summary>A hanging chain of capsule links from a fixed hook; the last link starts pushed out so it swings.</summary>
    static void BuildChain(Vector3 hookPosition, int links)
    {
        var chain = new GameObject("Chain");
        var hook = Primitives.Create(PrimitiveType.Cube, new Color(0.3f, 0.3f, 0.35f), "Hook");
        hook.transform.SetParent(chain.transform, false);
        hook.transform.localPosition = hookPosition;
        hook.transform.localScale = new Vector3(0.4f, 0.2f, 0.4f);
        hook.AddComponent<BoxCollider>();
        var previous = hook.AddComponent<Rigidbody>();
        // Kinematic, so neither gravity nor the weight of the links moves the hook.
        previous.isKinematic = true;

        const float linkLength = 0.5f;
        for (int i = 0; i < links; i++)
        {
            var link = Primitives.Create(PrimitiveType.Capsule, new Color(0.7f, 0.7f, 0.75f), $"Link {i}");
            link.transform.SetParent(chain.transform, false);
            // The 0.1 is half the hook's height, so the first link's top touches its underside.
            // With the hook at 3.8, the link centres run from 3.45 down to 0.95, and the last link
            // ends 0.7 above the floor.
            link.transform.localPosition = hookPosition - new Vector3(0f, 0.1f + linkLength * (i + 0.5f), 0f);
            // A capsule is 2 units high before scaling, so half the link length gives a link of
            // exactly that length.
            link.transform.localScale = new Vector3(0.18f, linkLength * 0.5f, 0.18f);
            link.AddComponent<CapsuleCollider>();
            var rb = link.AddComponent<Rigidbody>();
            rb.mass = 0.3f;
            rb.interpolation = RigidbodyInterpolation.Interpolate;
            var joint = link.AddComponent<HingeJoint>();
            // Hinging about z keeps the swing in the x-y plane, the plane of the starting push.
            joint.axis = Vector3.UnitZ;
            joint.anchor = new Vector3(0f, 1f, 0f); // top of the link in its local space
            joint.connectedBody = previous;
            // The next link hangs from this one; after the loop this is the last link, which gets
            // the push.
            previous = rb;
        }
        previous.velocity = new Vector3(3f, 0f, 0f);
    }
}
