using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Interactions;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The player's action abilities with their buttons and priorities, tap-to-act, and the HUD parts that show what
/// the buttons would do: the main button's state look, the two labels beside it, the activate, team-mode,
/// secondary, seat, destroy, freeze and mode buttons, and the rotation layouts of the building modes.
/// </summary>
public static class PlayerActions
{
    /// <summary>Localisation keys of the abilities' actions.</summary>
    public const string SwitchKey = "abilities/switch", RemoveKey = "abilities/remove", MountKey = "abilities/mount",
        ValidateKey = "abilities/validate", InfoKey = "abilities/info", ShowcaseKey = "abilities/showcase", UseKey = "abilities/use";

    /// <summary>Priorities as the editor sets them. Remove outranks the hands' use (30), take (20) and the generic use (0), so that a
    /// press at the bin with an item in hand throws it away; mount outranks use for a held item at a slot.</summary>
    public const int RemovePriority = 35, MountPriority = 32, ShowcasePriority = 12, ValidatePriority = 8, SwitchPriority = 5,
        SwitchPhysicsPriority = 0, InfoPriority = 0, DoorPriority = 15;

    public static readonly (InteractButtonStates.State state, string key)[] Descriptions =
    {
        (InteractButtonStates.State.PlayerTake, "hud/state_take"),
        (InteractButtonStates.State.PlayerSit, "hud/state_sit"),
        (InteractButtonStates.State.PlayerShoot, "hud/state_use"),
        (InteractButtonStates.State.PlayerTalk, "hud/state_talk"),
        (InteractButtonStates.State.AssistantsTalk, "hud/state_command"),
        (InteractButtonStates.State.EditorPlace, "hud/state_place"),
        (InteractButtonStates.State.EditorSlot, "hud/state_snap"),
        (InteractButtonStates.State.EditorSelect, "hud/state_edit"),
        (InteractButtonStates.State.EditorForbid, "hud/state_forbid"),
        (InteractButtonStates.State.EditorRemove, "hud/state_remove"),
        (InteractButtonStates.State.ShowcaseSelect, "hud/state_showcase"),
        (InteractButtonStates.State.FastBuild, "hud/state_fast_build"),
    };

    /// <summary>Adds the abilities and tap-to-act to the player; call while the player's object is being built.</summary>
    public static void AddTo(GameObject player)
    {
        var hands = player.GetComponent<PlayerDeviceInteraction>();
        // The generic use names its action too, so the label beside the button reads it at a plain target.
        foreach (var c in player.GetComponents<InteractAbility>())
            if (c.GetType() == typeof(InteractAbility) && string.IsNullOrEmpty(c._actionName)) c._actionName = UseKey;
        Ability<SwitchAbility>(player, SwitchKey, SwitchPriority, "Activate");
        Ability<OpenDoorAbility>(player, "", DoorPriority, "Act");
        var physics = Ability<SwitchPhysicsAbility>(player, "", SwitchPhysicsPriority, "Freeze");
        physics.placer = BuildingPlacer.Instance;
        var mount = Ability<MountAbility>(player, MountKey, MountPriority, "Act");
        mount.carriableController = hands;
        mount.ikController = player.GetComponentInChildren<HandsAnimations>(true);
        Ability<BuildAbility>(player, "", 0, "Act");
        Ability<ValidateBuildAbility>(player, ValidateKey, ValidatePriority, "Act");
        Ability<ForbidInteractions>(player, "", 0, "Act");
        var info = Ability<ItemInfoAbility>(player, InfoKey, InfoPriority, "Info");
        info.cam = player.transform.Find("Main Camera");
        Ability<ShowcaseInteractAbility>(player, ShowcaseKey, ShowcasePriority, "Act");
        var remove = player.AddComponent<RemoveAbility>();
        remove._actionName = RemoveKey;
        remove._priority = RemovePriority;
        remove._posibleInputKeys = new[] { "Act" };
        remove.deviceInteraction = hands;

        // Tap-to-act steers through the input hub's look axes; the player's touch feeder rests meanwhile (on a
        // desktop the stick mappers feed the hub, so the feeder has no receiver of its own).
        var forwarder = player.AddComponent<InputHubForwarder>();
        var feeder = player.AddComponent<MobileFPCInput>();
        var targeting = player.AddComponent<AutoTargeting>();
        targeting.cam = player.GetComponentInChildren<Camera>();
        targeting.controller = forwarder;
        targeting.input = feeder;
        targeting.targetObject = TapMarker();
    }

    static T Ability<T>(GameObject player, string action, int priority, string key) where T : InteractAbility
    {
        var ability = player.AddComponent<T>();
        ability._actionName = action;
        ability._priority = priority;
        ability._posibleInputKeys = new[] { key };
        return ability;
    }

    static Transform TapMarker()
    {
        var marker = new GameObject("TapMarker");
        var dot = Primitives.Create(PrimitiveType.Sphere, new Color(0.35f, 0.8f, 1f), "Dot");
        EngineObject.Destroy(dot.GetComponent<Collider>());
        dot.transform.SetParent(marker.transform, false);
        dot.transform.localScale = new Vector3(0.04f);
        marker.AddComponent<Billboard>().yAxisOnly = true;
        return marker.transform;
    }
}
