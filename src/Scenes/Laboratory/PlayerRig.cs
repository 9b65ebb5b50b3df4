using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Audio;
using Engine.Characters;
using Keldra.Core;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The player as the editor would have built it: a capsule body with the walker, input handler, first-person
/// rig, jump and fly, hand holder and markers on the root; the main camera at eye height; the third-person
/// avatar and orbit camera present but switched off.
/// </summary>
public static class PlayerRig
{
    public const string PhysicMaterialPath = "Player/PlayerPhysicMaterial";
    public const float Radius = 0.25f, Height = 1.8f, EyeHeight = 1.6f;

    public static GameObject Build(Vector3 feet)
    {
        var go = new GameObject("Player");
        // A layer of its own, so that the doors' auto-openers count the player (they never count the default layer).
        go.layer = LaboratoryDoors.PlayerLayer;
        // Wired while inactive so that every component wakes with its references set.
        go.SetActive(false);
        go.transform.position = feet;
        go.transform.rotation = Quaternion.Identity;

        var body = go.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = Radius;
        capsule.height = Height;
        capsule.center = new Vector3(0f, Height / 2, 0f);
        capsule.sharedMaterial = Resources.Load<PhysicMaterial>(PhysicMaterialPath) ?? new PhysicMaterial("PlayerPhysicMaterial");

        var com = Child(go.transform, "com", new Vector3(0f, Height / 2, 0f));
        // Just above the feet: a ray does not report the floor it starts inside.
        var groundCheck = Child(go.transform, "GroundCheck", new Vector3(0f, 0.05f, 0f));

        var eye = Child(go.transform, "Main Camera", new Vector3(0f, EyeHeight, 0f));
        eye.gameObject.tag = Engine.Camera.MainCameraTag;
        var camera = eye.gameObject.AddComponent<Engine.Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.05f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.55f, 0.70f, 0.88f);
        eye.gameObject.AddComponent<MainCamera>();
        eye.gameObject.AddComponent<AudioListener>();

        var wings = Child(go.transform, "Wings", new Vector3(0f, 1.3f, -0.2f));
        wings.gameObject.AddComponent<Animator>().runtimeAnimatorController = WingsController();

        var walker = go.AddComponent<RigidbodyCharacter>();
        go.AddComponent<Demo_InputHandler>();
        var rig = go.AddComponent<Demo_FirstPersonCamera>();
        rig.m_Camera = camera;
        var switcher = go.AddComponent<SwitchCameraType>();
        var jump = go.AddComponent<JumpAbility>();
        var fly = go.AddComponent<FlyAbility>();
        go.AddComponent<PlayerComponentHandler>();
        // Save thumbnails are taken from the player's own camera.
        go.AddComponent<CameraScreenshot>().cam = camera;
        var hands = go.AddComponent<PlayerDeviceInteraction>();
        go.AddComponent<Player>();
        // Carried by lifts and moving platforms; the part it rides cannot be edited meanwhile.
        go.AddComponent<MovingPlatformTarget>().root = go.transform;
        AddInteraction(go, eye);
        PlayerHands.Build(go, eye, walker, hands);

        walker.rigidbody = body;
        walker.capsule = capsule;
        // Blows push the player and hard ones throw it out of control.
        var hitReceiver = go.AddComponent<PlayerHitReceiver>();
        hitReceiver.rb = body;
        hitReceiver.player = walker;
        var damageReceiver = go.AddComponent<PlayerDamageReceiver>();
        damageReceiver.rb = body;
        damageReceiver.player = walker;
        walker.com = com;
        walker.flyAbility = fly;

        jump.jumpSettingContainer = Resources.Load<JumpSettingContainer>(JumpSettingContainer.ResourcePath);
        jump.groundCheckPoint = groundCheck;
        jump.groundLayer = LayerMask.GetMask("Ground");
        jump.mainCamera = camera;
        jump.rigidbody = body;

        fly.flyDirector = eye;
        fly.character = walker;
        fly.groundChecker = groundCheck;

        var (avatar, orbit) = ThirdPerson(go.transform);
        switcher.firstPersonObjects.Add(eye.gameObject);
        switcher.thirdPersonObjects.Add(avatar);
        switcher.thirdPersonObjects.Add(orbit.gameObject);
        switcher.playerDeviceInteraction = hands;
        switcher.npcDeviceInteraction = avatar.GetComponentInChildren<NPCDeviceInteraction>(true);
        PlayerHands.LinkAvatar(go, avatar);

