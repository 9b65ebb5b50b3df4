/*
 * Builds the scene pieces that movement tests share: a floor with its mesh, a complete walker, a
 * target marker and a distance measure. FlatFloor belongs before Walker, so that the walker's
 * agent has a mesh to stand on.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Characters;
using Engine.Navigation;
using TestSupport;

namespace Game.Tests.teammates.movement;

/// <summary>A walking character as the crew's template builds one: capsule body, animated model, planning-only agent
/// and the movement as its input source.</summary>
internal static class WalkerRig
{
    public static void FlatFloor(float size = 30f)
    {
        // The floor must exist before the mesh is built from it.
        Bodies.Floor(0f, new Vector3(size, 0.2f, size));
        new GameObject("Nav").AddComponent<NavMeshSurface>().BuildNavMesh();
    }

    public static MoveToPoint Walker(Vector3 at, string name = "Walker")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        // Half the height, so the capsule's bottom sits at the object's origin and the given
        // position is where the feet are.
        capsule.center = new Vector3(0f, 0.9f, 0f);
        go.AddComponent<Rigidbody>().mass = 70f;
        var model = HumanoidBuilder.Build("Model", HumanoidPalette.Teammate(0));
        model.transform.SetParent(go.transform, false);
        model.AddComponent<Animator>().runtimeAnimatorController = AnimationContent.LoadController("Character");
        model.AddComponent<CharacterAnimationThirdPerson>();
        var agent = go.AddComponent<NavMeshAgent>();
        var move = go.AddComponent<MoveToPoint>();
        move.canJump = true;
        // The navigator needs its agent before the first frames run below.
        move.navigator.agent = agent;
        go.AddComponent<CharacterThirdPerson>();
        Runtime.Frames(3);
        return move;
    }

    public static Transform Marker(Vector3 at, string name = "Target")
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    /// <summary>
    /// Height is ignored: a difference of (3, 7, 4) measures 5.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
