using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Animation.IK;
using Engine.Characters;
using Engine.Ragdolls;
using Engine.UI;

namespace Quabo.Scenes;

/// <summary>
/// Six characters in the lit room: a hand reaching a circling ball with the elbow bent toward a goal, a head following a
/// target, a character walking 8 m by root motion, one carried by a sliding platform, an active ragdoll killed at 2 s,
/// resurrected at 6 s and teleported at 11 s, and a dummy of jointed limbs that collapses.
/// </summary>
public static class CharacterDemoScene
{
    public static readonly SceneDefinition Definition = new("character-demo", Build);

    const string Prefix = "character-demo: ";

    public static void Build(Scene scene)
    {
        var camera = LabScene.BuildShell(new Vector3(0f, 3.3f, -8.6f), new Vector3(0f, 0.8f, 1.2f));
        var controller = AnimationContent.LoadController("Humanoid");
        var facingCamera = QuaternionUtil.Euler(0f, 180f, 0f);

        // Reacher: the right hand on a ball circling in front of the shoulder.
        var reacher = Standing("Reacher", HumanoidPalette.Teammate(5), new Vector3(-5f, 0f, 1f), facingCamera, controller);
        var reach = reacher.AddComponent<BipedIK>();
        var body = reacher.GetComponent<HumanoidBody>()!;
        var shoulder = body.Bone(HumanoidBones.RightUpperArm)!.position;
        var ball = Marker("ReachTarget", PrimitiveType.Sphere, new Color(0.95f, 0.2f, 0.2f), 0.16f);
        var circler = ball.AddComponent<Circler>();
        circler.centre = shoulder + reacher.transform.forward * 0.36f - Vector3.UnitY * 0.12f;
        circler.right = reacher.transform.right;
        circler.radius = 0.15f;
        circler.Place(0f);
        var elbowGoal = new GameObject("ReachElbowGoal").transform;
        elbowGoal.position = shoulder + reacher.transform.right * 0.45f - Vector3.UnitY * 0.3f - reacher.transform.forward * 0.1f;
        reach.rightHand.target = ball.transform;
        reach.rightHand.positionWeight = 1f;
        reach.rightHand.bendGoal = elbowGoal;
        reach.rightHand.bendGoalWeight = 1f;

        // Looker: the head follows a target swaying in front of it.
        var looker = Standing("Looker", HumanoidPalette.Teammate(1), new Vector3(-3f, 0f, 1f), facingCamera, controller);
        var look = looker.AddComponent<LookAtIK>();
        var lookTarget = Marker("LookTarget", PrimitiveType.Sphere, new Color(0.95f, 0.85f, 0.2f), 0.12f);
        var sway = lookTarget.AddComponent<Swayer>();
        sway.centre = looker.GetComponent<HumanoidBody>()!.Bone(HumanoidBones.Head)!.position + looker.transform.forward * 1.6f;
        sway.right = looker.transform.right;
        sway.Place(0f);
        look.target = lookTarget.transform;
        look.weight = 1f;

        // Mover: walks 8 m to its target by root motion and stops.
        var moveTarget = Marker("MoveTarget", PrimitiveType.Cylinder, new Color(0.3f, 0.8f, 0.4f), 0.5f);
        moveTarget.transform.position = new Vector3(4f, 0.01f, -4f);
        moveTarget.transform.localScale = new Vector3(0.5f, 0.01f, 0.5f);
        var mover = Character("Mover", HumanoidPalette.Teammate(2), new Vector3(-4f, 0f, -4f), QuaternionUtil.Euler(0f, 90f, 0f));
        mover.GetComponent<WalkTo>()!.target = moveTarget.transform;

        // Rider: stands on a platform that slides sideways and is carried by the platform's added velocity.
        var platform = Primitives.Create(PrimitiveType.Cube, new Color(0.45f, 0.5f, 0.6f), "Platform");
        platform.transform.position = new Vector3(-1.5f, 0.1f, 0f);
        platform.transform.localScale = new Vector3(1.6f, 0.2f, 1.6f);
        platform.AddComponent<BoxCollider>();
        platform.AddComponent<Rigidbody>().isKinematic = true;
        var sliding = platform.AddComponent<SlidingPlatform>();
        sliding.passengers.Add(Character("Rider", HumanoidPalette.Teammate(3), new Vector3(-1.5f, 0.2f, 0f), facingCamera));
        sliding.passengers.Add(mover);

        // Ragdoll: limbs under "Limbs" following the animated skeleton under "Target".
        var ragdollOwner = new GameObject("Ragdoll");
        ragdollOwner.transform.SetPositionAndRotation(new Vector3(2f, 0f, 2.5f), facingCamera);
        var target = HumanoidBuilder.Build("Target", HumanoidPalette.Teammate(4));
        target.transform.SetParent(ragdollOwner.transform, false);
        target.AddComponent<Animator>().runtimeAnimatorController = controller;
        var ragdoll = ActiveRagdoll.Create(ragdollOwner, target, HumanoidPalette.Teammate(4));
        ragdollOwner.AddComponent<RagdollScript>();

        // Dummy: jointed limbs without muscles, dropped from standing.
        var dummy = new GameObject("Dummy");
        var dummyShapes = HumanoidBuilder.Build("Dummy Shapes", HumanoidPalette.TestDummy);
        dummyShapes.transform.SetPositionAndRotation(new Vector3(4.8f, 0f, 0.5f), QuaternionUtil.Euler(0f, 200f, 0f));
        RagdollLimbBuilder.Build(dummyShapes, dummy.transform);

        DemoLabels.Add(camera, ("Reacher", reacher.transform.position), ("Looker", looker.transform.position), ("Mover", moveTarget.transform.position),
            ("Rider", new Vector3(-1.5f, 0f, -0.8f)), ("Ragdoll", ragdollOwner.transform.position), ("Dummy", new Vector3(4.8f, 0f, 0.5f)));
        _ = ragdoll;
    }