        // Sitting on chairs, benches and stools on "Act"; the whole game hears when the player sits.
        var sit = go.GetComponent<SitdownAbility>() ?? go.AddComponent<SitdownAbility>();
        sit._posibleInputKeys = new[] { "Act" };
        // Ahead of the plain use ability, which would take any interactable.
        sit._priority = 10;
        sit.characterName = "Player";
        sit.character = walker;
        sit.cameraController = rig;
        var sitEvents = go.AddComponent<SitdownEventDispatcher>();
        sitEvents.sitdownAbility = sit;
        sitEvents.sitdownAbilityTP = avatar.GetComponentInChildren<SitdownAbilityTP>(true);

        go.SetActive(true);
        return go;
    }

    public const string TriggersLayerName = "InteractTriggers", NonInteractableLayerName = "NonInteractable";

    /// <summary>The finder along the view, the communicator with its filter, and the generic use ability on "Act".</summary>
    static void AddInteraction(GameObject go, Transform eye)
    {
        var finder = go.AddComponent<Keldra.Interactions.InteractableFinder>();
        finder.director = eye;
        finder.root = go.transform;
        finder.maxDist = 5f;
        finder.triggersLayer = 1 << LayerMask.GetOrAddLayer(TriggersLayerName);
        finder.nonInteractableLayer = 1 << LayerMask.GetOrAddLayer(NonInteractableLayerName);
        var communicator = go.AddComponent<Keldra.Interactions.InteractionCommunicator>();
        communicator.finder = finder;
        go.AddComponent<InteractionCommunicatorController>().interactionCommunicator = communicator;
        go.AddComponent<Keldra.Interactions.InteractAbility>()._posibleInputKeys = new[] { "Act" };
        // Seated, the player acts on nothing around him.
        go.AddComponent<DisableInteractionsOnSit>().finder = finder;
    }

    static (GameObject avatar, CameraControllerTP orbit) ThirdPerson(Transform player)
    {
        // The avatar walks by the character mover, fed from the movement stick and turned by the orbit camera.
        var avatar = new GameObject("Avatar");
        avatar.SetActive(false);
        avatar.transform.SetParent(player, false);
        var capsule = avatar.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = Height;
        capsule.center = new Vector3(0f, Height / 2, 0f);
        avatar.AddComponent<Rigidbody>().mass = 70f;
        var control = avatar.AddComponent<CharacterTPInput>();
        var model = HumanoidBuilder.Build("Model", HumanoidPalette.LabCoat);
        model.transform.SetParent(avatar.transform, false);
        model.AddComponent<Animator>().runtimeAnimatorController = AnimationContent.TryLoadController("Character");
        model.AddComponent<CharacterAnimationThirdPerson>();
        avatar.AddComponent<CharacterThirdPerson>();
        // The switch of views moves this holder onto the player's root, so the item hangs from the avatar's hand
        // bones, never from the holder itself.
        var hands = Child(avatar.transform, "Hands", Vector3.Zero).gameObject.AddComponent<NPCDeviceInteraction>();
        var bones = model.GetComponent<HumanoidBody>()!;
        hands.rightHandBone = bones.Bone(HumanoidBones.RightHand);
        hands.leftHandBone = bones.Bone(HumanoidBones.LeftHand);
        hands.hipsBone = bones.Bone(HumanoidBones.Hips);
        hands.rootBone = model.transform;

        var lookTarget = Child(player, "LookTarget", new Vector3(0f, 1.5f, 0f));
        var orbitObject = new GameObject("OrbitCamera");
        orbitObject.SetActive(false);
        orbitObject.transform.SetParent(player, false);
        orbitObject.AddComponent<Engine.Camera>().fieldOfView = 60f;
        var orbit = orbitObject.AddComponent<CameraControllerTP>();
        orbit.target = player;
        orbit._lookTarget = lookTarget;
        orbit.shift = new Vector3(0f, 1.2f, -3.5f);
        orbit.updateMode = CameraControllerTP.UpdateMode.AfterFrame;
        var input = orbitObject.AddComponent<CameraControllerTPInput>();
        input.cameraController = orbit;
        control.cameraTransform = orbitObject.transform;
        return (avatar, orbit);
    }

    static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    static AnimatorControllerAsset WingsController()
    {
        var asset = new AnimatorControllerAsset("Wings");
        var layer = asset.AddLayer("Base Layer");
        layer.AddState("Idle");
        layer.AddState("Wings");
        layer.defaultState = "Idle";
        return asset;
    }
}
