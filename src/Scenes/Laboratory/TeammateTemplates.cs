using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Animation.IK;
using Engine.Audio;
using Engine.Characters;
using Engine.Navigation;
using Engine.Ragdolls;
using Engine.UI;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The six teammates' character templates: a humanoid body in the teammate's own colours on a character capsule, its
/// active ragdoll, hands, movement, voice and behaviours. The first three are available from the start.
/// </summary>
public static class TeammateTemplates
{
    public sealed record Crewmate(string Id, int OpenLevel, HumanoidPalette Palette, HumanoidProportions Proportions, Color Hair);

    public static readonly IReadOnlyList<Crewmate> Crew = new[]
    {
        new Crewmate("Quabo", 0, Palette("Quabo", coat: new Color(0.86f, 0.3f, 0.22f), skin: new Color(0.93f, 0.74f, 0.6f), trousers: new Color(0.22f, 0.24f, 0.3f), detail: new Color(0.95f, 0.78f, 0.2f)), HumanoidProportions.Standard, new Color(0.3f, 0.18f, 0.1f)),
        new Crewmate("Veskar", 0, Palette("Veskar", coat: new Color(0.2f, 0.44f, 0.86f), skin: new Color(0.62f, 0.43f, 0.3f), trousers: new Color(0.16f, 0.18f, 0.22f), detail: new Color(0.85f, 0.88f, 0.92f)), HumanoidProportions.Broad, new Color(0.08f, 0.07f, 0.07f)),
        new Crewmate("Lundrel", 0, Palette("Lundrel", coat: new Color(0.26f, 0.66f, 0.34f), skin: new Color(0.96f, 0.8f, 0.68f), trousers: new Color(0.36f, 0.28f, 0.2f), detail: new Color(0.14f, 0.3f, 0.18f)), HumanoidProportions.Slim, new Color(0.9f, 0.78f, 0.45f)),
        new Crewmate("Bralvik", 3, Palette("Bralvik", coat: new Color(0.58f, 0.32f, 0.78f), skin: new Color(0.45f, 0.3f, 0.22f), trousers: new Color(0.2f, 0.2f, 0.24f), detail: new Color(0.9f, 0.85f, 0.95f)), HumanoidProportions.Broad, new Color(0.72f, 0.32f, 0.12f)),
        new Crewmate("Tamsik", 6, Palette("Tamsik", coat: new Color(0.95f, 0.62f, 0.16f), skin: new Color(0.85f, 0.66f, 0.5f), trousers: new Color(0.18f, 0.26f, 0.4f), detail: new Color(0.3f, 0.18f, 0.08f)), HumanoidProportions.Standard, new Color(0.2f, 0.13f, 0.08f)),
        new Crewmate("Zelgan", 9, Palette("Zelgan", coat: new Color(0.16f, 0.66f, 0.68f), skin: new Color(0.72f, 0.53f, 0.38f), trousers: new Color(0.26f, 0.22f, 0.3f), detail: new Color(0.9f, 0.9f, 0.9f)), HumanoidProportions.Slim, new Color(0.7f, 0.7f, 0.72f)),
    };

    /// <summary>Available without being opened.</summary>
    public static readonly IReadOnlyList<string> AvailableAtStart = new[] { "Quabo", "Veskar", "Lundrel" };

    static HumanoidPalette Palette(string name, Color coat, Color skin, Color trousers, Color detail) => new()
    {
        name = name, coat = coat, skin = skin, trousers = trousers, shoes = new Color(0.13f, 0.1f, 0.09f), detail = detail, coatTails = false,
    };

