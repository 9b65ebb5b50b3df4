/*
 * Assembles the first-person arms under the eye, adds the hand abilities to the player and
 * connects the two by assigning references. Build works in dependency order: the arms' body
 * supplies the bones, the bones place the solver goals and carry the props, and the take ability
 * comes after the parts it refers to. The goal transforms are shared between the pose blender and
 * the arm solver, and the gun prop between the telekinesis and take abilities. LinkAvatar is a
 * second step that extends the take ability, so it has to run after Build.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Animation.IK;
using Engine.Audio;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The first-person arms under the main camera, as the editor would have set them up: the arms' animator with the
/// hand layers, the hand clip player, the pose blender with the arm solver and its goals, the walking sway; and on
/// the player the hands holder, take, use, throw and telekinesis with the mode props in the hands.
/// </summary>
public static class PlayerHands
{
    public const string ControllerName = "PlayerHands";
    /// <summary>
    /// Both are resource paths. The mode props asset is then read by entry name, so renaming an
    /// entry there means changing the matching string in Build.
    /// </summary>
    public const string TakeAnimPath = "Player/Hands/TakeRight", ModePropsPath = "Player/Hold/ModeProps";
    /// <summary>Where the shoulders sit under the eye: low enough that the hands rest in the lower half of the view.</summary>
    public static readonly Vector3 ArmsOffset = new(0f, -0.05f, 0f);

    // Above the generic use: take before use of a plain interactable; use only while a device is held.
    public const int UseItemPriority = 30, TakePriority = 20, ThrowPriority = 10;

    /// <summary>
    /// Run it once per player, because each call adds another set of arms and abilities. The hands
    /// component must already exist, since it is only filled in here, while the walker is handed on
    /// to the first-person controller.
    /// </summary>
    public static void Build(GameObject player, Transform eye, RigidbodyCharacter walker, PlayerDeviceInteraction hands)
    {
        var arms = HumanoidBuilder.BuildArms("Arms", HumanoidPalette.LabCoat);
        arms.transform.SetParent(eye, false);
        arms.transform.localPosition = ArmsOffset;
        var body = arms.GetComponent<HumanoidBody>()!;

        var animator = arms.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimationContent.TryLoadController(ControllerName);
        var clips = arms.AddComponent<PlayerAnimatorController>();
        clips.anim = animator;
        var legacy = arms.AddComponent<LegacyAnimation>();
        // With automatic play off, no clip starts by itself; the pose blender holds this component
        // as its own player, apart from the animator.
        legacy.playAutomatically = false;
        arms.AddComponent<OnAnimatorCallbacks>();

        var ik = arms.AddComponent<BipedIK>();
        var poses = arms.AddComponent<HandsAnimations>();
        poses.anim = legacy;
        poses.bipedIK = ik;
        poses.armsAnimator = animator;
        // The goals hang under the arms' root and not under the bones they steer, as a goal
        // parented to its own bone would move along with the solved result.
        poses.rightHandIK = Goal(arms.transform, "RightHandIK", body.Bone(HumanoidBones.RightHand));
        poses.leftHandIK = Goal(arms.transform, "LeftHandIK", body.Bone(HumanoidBones.LeftHand));
        poses.rightElbowIK = Goal(arms.transform, "RightElbowIK", body.Bone(HumanoidBones.RightLowerArm));
        poses.leftElbowIK = Goal(arms.transform, "LeftElbowIK", body.Bone(HumanoidBones.LeftLowerArm));
        // The solver gets the very transforms the blender holds, so moving a goal moves the
        // solver's target with no copying. Hands are targets; elbows only give the bend direction.
        ik.rightHand.target = poses.rightHandIK;
        ik.leftHand.target = poses.leftHandIK;
        ik.rightHand.bendGoal = poses.rightElbowIK;
        ik.leftHand.bendGoal = poses.leftElbowIK;

        // The speed for the sway is passed along a chain: walker, controller on the player, speed
        // provider on the arms, then HandsMoving, which also holds the arms' animator.
        var fpc = player.AddComponent<Demo_FirstPersonController>();
        fpc.character = walker;
        var speed = arms.AddComponent<CurrentSpeedProvider>();
        speed.fpc = fpc;
        var moving = arms.AddComponent<HandsMoving>();
        moving.anim = animator;
        moving.speedProvider = speed;

        hands.rightHandBone = body.Bone(HumanoidBones.RightHand);
        hands.leftHandBone = body.Bone(HumanoidBones.LeftHand);
        // The arms have one object serving as both root and hips.
        hands.rootBone = arms.transform;
        hands.hipsBone = arms.transform;
        hands.animatorController = clips;
        hands.ikController = poses;

        // The props are made before the abilities because telekinesis and take must refer to the
        // same gun object.
        var props = ModeProps(body);
        var telekinesis = player.AddComponent<TelekinesisAbility>();
        var loop = player.AddComponent<AudioSource>();
        // The source repeats its clip once started, and stays silent until something plays it.
        loop.loop = true;
        loop.playOnAwake = false;
        telekinesis.loopSource = loop;
        telekinesis.telekinesisDevice = props.gun;

        var sit = player.AddComponent<SitdownAbility>();
        var modeProps = Resources.Load<AnimationSettings>(ModePropsPath);
        var take = player.AddComponent<TakeAbility>();
        take._priority = TakePriority;
        take._posibleInputKeys = new[] { "Act" };
        take.sitdownAbility = sit;
        take.animatorController = clips;
        take.takeAnim = Resources.Load<HandsAnimationSettings>(TakeAnimPath);
        take.playerDeviceInteraction = hands;
        take.telekinesisAbility = telekinesis;
        take.blueprints = props.blueprints;
        take.wrench = props.wrench;
        take.walkietalkie = props.walkie;
        take.telekinesisGun = props.gun;
        // Without the asset the three hold clips keep their initial values. With it, each out
        // argument writes its field even when the name is not found. The wrench has no hold clip
        // set here.
        if (modeProps != null)
        {
            modeProps.TryGetData("Blueprints", out take.holdBlueprintsClip);
            modeProps.TryGetData("Walkietalkie", out take.holdWalkietalkieClip);
            modeProps.TryGetData("Telekinesis", out take.holdTelekinesisClip);
        }

        var use = player.AddComponent<UseItemAbility>();
        // Take and use both listen to "Act", and 30 puts use ahead of take's 20. Mount (32) and
        // remove (35) from PlayerActions rank higher still on the same key.
        use._priority = UseItemPriority;
        use._posibleInputKeys = new[] { "Act" };
        use.playerDeviceInteraction = hands;

        var toss = player.AddComponent<ThrowAbility>();
        toss._priority = ThrowPriority;
        // Throwing has a key of its own, apart from the "Act" shared by take and use.
        toss._posibleInputKeys = new[] { "Drop" };
        toss.playerDeviceInteraction = hands;
    }

    /// <summary>The avatar's hands mirror the held item and its seat ability tells the take ability too.</summary>
    public static void LinkAvatar(GameObject player, GameObject avatar)
    {
        // Relies on Build having added the take ability; the mark after the call only quiets the
        // compiler and checks nothing.
        var take = player.GetComponent<TakeAbility>()!;
        take.playerDeviceInteractionTP = avatar.GetComponentInChildren<NPCDeviceInteraction>(true);
        // Adds a new component on each call, so link an avatar once.
        take.sitdownAbilityTP = avatar.AddComponent<SitdownAbilityTP>();
    }

    /// <summary>A solver goal under the arms, starting where its bone rests.</summary>
    static Transform Goal(Transform arms, string name, Transform? bone)
    {
        var go = new GameObject(name);
        go.transform.SetParent(arms, false);
        // Set after parenting, because these are world values and parenting without keeping the
        // world pose would reread them as local ones. With no bone the goal stays at the arms'
        // origin.
        if (bone != null) go.transform.SetPositionAndRotation(bone.position, bone.rotation);
        return go.transform;
    }

    /// <summary>Blueprints and wrench for the editing modes, a walkie-talkie for team mode, the telekinesis gun: all off.</summary>
    static (GameObject blueprints, GameObject wrench, GameObject walkie, GameObject gun) ModeProps(HumanoidBody body)
    {
        var left = body.Bone(HumanoidBones.LeftHand)!;
        var right = body.Bone(HumanoidBones.RightHand)!;
        var blueprints = Holder(left, "Blueprints", new Vector3(0.03f, -0.08f, 0.05f), new Vector3(60f, 0f, 0f));
        // A clipboard: board, sheet with a plan drawn on it, the clip at the top.
        Piece(blueprints, "Board", PrimitiveType.Cube, new Color(0.45f, 0.3f, 0.18f), new Vector3(0f, 0f, 0f), new Vector3(0.14f, 0.008f, 0.19f));
        // Layers are stacked in Y: the board's top is at 0.004, the sheet reaches 0.0065 and the
        // plan lines span 0.007 to 0.008, so no two top faces coincide and flicker.
        Piece(blueprints, "Sheet", PrimitiveType.Cube, new Color(0.22f, 0.42f, 0.8f), new Vector3(0f, 0.005f, -0.008f), new Vector3(0.124f, 0.003f, 0.165f));
        Piece(blueprints, "Plan Line 1", PrimitiveType.Cube, new Color(0.85f, 0.92f, 1f), new Vector3(0f, 0.0075f, 0.035f), new Vector3(0.09f, 0.001f, 0.005f));
        Piece(blueprints, "Plan Line 2", PrimitiveType.Cube, new Color(0.85f, 0.92f, 1f), new Vector3(-0.025f, 0.0075f, -0.015f), new Vector3(0.005f, 0.001f, 0.1f));
        Piece(blueprints, "Plan Line 3", PrimitiveType.Cube, new Color(0.85f, 0.92f, 1f), new Vector3(0.015f, 0.0075f, -0.04f), new Vector3(0.06f, 0.001f, 0.005f));
        Piece(blueprints, "Clip", PrimitiveType.Cube, new Color(0.7f, 0.72f, 0.76f), new Vector3(0f, 0.01f, 0.087f), new Vector3(0.05f, 0.012f, 0.022f));
        var wrench = Prop(right, "Wrench", PrimitiveType.Cube, new Color(0.6f, 0.62f, 0.66f), new Vector3(0f, -0.1f, 0.04f), new Vector3(100f, 0f, 0f), new Vector3(0.03f, 0.2f, 0.02f));
        var walkie = Prop(right, "Walkietalkie", PrimitiveType.Cube, new Color(0.15f, 0.15f, 0.17f), new Vector3(0f, -0.09f, 0.05f), new Vector3(100f, 0f, 0f), new Vector3(0.05f, 0.14f, 0.03f));
        var antenna = Primitives.Create(PrimitiveType.Cube, new Color(0.1f, 0.1f, 0.1f), "Antenna");
        antenna.transform.SetParent(walkie.transform, false);
        // These values are multiplied by the walkie-talkie's own scale: 0.7 × 0.14 puts the centre
        // 0.098 up and 0.5 × 0.14 makes it 0.07 long. It therefore starts at 0.063, slightly
        // inside the body, whose top is at 0.07.
        antenna.transform.localPosition = new Vector3(0.3f, 0.7f, 0f);
        antenna.transform.localScale = new Vector3(0.15f, 0.5f, 0.3f);
        // A small emitter held by its grip: barrel ahead of the hand, coils glowing toward the muzzle.
        var gun = Holder(right, "TelekinesisGun", new Vector3(0f, -0.08f, 0.05f), new Vector3(100f, 35f, 0f));
        var metal = new Color(0.3f, 0.31f, 0.36f);
        var glow = new Color(0.55f, 0.9f, 1f);
        Piece(gun, "Grip", PrimitiveType.Cube, new Color(0.16f, 0.16f, 0.19f), new Vector3(0f, -0.04f, -0.02f), new Vector3(0.028f, 0.08f, 0.04f), new Vector3(-15f, 0f, 0f));
        Piece(gun, "Body", PrimitiveType.Cube, metal, new Vector3(0f, 0.005f, 0.03f), new Vector3(0.045f, 0.05f, 0.14f));
        // The 90 degree turn about X lays the cylinder's Y axis along the gun's Z, so the middle
        // size value is its length.
        Piece(gun, "Barrel", PrimitiveType.Cylinder, metal, new Vector3(0f, 0.005f, 0.13f), new Vector3(0.03f, 0.05f, 0.03f), new Vector3(90f, 0f, 0f));
        // At 0.048 across against the barrel's 0.03, the coil stands out 0.009 all round.
        Piece(gun, "Coil 1", PrimitiveType.Cylinder, new Color(0.45f, 0.35f, 0.85f), new Vector3(0f, 0.005f, 0.11f), new Vector3(0.048f, 0.006f, 0.048f), new Vector3(90f, 0f, 0f), glow: 0.6f);
        Piece(gun, "Coil 2", PrimitiveType.Cylinder, new Color(0.45f, 0.35f, 0.85f), new Vector3(0f, 0.005f, 0.145f), new Vector3(0.048f, 0.006f, 0.048f), new Vector3(90f, 0f, 0f), glow: 0.6f);
        Piece(gun, "Tank", PrimitiveType.Cylinder, new Color(0.5f, 0.3f, 0.9f), new Vector3(0f, 0.04f, 0.02f), new Vector3(0.022f, 0.035f, 0.022f), new Vector3(90f, 0f, 0f), glow: 0.8f);
        Piece(gun, "Muzzle", PrimitiveType.Sphere, glow, new Vector3(0f, 0.005f, 0.185f), new Vector3(0.03f, 0.03f, 0.012f), glow: 1f);
        return (blueprints, wrench, walkie, gun);
    }

    /// <summary>An empty holder on a hand bone, off until its mode needs it; its pieces keep their own sizes.</summary>
    static GameObject Holder(Transform bone, string name, Vector3 position, Vector3 euler)
    {
        // The holder's scale stays at one, so pieces are sized in the bone's units, and switching
        // the holder switches them all together.
        var go = new GameObject(name);
        go.transform.SetParent(bone, false);
        go.transform.localPosition = position;
        go.transform.localEulerAngles = euler;
        go.SetActive(false);
        return go;
    }

    static void Piece(GameObject holder, string name, PrimitiveType type, Color color, Vector3 position, Vector3 size, Vector3 euler = default, float glow = 0f)
    {
        var go = Primitives.Create(type, color, name);
        go.transform.SetParent(holder.transform, false);
        go.transform.localPosition = position;
        go.transform.localEulerAngles = euler;
        go.transform.localScale = size;
        // Glowing pieces get a material of their own; the others keep the one they were created
        // with. Emission is the colour times the strength: a coil's 0.45, 0.35, 0.85 at 0.6 gives
        // 0.27, 0.21, 0.51.
        if (glow > 0f && go.GetComponent<MeshRenderer>() is { } look)
            look.sharedMaterial = new Material(color) { name = name, emissionColor = color * glow };
    }

    /// <summary>
    /// Unlike a holder, the prop is itself the scaled mesh, so anything parented to it inherits
    /// that stretch.
    /// </summary>
    static GameObject Prop(Transform bone, string name, PrimitiveType type, Color color, Vector3 position, Vector3 euler, Vector3 size)
    {
        var go = Primitives.Create(type, color, name);
        go.transform.SetParent(bone, false);
        go.transform.localPosition = position;
        go.transform.localEulerAngles = euler;
        go.transform.localScale = size;
        go.SetActive(false);
        return go;
    }
}
