/*
 * Assembles a complete teammate that can use, take, drop, sleep, dance, sit and walk, and supplies
 * the targets it is sent to. Build wires the parts in dependency order, model and poses first,
 * then hands and ragdoll, then the behaviours, and the Teammate last, and lets one frame pass
 * before returning. Use and Send then pass commands through CommandsManager, so a test goes
 * through the manager and not straight to a behaviour. Behaviours share the same hands, pose
 * override and ragdoll, so a change one of them makes to these is seen by the others.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Animation.IK;
using Engine.Ragdolls;
using Keldra.Interactions;
using static Game.Tests.teammates.movement.WalkerRig;

namespace Game.Tests.teammates.behaviours;

/// <summary>
/// One walking teammate with hands, head-look, a clip override and a ragdoll, carrying the use, take, drop, sleep and
/// dance behaviours and the movement layer, on a flat walkable floor; and the small things it is sent to.
/// </summary>
internal sealed class HandsRig
{
    /// <summary>
    /// Shared by the drop behaviour's set-up and by callers of Send, so that both sides use the
    /// same string.
    /// </summary>
    public const string DropID = "DropItem";

    public Teammate teammate = null!;
    public NPCDeviceInteraction hands = null!;
    public Animator animator = null!;
    public AnimationOverride poses = null!;
    public FullBodyIK ik = null!;
    public LookAtTarget look = null!;
    public ActiveRagdoll ragdoll = null!;
    public TB_SitDown sit = null!;
    public TB_Activate activate = null!;
    public TB_Interact interact = null!;
    public TB_Take take = null!;
    public TB_Drop drop = null!;
    public TB_Sleep sleep = null!;
    public TB_Dance dance = null!;
    /// <summary>
    /// Two separate assets whose three values all differ, so a test can tell from any one of them
    /// which configuration is in force.
    /// </summary>
    public RagdollConfiguration sleepConfig = null!, defaultConfig = null!;
    public AnimationClip idle = null!;

    /// <summary>
    /// Pass floor false to skip laying one, for instance when a second teammate joins a scene that
    /// has it already. Without a grab clip the take gesture lasts 0.6 s and raises its event at 0.3
    /// s, halfway.
    /// </summary>
    public static HandsRig Build(Vector3 at, bool floor = true, AnimationClip? grab = null)
    {
        if (floor) FlatFloor();
        var r = new HandsRig();
        var walker = Walker(at, "Teammate_Quabo");
        walker._checkDistance = 0.35f;
        var go = walker.gameObject;
        var model = go.transform.Find("Model")!.gameObject;
        r.animator = model.GetComponent<Animator>()!;
        // The replacement controller carries the pose layers and flags that AnimationOverride
        // refers to by name and index, so it goes in before the override is added and given the
        // animator.
        r.animator.runtimeAnimatorController = CharacterWithPoses();
        r.poses = model.AddComponent<AnimationOverride>();
        r.poses.anim = r.animator;
        r.ik = model.AddComponent<FullBodyIK>();
        r.look = model.AddComponent<LookAtTarget>();
        var body = model.GetComponent<HumanoidBody>()!;

        r.hands = go.AddComponent<NPCDeviceInteraction>();
        r.hands.anim = r.animator;
        r.hands.ik = r.ik;
        r.hands.animOverride = r.poses;
        r.hands.rightHandBone = body.Bone(HumanoidBones.RightHand);
        r.hands.leftHandBone = body.Bone(HumanoidBones.LeftHand);

        var owner = new GameObject("Ragdoll");
        owner.transform.SetParent(go.transform, false);
        r.ragdoll = ActiveRagdoll.Create(owner, model, HumanoidPalette.Teammate(0));
        // The ragdoll hangs under the walker and overlaps its collider; if the two collided, the
        // teammate would be pushed about by its own limbs.
        r.ragdoll.IgnoreCollisions(go.GetComponent<Collider>()!);

        r.sit = go.AddComponent<TB_SitDown>();
        r.sit._priority = 10;
        // Two behaviours answer the same "Use" command, so their differing priorities and their
        // own validity decide between them. Giving both the same number would leave the choice
        // open.
        r.activate = Add<TB_Activate>(go, "Use", 7);
        r.interact = Add<TB_Interact>(go, "Use", 6);
        r.take = Add<TB_Take>(go, "Take", 5);
        r.take.npcInteraction = r.hands;
        r.take.takeAnim = Gesture(grab ?? Clip("Grab", 0.6f, 0.3f));
        r.drop = Add<TB_Drop>(go, DropID, 5);
        r.drop.npcInteraction = r.hands;
        r.sleep = Add<TB_Sleep>(go, "Sleep", 5);
        r.sleepConfig = Config(0.1f, 0.2f, 0.5f);
        r.defaultConfig = Config(1f, 1f, 0.3f);
        r.sleep.ragdollPuppet = r.ragdoll;
        r.sleep.sleepConfig = r.sleepConfig;
        r.sleep.defaultConfig = r.defaultConfig;
        r.sleep.lookAtTarget = r.look;
        r.sleep.animationOverride = r.poses;
        r.sleep.sleepClip = Clip("Sleeping", 2f, null, loop: true);
        r.idle = Clip("OwnIdle", 1f, null, loop: true);
        // Gives the idle slot a clip of the rig's own, kept in a field, so a test can check by
        // reference that it is back after another behaviour has replaced it.
        r.poses.OverrideClip("Idle", r.idle);
        r.dance = Add<TB_Dance>(go, "Dance", 5);
        r.dance.animationOverride = r.poses;
        r.dance.clip = Clip("Jig", 1.5f, null);
        // Movement sits on layer 1, apart from the command behaviours, whose layer is left as it
        // is.
        var moving = go.AddComponent<TB_MoveInternal>();
        moving.layer = 1;
        moving.moveToPoint = walker;

        // Nothing here registers the behaviours with the teammate, so it is added after them; its
        // ID and ragdoll are set before the first frame runs.
        r.teammate = go.AddComponent<Teammate>();
        r.teammate.teamateID = "Quabo";
        r.teammate.ragdollPuppet = r.ragdoll;
        Runtime.Frame();
        return r;
    }

    /// <summary>The character's controller with the upper- and lower-body pose layers the crew's animator has.</summary>
    static AnimatorControllerAsset CharacterWithPoses()
    {
        var asset = AnimationContent.LoadController("Character");
        asset.parameters.Add(new AnimatorControllerParameter { name = AnimationOverride.upperClipFlagName, type = AnimatorControllerParameterType.Bool });
        asset.parameters.Add(new AnimatorControllerParameter { name = AnimationOverride.lowerClipFlagName, type = AnimatorControllerParameterType.Bool });
        // Insert puts the layer at the exact index that AnimationOverride expects. The second
        // insert below moves up whatever sits at or after its index, so upper first is right only
        // while the upper index is the smaller one.
        asset.layers.Insert(AnimationOverride.upperLayer, PoseLayer(AnimationOverride.upperStateName, AnimationOverride.upperClipName, AnimationOverride.upperClipFlagName,
            new[] { HumanoidBones.Chest }.Concat(HumanoidBones.LeftArm).Concat(HumanoidBones.RightArm)));
        asset.layers.Insert(AnimationOverride.lowerLayer, PoseLayer(AnimationOverride.lowerStateName, AnimationOverride.lowerClipName, AnimationOverride.lowerClipFlagName,
            new[] { HumanoidBones.Hips, HumanoidBones.LeftUpperLeg, HumanoidBones.RightUpperLeg }));
        return asset;
    }

    /// <summary>
    /// Builds a two-state layer that rests in "Empty", crossfades to the pose in 0.15 s when the
    /// flag is set, and back when it is cleared. The slot is the clip name the pose state plays.
    /// Only the way back has an exit time as well as its condition.
    /// </summary>
    static AnimatorControllerLayer PoseLayer(string state, string slot, string flag, IEnumerable<string> mask)
    {
        var layer = new AnimatorControllerLayer { name = state, blending = AnimatorLayerBlendingMode.Override, mask = mask.ToList(), defaultState = "Empty" };
        layer.AddState("Empty").AddTransition(state, 0.15f, new AnimatorCondition(flag, AnimatorConditionMode.If));
        var exit = layer.AddState(state, slot).AddTransition("Empty", 0.15f, new AnimatorCondition(flag, AnimatorConditionMode.IfNot));
        exit.hasExitTime = true;
        exit.exitTime = 1f;
        return layer;
    }

    static T Add<T>(GameObject go, string command, int priority) where T : TeammateBehaviour
    {
        var b = go.AddComponent<T>();
        b.commandID = command;
        b._priority = priority;
        return b;
    }

    /// <summary>
    /// Creates a fresh asset on each call, so changing the sleep configuration cannot alter the
    /// default one.
    /// </summary>
    static RagdollConfiguration Config(float pin, float muscle, float damper)
    {
        var c = DataAsset.CreateInstance<RagdollConfiguration>();
        c.pinWeight = pin;
        c.muscleWeight = muscle;
        c.muscleDamper = damper;
        return c;
    }

    /// <summary>A clip that raises the arm, with an event at <paramref name="eventAt"/> when given.</summary>
    public static AnimationClip Clip(string name, float length, float? eventAt, bool loop = false)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.SetCurve(HumanoidBones.RightUpperArm, "localEulerAngles.x", AnimationCurve.Linear(0f, 0f, length, -60f));
        // Tests for null and not for zero, so an event at 0 is still added. Its "Grab" parameter
        // is the string a receiver gets to match on.
        if (eventAt is { } t) clip.AddEvent(new AnimationEvent(t, "OnAnimationEvent", "Grab"));
        return clip;
    }

    /// <summary>
    /// The entry is filed under "Character", the name of the controller the rig loads. A null clip
    /// is accepted and gives settings that have the entry but no animation in it.
    /// </summary>
    public static AnimationSettings Gesture(AnimationClip? clip)
    {
        var settings = DataAsset.CreateInstance<AnimationSettings>();
        settings.name = "Take";
        settings.settings["Character"] = new AnimationSettings.Data { characterAnimation = clip };
        return settings;
    }

    /// <summary>
    /// The result is the manager's own answer, passed on unchanged. The manager instance must exist
    /// by then, as nothing here creates it.
    /// </summary>
    public bool Use(ICommandAssignable target) => CommandsManager.Instance!.ExecuteCommand("Use", teammate, target, null);

    public bool Send(string command, ICommandAssignable? target) => CommandsManager.Instance!.ExecuteCommand(command, teammate, target, null);

    /// <summary>A hand-held device lying loose at <paramref name="at"/>, switching a plain switch on its object.</summary>
    public static DeviceInteractionInterface Device(Vector3 at, string name = "Wrench")
    {
        var body = TestSupport.Bodies.Box(at, new Vector3(0.3f, 0.1f, 0.1f), 1f, name);
        var device = body.gameObject.AddComponent<DeviceInteractionInterface>();
        device.rb = body;
        // The collider list is filled by hand from the box, so the device knows the shape that
        // belongs to its body.
        device.colliders.Add(body.GetComponent<Collider>()!);
        device.dontActivate = true;
        return device;
    }

    /// <summary>A standing switch (no body) at <paramref name="at"/>.</summary>
    public static NPCActivatable Switch(Vector3 at, Vector3? activatePoint = null)
    {
        // The block is 1 m tall and placed by its centre, so raising it by 0.5 puts its foot at
        // the given point.
        var go = TestSupport.Bodies.Block("Switch", at + new Vector3(0f, 0.5f, 0f), new Vector3(0.2f, 1f, 0.2f));
        var s = go.AddComponent<NPCActivatable>();
        // Without a point of its own, the switch keeps whatever _activatePoint it starts with; no
        // marker is created.
        if (activatePoint is { } p) s._activatePoint = Marker(p, "ActivatePoint");
        return s;
    }

    /// <summary>
    /// The full name is needed: inside this class a plain Flat would mean this method and recurse
    /// without end, as a member hides one brought in by using static.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) => Game.Tests.teammates.movement.WalkerRig.Flat(a, b);
}

/// <summary>An interactable that remembers where each teammate's use came from.</summary>
public sealed class RecordingInteractable : Interactable, ICommandAssignable
{
    public readonly List<Vector3> uses = new();
    public List<string> ApplicableCommands { get; } = new() { "Use" };

    public override void Interact(Vector3 fromPoint)
    {
        // Noted before the base runs, so the use is on record whatever the base call does next.
        uses.Add(fromPoint);
        base.Interact(fromPoint);
    }
}

/// <summary>A target that is nothing but a target.</summary>
public sealed class PlainTarget : Behaviour, ICommandAssignable
{
    /// <summary>
    /// Made once per object and then kept, so a test may add or remove commands on one target
    /// without touching another.
    /// </summary>
    public List<string> ApplicableCommands { get; } = new() { "Use", "Take" };
}
