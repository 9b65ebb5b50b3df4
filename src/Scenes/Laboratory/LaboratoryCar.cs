using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Vehicles;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The laboratory's car and the player's side of driving: the car in the test hall, the abilities that get in and out
/// and switch from the seat, the car camera and the in-car HUD that takes the walking buttons' place.
/// </summary>
public static class LaboratoryCar
{
    public const string TemplatePath = Building.PartTemplateBuilder.TemplatePathPrefix + "car";
    public const string InCarCameraName = "InCarCamera", ExitButtonName = "ExitCarButton", StuckButtonName = "CarStuckButton";
    /// <summary>The lit look of the headlights, under the driver's seat.</summary>
    public const string HeadlightsPath = Building.CarSection.HeadlightsName + "/" + Building.CarSection.LitName;
    /// <summary>Beside the hall's right half, nose to −X, with the open floor ahead.</summary>
    public static readonly Vector3 LevelCarPosition = new(8f, 0f, -2.5f);
    public const float LevelCarYaw = -90f;
    /// <summary>Priorities: getting in outranks the sit (10) and the plain use (0); activating from a seat outranks the switch (5).</summary>
    public const int EnterPriority = 15, ActivateFromSeatPriority = 6;
    /// <summary>HUD buttons of walking that the car's set replaces.</summary>
    static readonly string[] WalkingButtons = { "Jump", "Crouch", "Telekinesis", "Drop", "BuildButton" };

    static readonly Color Face = new(0.10f, 0.12f, 0.16f, 0.6f);

    /// <summary>The level's own car: kept across loads and out of the saved records, like the level's crates.</summary>
    public static BuildingPart? PlaceLevelCar()
    {
        var template = Resources.Load<GameObject>(TemplatePath)?.GetComponent<BuildingPart>();
        if (template == null)
        {
            EngineLog.LogWarning("The test hall's car is left out: the car template is missing");
            return null;
        }
        // Made as the level's crates are, not placed through the manager: the level's own fittings are no placing
        // of the player's (no autosave, no first-start check sees them).
        var car = EngineObject.Instantiate(template.gameObject, LevelCarPosition, QuaternionUtil.Euler(0f, LevelCarYaw, 0f)).GetComponent<BuildingPart>()!;
        car.m_GeneralSettings.template = template;
        car.IsZeroWeight = true;
        car.ChangeState(BuildingPart.StateType.PLACED);
        car.gameObject.name = "LevelCar";
        car.gameObject.AddComponent<DontDestroyOnSceneLoad>();
        foreach (var basics in car.GetComponents<BuildingBasicsCondition>()) basics.m_IgnoreSaveLoad = true;
        return car;
    }

    /// <summary>The player's abilities of driving; call while the player is built, before the HUD.</summary>
    public static EnterExitCar AddAbilities(GameObject player)
    {
        var avatar = player.transform.Find("Avatar");
        var model = avatar?.Find("Model");
        var sitTP = avatar?.GetComponent<SitdownAbilityTP>();
        if (sitTP != null && avatar != null)
        {
            sitTP.parent = player.transform;
            sitTP.character = avatar;
            sitTP.jointParent = avatar;
            sitTP.anim = model?.GetComponent<Engine.Animation.Animator>();
            sitTP.visual = model?.gameObject;
        }

        var occupant = player.GetComponent<VehicleOccupant>() ?? player.AddComponent<VehicleOccupant>();
        var enter = player.AddComponent<EnterExitCar>();
        enter._posibleInputKeys = new[] { "Act" };
        enter._priority = EnterPriority;
        enter._actionName = "abilities/drive";
        enter.player = occupant;
        enter.sitdown = sitTP;
        enter.switchCamera = player.GetComponent<SwitchCameraType>();

        var activate = player.AddComponent<ActivateFromSeatAbility>();
        activate._posibleInputKeys = new[] { "Activate" };
        activate._priority = ActivateFromSeatPriority;
        activate._actionName = PlayerActions.SwitchKey;
        activate.sitdownAbility = player.GetComponent<SitdownAbility>();
        activate.sitdownAbilityTP = sitTP;
        activate.enterExitCar = enter;

        var locker = player.AddComponent<DrivingControlsLock>();
        locker.enterExitCar = enter;
        foreach (var b in new Behaviour?[]
                 {
                     player.GetComponent<RigidbodyCharacter>(), player.GetComponent<JumpAbility>(), player.GetComponent<FlyAbility>(),
                     player.GetComponent<Demo_InputHandler>(), player.GetComponent<Demo_FirstPersonCamera>(),
                     avatar?.GetComponent<CharacterTPInput>(),
                 })
            if (b != null) locker.walkingOnly.Add(b);
        return enter;
    }