    static GameObject Standing(string name, HumanoidPalette palette, Vector3 position, Quaternion rotation, RuntimeAnimatorController controller)
    {
        var go = HumanoidBuilder.Build(name, palette);
        go.transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<Animator>().runtimeAnimatorController = controller;
        return go;
    }

    static CharacterThirdPerson Character(string name, HumanoidPalette palette, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, rotation);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        go.AddComponent<Rigidbody>().mass = 70f;
        go.AddComponent<WalkTo>();
        var model = HumanoidBuilder.Build("Model", palette);
        model.transform.SetParent(go.transform, false);
        model.AddComponent<Animator>().runtimeAnimatorController = AnimationContent.LoadController("Character");
        model.AddComponent<CharacterAnimationThirdPerson>();
        return go.AddComponent<CharacterThirdPerson>();
    }

    static GameObject Marker(string name, PrimitiveType type, Color color, float size)
    {
        var go = Primitives.Create(type, color, name);
        go.transform.localScale = new Vector3(size);
        return go;
    }

    /// <summary>Walks its character to <see cref="target"/> and stops there (no target: stands).</summary>
    public sealed class WalkTo : ThirdPersonUserControl
    {
        public Transform? target;
        public float arrivalDistance = 0.4f;

        protected override void Update()
        {
            state.move = Vector3.Zero;
            if (target is null || GetComponent<CharacterThirdPerson>() is not { } mover) return;
            var to = target.position - transform.position;
            to.Y = 0f;
            state.lookPos = target.position;
            if (to.Length() > arrivalDistance)
            {
                state.move = Vector3.Normalize(to) * 0.5f;
                mover.targetPosition = null;
            }
            else mover.targetPosition = new Vector3(target.position.X, transform.position.Y, target.position.Z);
        }
    }

    /// <summary>Circles in the plane of <see cref="right"/> and up around <see cref="centre"/>.</summary>
    public sealed class Circler : Behaviour
    {
        public Vector3 centre, right = Vector3.UnitX;
        public float radius = 0.15f, period = 4f;
        float elapsed;

        protected override void Update()
        {
            elapsed += Time.deltaTime;
            Place(elapsed);
        }

        public void Place(float t)
        {
            float a = t * MathF.Tau / period;
            transform.position = centre + right * (MathF.Cos(a) * radius) + Vector3.UnitY * (MathF.Sin(a) * radius);
        }
    }

    /// <summary>Sways side to side and bobs, so the head has something to follow.</summary>
    public sealed class Swayer : Behaviour
    {
        public Vector3 centre, right = Vector3.UnitX;
        float elapsed;

        protected override void Update()
        {
            elapsed += Time.deltaTime;
            Place(elapsed);
        }

        public void Place(float t) => transform.position = centre + right * (MathF.Sin(t * 0.9f) * 0.8f) + Vector3.UnitY * (MathF.Sin(t * 1.7f) * 0.3f);
    }

    /// <summary>Slides to and fro along X, 3 m out and back every 20 s, carrying whoever stands on it.</summary>
    [ExecutionOrder(-100)]
    public sealed class SlidingPlatform : Behaviour
    {
        public float distance = 3f, period = 20f;
        Vector3 start;
        float elapsed;
        Rigidbody body = null!;
        /// <summary>The characters that may stand on it.</summary>
        public readonly List<CharacterThirdPerson> passengers = new();

        protected override void Start()
        {
            body = GetComponent<Rigidbody>()!;
            start = body.position;
        }

        protected override void FixedUpdate()
        {
            float dt = Time.fixedDeltaTime;
            var before = body.position;
            elapsed += dt;
            var next = start + Vector3.UnitX * (distance * 0.5f * (1f - MathF.Cos(elapsed * MathF.Tau / period)));
            body.MovePosition(next);
            var velocity = (next - before) / dt;
            foreach (var c in passengers)
                if (c && c.groundBody == body) c.SetAdditionalVelocity(velocity, Vector3.Zero);
        }
    }

    /// <summary>Kills the ragdoll at 2 s, resurrects it at 6 s and teleports it at 11 s, and says when it died and stood again.</summary>
    public sealed class RagdollScript : Behaviour
    {
        ActiveRagdoll ragdoll = null!;
        float elapsed;
        bool killed, resurrected, teleported, reportedStanding;

        protected override void Start()
        {
            ragdoll = GetComponent<ActiveRagdoll>()!;
            ragdoll.onDeath += () => EngineLog.Log(Prefix + "Ragdoll died");
        }

        protected override void Update()
        {
            elapsed += Time.deltaTime;
            if (!killed && elapsed >= 2f) { killed = true; ragdoll.Kill(); }
            if (!resurrected && elapsed >= 6f) { resurrected = true; ragdoll.Resurrect(); }
            if (resurrected && !reportedStanding && !ragdoll.isGettingUp && ragdoll.state == RagdollState.Alive && Head() > 1.4f)
            {
                reportedStanding = true;
                EngineLog.Log(Prefix + "Ragdoll resurrected");
            }
            if (!teleported && elapsed >= 11f) { teleported = true; ragdoll.Teleport(new Vector3(5f, 0f, 5f), transform.rotation); }
        }

        float Head()
        {
            foreach (var m in ragdoll.Muscles) if (m.name == HumanoidBones.Head) return m.rigidbody.position.Y;
            return 0f;
        }
    }
}