    /// <summary>The template of one crewmate, registered on first use.</summary>
    public static Transform Template(Crewmate crewmate)
    {
        var path = "Teammates/" + crewmate.Id;
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, () => Build(crewmate));
        return Resources.LoadTemplate(path)!.transform;
    }

    /// <summary>The body root below and behind the seat's point, so the seated pose rests on the seat with its feet down.</summary>
    public static readonly Vector3 SitOffset = new(0f, -0.4f, -0.1f);

    static GameObject Build(Crewmate crewmate)
    {
        var root = new GameObject(TeammateController.ObjectPrefix + crewmate.Id);
        // Seated, the capsule goes to the "Puppet" layer; standing it comes back here.
        root.layer = LayerMask.GetOrAddLayer(TB_SitDown.CharacterLayer);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.36f;
        capsule.height = crewmate.Proportions.height;
        capsule.center = new Vector3(0f, crewmate.Proportions.height * 0.5f, 0f);
        root.AddComponent<Rigidbody>().mass = 70f;

        var model = HumanoidBuilder.Build("Model", crewmate.Palette, crewmate.Proportions);
        model.transform.SetParent(root.transform, false);
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = TeammateAnimation.Controller();
        var animation = model.AddComponent<CharacterAnimationThirdPerson>();
        // The clip slots ("Sitting" holds the seated pose) that seats, gestures and performances replace.
        var animOverride = model.AddComponent<AnimationOverride>();
        animOverride.anim = animator;
        var poses = animOverride;
        // Gestures and chill visits hear their clips' events through it.
        model.AddComponent<AnimationEventListener>();

        // The ragdoll is built on each copy, before the teammate wakes and looks for it.
        var ragdoll = root.AddComponent<TeammateRagdoll>();
        ragdoll.palette = crewmate.Palette;
        ragdoll.proportions = crewmate.Proportions;
        ragdoll.model = model.transform;
        ragdoll.capsule = capsule;
        ragdoll.hair = crewmate.Hair;

        var character = root.AddComponent<CharacterThirdPerson>();
        var move = root.AddComponent<MoveToPoint>();
        var hands = root.AddComponent<NPCDeviceInteraction>();
        var body = model.GetComponent<HumanoidBody>()!;
        hands.anim = poses.anim;
        hands.animOverride = poses;
        hands.ik = model.AddComponent<FullBodyIK>();
        hands.rightHandBone = body.Bone(HumanoidBones.RightHand);
        hands.leftHandBone = body.Bone(HumanoidBones.LeftHand);
        hands.hipsBone = body.Bone(HumanoidBones.Hips);
        hands.rootBone = body.Bone(HumanoidBones.Root);
        var voice = root.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        voice.spatialBlend = 1f;

        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = capsule.radius;
        agent.height = capsule.height;
        move.walkByDefault = true;
        move.canJump = true;
        // Arrive close enough for the final approach to take the body onto the point.
        move._checkDistance = 0.35f;
        move.navigator.character = character;
        move.navigator.rb = root.GetComponent<Rigidbody>();
        move.navigator.agent = agent;

        var sit = root.AddComponent<TB_SitDown>();
        sit.layer = 0;
        // The highest of the "Use" behaviours: a seat is interactive too, and sitting is what it is for.
        sit._priority = 10;
        sit.endless = true;
        sit.anim = animator;
        sit.animOverride = animOverride;
        sit.parent = root.transform;
        sit.character = root.transform;
        sit.connectedRB = root.GetComponent<Rigidbody>();
        sit.deviceInteraction = hands;
        sit.animationController = animation;
        sit.characterController = character;
        sit.sitOffset = SitOffset;
        // Layer 0, highest first: falling holds everything still, then a dodge, a lost action's shrug, sitting,
        // the tutorial's spot, the command walks, then idling.
        var falling = root.AddComponent<TB_Falling>();
        falling._priority = 20;
        falling.moveToPoint = move;
        falling.character = character;
        void Wire(TB_Animation b)
        {
            b.moveToPoint = move;
            b.animationOverride = poses;
            b.anim = animator;
            b.character = root.transform;
            b.animationController = animation;
            b.characterController = character;
        }
        // Its limb bodies and ragdoll are made on each copy (TeammateRagdoll).
        var avoid = root.AddComponent<TB_Avoid>();
        avoid._priority = 16;
        avoid.rightJump = TeammateAnimation.Clip("AvoidJumpRight");
        avoid.leftJump = TeammateAnimation.Clip("AvoidJumpLeft");
        avoid.pushForce = 5f;
        Wire(avoid);
        var lost = root.AddComponent<TB_ActionLost>();
        lost._priority = 15;
        lost.commandID = "ActionLost";
        lost.tileClip = TeammateAnimation.Clip("ActionLostShrug");
        lost.bubbleIcon = ActionLostBubble(root.transform, crewmate.Proportions.height);
        Wire(lost);
        // Its own layer, so a seated teammate cheers from its seat instead of being stood up by the gesture.
        var reaction = root.AddComponent<TB_Reaction>();
        reaction.layer = 2;
        reaction._priority = 10;
        reaction.tileClip = TeammateAnimation.Clip("ReactionNod");
        Wire(reaction);
        var tutorial = root.AddComponent<TB_Tutorial>();
        tutorial._priority = 8;
        tutorial.moveToPoint = move;
        tutorial.animationOverride = poses;
        tutorial.anim = animator;
        tutorial.character = root.transform;
        tutorial.animationController = animation;
        tutorial.characterController = character;
        tutorial.greetingAnim = TeammateAnimation.Clip("TutorialWave");
        tutorial.greetingPeriod = 6f;
        var moveTo = root.AddComponent<TB_MoveToPoint>();
        moveTo._priority = 5;
        moveTo.commandID = "MoveToPoint";
        moveTo.endless = true;
        var patrol = root.AddComponent<TB_Patrol>();
        patrol._priority = 5;
        patrol.commandID = "Patrol";
        var follow = root.AddComponent<TB_Follow>();
        follow._priority = 5;
        follow.commandID = "Follow";
        follow.endless = true;
        var randomWalk = root.AddComponent<TB_RandomWalk>();
        randomWalk._priority = 5;
        randomWalk.commandID = "RandomWalk";
        randomWalk.moveToPoint = move;
        var wander = root.AddComponent<TB_Wandering>();
        wander._priority = 0;
        wander.endless = true;
        wander.moveToPoint = move;
        // "Use" goes to the seat first, then the switch, then the plain interactable: a seat and a switch are both
        // interactive too.
        var activate = root.AddComponent<TB_Activate>();
        activate._priority = 7;
        activate.commandID = "Use";
        var interact = root.AddComponent<TB_Interact>();
        interact._priority = 6;
        interact.commandID = "Use";
        var take = root.AddComponent<TB_Take>();
        take._priority = 5;
        take.commandID = "Take";
        take.npcInteraction = hands;
        take.takeAnim = TakeGesture;
        take.maxApproachDistance = 2f;
        var drop = root.AddComponent<TB_Drop>();
        drop._priority = 5;
        drop.commandID = "Drop";
        drop.npcInteraction = hands;
        var sleep = root.AddComponent<TB_Sleep>();
        sleep._priority = 5;
        sleep.commandID = "Sleep";
        // A nap ordered from the panel carries no time: it lasts until the next order; a dart's sleep still times out.
        sleep.endless = true;
        sleep.sleepConfig = RagdollConfiguration.Load("Sleep");
        sleep.defaultConfig = RagdollConfiguration.Load("Default");
        sleep.animationOverride = poses;
        sleep.overrideClipName = "Idle";
        sleep.sleepClip = TeammateClips.Sleeping;
        var dance = root.AddComponent<TB_Dance>();
        dance._priority = 5;
        dance.commandID = "Dance";
        dance.animationOverride = poses;
        dance.clip = TeammateClips.Dance;
        var drive = root.AddComponent<TB_DriveCar>();
        drive._priority = 5;
        var remove = root.AddComponent<TB_Remove>();
        remove.deviceInteraction = hands;
        interact.OnInteract.AddPersistentListener(remove, nameof(TB_Remove.Remove));
        var moveInternal = root.AddComponent<TB_MoveInternal>();
        moveInternal.layer = 1;
        moveInternal.moveToPoint = move;
        moveInternal.characterThirdPerson = character;

        // The fitted capsule is a trigger of its own, out of the raycasts' way: the body's capsule stays the upright
        // one the mover walks on.
        var fitted = new GameObject("BodyCapsule") { layer = 2 };
        fitted.transform.SetParent(root.transform, false);
        var fittedCapsule = fitted.AddComponent<CapsuleCollider>();
        fittedCapsule.isTrigger = true;
        fittedCapsule.radius = capsule.radius * 0.8f;
        fittedCapsule.height = capsule.height;
        fittedCapsule.center = capsule.center;
        var adjuster = fitted.AddComponent<CapsuleColliderAdjuster>();
        adjuster.capsuleCollider = fittedCapsule;
        adjuster.head = body.Bone(HumanoidBones.Head);
        adjuster.feet.Add(body.Bone(HumanoidBones.LeftFoot)!);
        adjuster.feet.Add(body.Bone(HumanoidBones.RightFoot)!);
        var look = model.AddComponent<LookAtTarget>();
        look.anim = animator;
        tutorial.lookAtTarget = look;
        look.headBone = body.Bone(HumanoidBones.Head);
        look.clip = Greeting;
        sleep.lookAtTarget = look;
        model.AddComponent<LookAtPlayer>();

        var teammate = root.AddComponent<Teammate>();
        teammate.teamateID = crewmate.Id;
        teammate.nameLoc = "teammates/" + crewmate.Id.ToLowerInvariant() + "_name";
        teammate.openLevel = crewmate.OpenLevel;
        teammate.character = character;
        teammate.moveToPoint = move;
        teammate.npcInteraction = hands;
        teammate.source = voice;
        var chill = TeammateChill.Add(root, body.Bone(HumanoidBones.RightHand)!, Wire);
        foreach (var behaviour in new TeammateBehaviour[] { sit, falling, avoid, lost, reaction, tutorial, moveTo, patrol, follow, randomWalk, activate, interact, take, drop, sleep, dance, drive, wander, moveInternal }.Concat(chill))
        {
            teammate.behaviours.Add(behaviour);
            behaviour.teammate = teammate;
        }
        teammate.icon = Portrait(crewmate);
        // Every reaction gesture comes with the happy line.
        teammate.animationContainer = root.AddComponent<AnimationContainer>();
        teammate.animationContainer.animations.Add(new AnimationByCommand { command = TeammateVoices.HappyKey, clips = ReactionClips.Clips() });
        ragdoll.teammate = teammate;

        // Blows and hits land on the body: a hard one (a car at a sprint) knocks the teammate down for a few seconds.
        var knocks = root.AddComponent<CharacterDamageReceiver>();
        knocks.rb = root.GetComponent<Rigidbody>();
        knocks.moveToPoint = move;
        knocks.character = character;
        knocks.deathTime = KnockDownSeconds;
        return root;
    }

    /// <summary>The least time a knocked-down teammate lies before it gets up.</summary>
    public const int KnockDownSeconds = 3;

    static AnimationSettings? takeGesture;

    /// <summary>The grab gesture every teammate reaches for an item with.</summary>
    public static AnimationSettings TakeGesture => takeGesture ??= MakeTakeGesture();

    static AnimationSettings MakeTakeGesture()
    {
        var settings = DataAsset.CreateInstance<AnimationSettings>();
        settings.name = "TeammateTake";
        settings.settings["Character"] = new AnimationSettings.Data { hand = HandsAnimationSettings.Hand.Right, characterAnimation = TeammateClips.Grab };
        return settings;
    }

    /// <summary>A "?" bubble over the head, turned to the camera, hidden until a lost action shows it.</summary>
    static Transform ActionLostBubble(Transform root, float height)
    {
        var holder = new GameObject("ActionLostBubble");
        holder.transform.SetParent(root, false);
        holder.transform.localPosition = new Vector3(0f, height + 0.42f, 0f);
        holder.AddComponent<Billboard>();
        var go = new GameObject("BubbleCanvas");
        go.transform.SetParent(holder.transform, false);
        // The canvas shows its face along -z; the billboard points +z at the camera.
        go.transform.localRotation = QuaternionUtil.Euler(0f, 180f, 0f);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        go.GetComponent<RectTransform>()!.sizeDelta = new Vector2(100f, 100f);
        go.transform.localScale = new Vector3(0.0042f);
        var disc = UiRect.Stretch("Bubble", go.transform).gameObject.AddComponent<Image>();
        disc.sprite = BubbleSprite;
        disc.raycastTarget = false;
        var mark = UiRect.Stretch("Mark", go.transform).gameObject.AddComponent<Text>();
        mark.text = "?";
        mark.fontSize = 72;
        mark.alignment = TextAnchor.MiddleCenter;
        mark.color = new Color(0.85f, 0.25f, 0.15f);
        mark.raycastTarget = false;
        holder.SetActive(false);
        return holder.transform;
    }

    static Sprite? bubbleSprite;

    // A white speech bubble: a disc with a small tail at its foot.
    static Sprite BubbleSprite
    {
        get
        {
            if (bubbleSprite is { hasTexture: true }) return bubbleSprite;
            const int size = 64;
            var t = new Texture2D(size, size);
            var pixels = new Color[size * size];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                    float disc = Vector2.Distance(p, new Vector2(0.5f, 0.56f));
                    bool tail = p.Y < 0.2f && p.Y > 0.02f && MathF.Abs(p.X - 0.42f + (0.2f - p.Y) * 0.3f) < (p.Y - 0.02f) * 0.6f;
                    pixels[y * size + x] = disc < 0.42f || tail ? new Color(1f, 1f, 1f, 0.96f)
                        : disc < 0.45f ? new Color(0.2f, 0.2f, 0.25f, 0.9f) : new Color(0f, 0f, 0f, 0f);
                }
            t.SetPixels(pixels);
            t.Apply();
            bubbleSprite = Sprite.Create(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
            bubbleSprite.name = "ActionLostBubble";
            return bubbleSprite;
        }
    }

    static AudioClip? greeting;

    /// <summary>A short rising two-note "hello", made in code like the lab's other sounds.</summary>
    static AudioClip Greeting => greeting ??= MakeGreeting();

    static AudioClip MakeGreeting()
    {
        const int frequency = 22050;
        var samples = new float[(int)(frequency * 0.36f)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / frequency;
            float pitch = t < 0.16f ? 330f : 440f;
            float local = t < 0.16f ? t / 0.16f : (t - 0.16f) / 0.2f;
            float envelope = MathF.Sin(MathF.PI * Math.Clamp(local, 0f, 1f));
            samples[i] = 0.3f * envelope * (MathF.Sin(2f * MathF.PI * pitch * t) + 0.3f * MathF.Sin(4f * MathF.PI * pitch * t));
        }
        return AudioClip.FromSamples("Greeting", samples, 1, frequency);
    }

    /// <summary>Points its copy's head-look at the player's eye, which a template cannot hold: the player belongs to the scene.</summary>
    public sealed class LookAtPlayer : Behaviour
    {
        protected override void Start()
        {
            if (GetComponent<LookAtTarget>() is not { target: null } look) return;
            look.target = GameObject.FindWithTag(Engine.Camera.MainCameraTag)?.transform;
        }
    }

    static readonly Dictionary<string, Sprite> portraits = new();

    /// <summary>Head and shoulders in the teammate's colours on a light disc, for the team panel's cards.</summary>
    public static Sprite Portrait(Crewmate crewmate)
    {
        if (portraits.TryGetValue(crewmate.Id, out var made) && made.hasTexture) return made;
        const int size = 128;
        var t = new Texture2D(size, size);
        var pixels = new Color[size * size];
        var backdrop = new Color(0.86f, 0.89f, 0.94f, 1f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                var c = new Color(0f, 0f, 0f, 0f);
                if (Vector2.Distance(p, new Vector2(0.5f)) < 0.49f) c = backdrop;
                // Shoulders: the coat's rounded top, cut off by the disc.
                if (Vector2.Distance(p, new Vector2(0.5f, -0.05f)) < 0.4f && Vector2.Distance(p, new Vector2(0.5f)) < 0.49f) c = crewmate.Palette.coat;
                if (Vector2.Distance(p, new Vector2(0.5f, 0.6f)) < 0.2f) c = crewmate.Palette.skin;
                // Hair over the top and back of the head.
                if (Vector2.Distance(p, new Vector2(0.5f, 0.66f)) < 0.21f && p.Y > 0.7f) c = crewmate.Hair;
                if (Vector2.Distance(p, new Vector2(0.43f, 0.6f)) < 0.022f || Vector2.Distance(p, new Vector2(0.57f, 0.6f)) < 0.022f) c = new Color(0.1f, 0.1f, 0.12f, 1f);
                pixels[y * size + x] = c;
            }
        t.SetPixels(pixels);
        t.Apply();
        var sprite = Sprite.Create(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
        sprite.name = "Portrait" + crewmate.Id;
        portraits[crewmate.Id] = sprite;
        return sprite;
    }

    /// <summary>Gives its copy of a teammate the active ragdoll that draws the body, each part pointing back at the teammate.</summary>
    public sealed class TeammateRagdoll : Behaviour
    {
        public HumanoidPalette palette = HumanoidPalette.LabCoat;
        public HumanoidProportions proportions = HumanoidProportions.Standard;
        public Transform? model;
        public Collider? capsule;
        public Teammate? teammate;
        public Color hair;

        protected override void Awake()
        {
            if (model == null) return;
            var owner = new GameObject("Ragdoll");
            owner.transform.SetParent(transform, false);
            var ragdoll = ActiveRagdoll.Create(owner, model.gameObject, palette, proportions);
            if (capsule != null) ragdoll.IgnoreCollisions(capsule);
            foreach (var limb in ragdoll.limbBodies) limb.gameObject.AddComponent<TeammateProvider>().teammate = teammate;
            if (teammate != null) teammate.ragdollPuppet = ragdoll;
            foreach (var avoid in GetComponents<TB_Avoid>())
            {
                avoid.ragdollPuppet = ragdoll;
                avoid.rbs = ragdoll.limbBodies.ToArray();
            }
            foreach (var tutorial in GetComponents<TB_Tutorial>()) tutorial.ragdollPuppet = ragdoll;
            if (GetComponent<CharacterDamageReceiver>() is { } knocks)
            {
                knocks.ragdoll = ragdoll;
                // The trunk takes the blow's throw; the limbs hang on at their joints.
                knocks.rbList.Clear();
                foreach (var muscle in ragdoll.Muscles)
                    if (muscle.name is HumanoidBones.Hips or HumanoidBones.Spine or HumanoidBones.Chest) knocks.rbList.Add(muscle.rigidbody);
            }
            FitCapsuleToLimbs(ragdoll);
            AddHair(owner.transform);
        }

        // The capsule follows the body as it is drawn: the limbs, which lie down with a knocked-over teammate while
        // the animated model underneath stays on its feet.
        void FitCapsuleToLimbs(ActiveRagdoll ragdoll)
        {
            if (GetComponentInChildren<CapsuleColliderAdjuster>(true) is not { } adjuster) return;
            Transform? Limb(string bone) => ragdoll.Muscles.FirstOrDefault(m => m.name == bone)?.rigidbody.transform;
            if (Limb(HumanoidBones.Head) is not { } head || Limb(HumanoidBones.LeftFoot) is not { } left || Limb(HumanoidBones.RightFoot) is not { } right) return;
            adjuster.head = head;
            adjuster.feet.Clear();
            adjuster.feet.Add(left);
            adjuster.feet.Add(right);
        }

        // A cap of hair over the top and back of the head, clear of the eyes.
        void AddHair(Transform ragdollRoot)
        {
            var face = ragdollRoot.FindDeep("Face");
            if (face == null) return;
            var cap = Primitives.Create(PrimitiveType.Sphere, hair, "Hair");
            cap.transform.SetParent(face, false);
            cap.transform.localPosition = new Vector3(0f, 0.22f, -0.12f);
            cap.transform.localScale = new Vector3(1.06f, 0.7f, 1f);
        }
    }
}
