using System.Numerics;
using Engine;
using Engine.Animation;
using Keldra.Interactions;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The player's command abilities as the editor sets them: the apply ability with its handler map, the floor
/// marker its point and path handlers share, teammate selection by acting on one, stopping one in focus, and
/// making one use the device it holds.
/// </summary>
public static class TeamCommands
{
    /// <summary>Above selecting (so an aimed command wins) and far above the team mode's veto of other actions.</summary>
    public const int ApplyPriority = 60, SelectPriority = 40, StopPriority = 40, ActivateDevicePriority = 6;

    public static readonly Color MarkerBright = new(0.3f, 0.9f, 1f, 0.9f);
    public static readonly Color MarkerDim = new(0.55f, 0.58f, 0.62f, 0.45f);

    public sealed class Result
    {
        public required ApplyCommandAbility Apply { get; init; }
        public required PathPointPreview Marker { get; init; }
    }

    public static Result AddTo(GameObject player, BuildingMenu menu, CommandsUI commands)
    {
        var communicator = player.GetComponent<InteractionCommunicator>();
        var handlers = new GameObject("CommandHandlers");
        handlers.transform.SetParent(player.transform, false);
        var marker = FloorMarker(handlers.transform);

        var apply = player.AddComponent<ApplyCommandAbility>();
        apply._priority = ApplyPriority;
        // The path button finishes an open path by itself.
        apply._posibleInputKeys = new[] { "Act", "PathDone" };
        apply.commandsUI = commands;
        apply.buildingMenu = menu;
        apply.communicator = communicator;
        apply.sitdown = player.GetComponent<SitdownAbility>();

        var moveTo = Handler<ApplyMTPBehaviour>(handlers, "MoveToPoint", "move_to_point", "abilities/command_move", "MoveToPoint");
        moveTo.pathPointPreview = marker;
        var patrol = Handler<ApplyPathBehaviour>(handlers, "Patrol", "patrol", "abilities/command_patrol", "Patrol");
        patrol.pathPointPreview = marker;
        var line = handlers.AddComponent<Engine.Effects.LineRenderer>();
        line.useWorldSpace = true;
        // Nothing is drawn until a patrol is being laid.
        line.positionCount = 0;
        line.startWidth = line.endWidth = 0.06f;
        line.startColor = line.endColor = MarkerBright;
        line.sharedMaterial = new Material(MarkerBright, MaterialShader.Unlit);
        patrol.line = line;
        var follow = Handler<ApplyFollowBehaviour>(handlers, "Follow", "follow", "abilities/command_follow", "Follow");
        follow.target = player.transform;
        apply.behaviours.Add("MoveToPoint", moveTo);
        apply.behaviours.Add("Patrol", patrol);
        apply.behaviours.Add("Follow", follow);
        apply.behaviours.Add("Dance", Handler<ApplyDanceBehaviour>(handlers, "Dance", "dance", "abilities/command_dance", "Dance"));
        apply.behaviours.Add("Sleep", Handler<ApplySleepBehaviour>(handlers, "Sleep", "sleep", "abilities/command_sleep", "Sleep"));
        apply.behaviours.Add("Take", Handler<ApplyTakeBehaviour>(handlers, "Take", "take", "abilities/command_take", "Take"));
        apply.behaviours.Add("Use", Handler<ApplyUseBehaviour>(handlers, "Use", "use", "abilities/command_use", "Use"));
        apply.behaviours.Add("SitDown", Handler<ApplyCommandBehaviour>(handlers, "SitDown", "sit_down", "abilities/command_use", "Use"));
        // Nothing to command at: an id no target lists, so it is never usable.
        apply.behaviours.Add("Default", Handler<ApplyCommandBehaviour>(handlers, "", "", "abilities/command", ""));

        var select = player.AddComponent<SelectExecuterAbility>();
        select._priority = SelectPriority;
        select._posibleInputKeys = new[] { "Act" };
        select._actionName = "abilities/command_select";
        select.buildingMenu = menu;
        select.commandsUI = commands;
        var stop = player.AddComponent<StopCommandAbility>();
        stop._priority = StopPriority;
        stop._posibleInputKeys = new[] { "StopCommand" };
        var device = player.AddComponent<ActivateTeammateDevice>();
        device._priority = ActivateDevicePriority;
        device._posibleInputKeys = new[] { "Activate" };
        return new Result { Apply = apply, Marker = marker };
    }

    static T Handler<T>(GameObject holder, string commandID, string analyticsID, string actionName, string icon) where T : ApplyCommandBehaviour
    {
        var handler = holder.AddComponent<T>();
        handler.commandID = commandID;
        handler.analyticsID = analyticsID;
        handler.actionName = actionName;
        if (icon != "") handler.icon = HudSprites.CommandButton(icon);
        return handler;
    }

    /// <summary>A flat disc on the floor with a bright and a dim look; its animator's "State" says which.</summary>
    static PathPointPreview FloorMarker(Transform parent)
    {
        var root = new GameObject("FloorMarker");
        root.transform.SetParent(parent, false);
        var disc = Primitives.Create(PrimitiveType.Cylinder, MarkerBright, "Disc");
        // The aim ray must not find the marker itself.
        EngineObject.Destroy(disc.GetComponent<Collider>());
        disc.transform.SetParent(root.transform, false);
        disc.transform.localScale = new Vector3(1f, 0.02f, 1f);
        disc.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        var preview = root.AddComponent<PathPointPreview>();
        preview.meshRenderer = disc.GetComponent<MeshRenderer>();
        preview.availableMaterial = new Material(MarkerBright, MaterialShader.Unlit) { name = "MarkerAvailable" };
        preview.unavailableMaterial = new Material(MarkerDim, MaterialShader.Unlit) { name = "MarkerUnavailable" };
        var controller = new AnimatorControllerAsset("FloorMarker");
        controller.AddParameter(PathPointPreview.animatorStateName, AnimatorControllerParameterType.Int);
        controller.AddLayer("Base Layer").AddState("Idle");
        controller.layers[0].defaultState = "Idle";
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        preview.animator = animator;
        preview.SetIsInAvailablePosition(false);
        root.SetActive(false);
        return preview;
    }
}