    /// <summary>The car camera, the in-car buttons and the manager that swaps them for the walking ones.</summary>
    public static CarEnterExitManager AddManager(GameObject player, EnterExitCar enter, GameObject hud, Joystick moveStick, Joystick lookStick)
    {
        var safe = hud.transform.Find("SafeArea") ?? hud.transform;
        var go = new GameObject(nameof(CarEnterExitManager));
        var manager = go.AddComponent<CarEnterExitManager>();
        manager.enterExitCar = enter;
        manager.outCarCamera = player.transform.Find("Main Camera")?.GetComponent<Camera>();

        var cameraObject = new GameObject(InCarCameraName);
        cameraObject.SetActive(false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.55f, 0.70f, 0.88f);
        var orbit = cameraObject.AddComponent<CameraControllerTP>();
        orbit.shift = new Vector3(0f, 2.4f, -5.6f);
        orbit.lookXLimits = new Vector2(5f, 50f);
        orbit.updateMode = CameraControllerTP.UpdateMode.AfterFrame;
        var orbitInput = cameraObject.AddComponent<CameraControllerTPInput>();
        orbitInput.cameraController = orbit;
        orbitInput.lookJoystic = lookStick;
        manager.inCarCamera = camera;

        var buttons = VehicleButtons.Create(safe);
        manager.mobileButtons = buttons;
        manager.steeringStick = moveStick.gameObject.AddComponent<StickAxes>();
        buttons.Hide();
        // Listed with the in-car objects too; the car's settings, applied after them, decide which pedals show.
        foreach (var b in new VehicleButton?[] { buttons.throttleButton, buttons.brakeButton, buttons.handbrakeButton })
            if (b != null) manager.inCarObjects.Add(b.gameObject);

        var exit = TextButton(ExitButtonName, safe, new Vector2(190f, 84f), new Vector2(-140f, -320f), "Get out");
        enter.button = exit;
        manager.inCarObjects.Add(exit.gameObject);
        var stuck = TextButton(StuckButtonName, safe, new Vector2(190f, 70f), new Vector2(-140f, -420f), "Put on wheels", 20);
        var unstuck = stuck.gameObject.AddComponent<UnstuckButton>();
        unstuck.button = stuck;
        unstuck.isInCar = true;
        unstuck.analyticsKey = "car";
        manager.inCarObjects.Add(stuck.gameObject);
        foreach (var o in manager.inCarObjects) o.SetActive(false);

        foreach (var name in WalkingButtons)
            if (FindDeep(safe, name) is { } t) manager.outCarObjects.Add(t.gameObject);
        return manager;
    }

    static Transform? FindDeep(Transform root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (t.gameObject.name == name) return t;
        return null;
    }

    static Button TextButton(string name, Transform parent, Vector2 size, Vector2 fromTopRight, string caption, int fontSize = 26)
    {
        var button = SettingsViews.TextButton(name, parent, size, fromTopRight, caption, fontSize, Face);
        var rt = button.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = Vector2.One;
        return button;
    }

    /// <summary>The move stick read as the car's steering and pedals.</summary>
    public sealed class StickAxes : Behaviour, IVehicleAxisSource
    {
        Joystick? stick;
        Joystick? Stick => stick ??= GetComponent<Joystick>();
        public float horizontal => Stick?.Horizontal ?? 0f;
        public float vertical => Stick?.Vertical ?? 0f;
    }
}
