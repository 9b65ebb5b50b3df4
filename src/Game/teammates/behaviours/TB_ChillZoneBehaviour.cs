using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Ragdolls;
using Engine.Tweening;

/// <summary>
/// Carries out a chill point's command: walks to the point, is posed there and plays a long looped clip while the
/// point's props show their playing state and animation events switch items, then steps back to the point and is
/// idle again. The point and its siblings are busy from the claim to the stop.
/// </summary>
public class TB_ChillZoneBehaviour : TB_Animation
{
    public const string GoToChillStateKey = "ui/assistant_state_go_to_chill";
    public const string ChillStateKey = "ui/assistant_state_chill";

    /// <summary>One of the teammate's own items an animation event switches on or off.</summary>
    [Serializable]
    public class ItemActivationData
    {
        public GameObject? item;
        public bool state;
        public string animationEvent = "";
    }

    /// <summary>Shown in the hands during the visit; all are switched off when it stops.</summary>
    public GameObject[] itemsInHands = Array.Empty<GameObject>();
    public ItemActivationData[] zoneItems = Array.Empty<ItemActivationData>();
    /// <summary>How long the tile clip plays, whatever its own length.</summary>
    public float tileDuration = 90f;
    public ActiveRagdoll? ragdollPuppet;
    public NPCDeviceInteraction? deviceInteraction;
    [NonSerializedField] public ChillPointData? data;
    [NonSerializedField] public AnimationEventListener? listener;
    // Own items switch a frame after their event, when the pose that raised it has been drawn.
    readonly Dictionary<GameObject, bool> targetStates = new();
    readonly List<KeyValuePair<GameObject, bool>> applying = new();
    Action<AnimationEvent>? onAnimationEvent;
    bool listening;

    protected override void Awake()
    {
        base.Awake();
        FindParts();
    }

    void FindParts()
    {
        if (deviceInteraction == null)
            deviceInteraction = teammate != null && teammate.npcInteraction != null ? teammate.npcInteraction : GetComponentInParent<NPCDeviceInteraction>(true);
        if (listener == null && anim != null) listener = anim.GetComponent<AnimationEventListener>();
        if (ragdollPuppet == null && teammate != null) ragdollPuppet = teammate.ragdollPuppet;
    }

    public override bool IsValid()
    {
        var current = context?.currCommand;
        return current != null && current.commandID == commandID;
    }

    protected override void OnStart()
    {
        base.OnStart();
        FindParts();
        data = ReadPayload();
        if (data == null)
        {
            // Nothing is claimed; the job gives up at once.
            if (teammate != null) teammate.LostActionBehaviour();
            return;
        }
        if (listener != null)
        {
            onAnimationEvent ??= OnAnimationEvent;
            listener.onAnimationEvent.AddListener(onAnimationEvent);
            listening = true;
        }
        if (context?.currCommand is { } command) command.actionLoc = GoToChillStateKey;
        if (teammate != null) teammate.Synchronize();
    }

    ChillPointData? ReadPayload()
    {
        try
        {
            var payload = context?.currCommand?.GetData<ChillPointData>();
            if (payload != null && payload.point != null && payload.posePoint != null) return payload;
            EngineLog.LogError(prefix + " The chill command's point has no walk or pose point: " + (payload != null ? payload.name : "none"), this);
        }
        catch (InvalidCastException e)
        {
            EngineLog.LogError(prefix + " " + e.Message, this);
        }
        return null;
    }

    protected override void Update()
    {
        if (targetStates.Count == 0) return;
        applying.Clear();
        applying.AddRange(targetStates);
        targetStates.Clear();
        foreach (var (item, state) in applying)
            if (item != null) item.SetActive(state);
    }

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (data == null) return;
        string text = animationEvent.stringParameter ?? "";
        foreach (var zoneItem in zoneItems)
        {
            if (zoneItem?.item == null || zoneItem.animationEvent != text) continue;
            if (zoneItem.item.activeSelf != zoneItem.state) targetStates[zoneItem.item] = zoneItem.state;
        }
        data.OnAnimationEvent(animationEvent);
    }

    public override Vector3 GetTargetPosition() => data != null && data.posePoint != null ? data.posePoint.position : base.GetTargetPosition();

    public override Quaternion GetTargetRotation() => data != null && data.posePoint != null ? data.posePoint.rotation : base.GetTargetRotation();

    public override float GetTileClipDuration() => tileDuration;

    public override void SetIsInAnimation(bool value)
    {
        if (value)
        {
            if (context?.currCommand is { } command) command.actionLoc = ChillStateKey;
            if (teammate != null) teammate.Synchronize();
        }
        base.SetIsInAnimation(value);
        // Kinematic while posed, so the limbs lie exactly on the clip; active again once the slide back has had its time.
        if (value) SetRagdollKinematic(true);
        else Tween.DelayedCall(adjustingTime, () => SetRagdollKinematic(false), ignoreTimeScale: false);
    }

    void SetRagdollKinematic(bool kinematic)
    {
        // The delayed call outlives the teammate when a scene load clears the roster meanwhile.
        var ragdoll = ragdollPuppet;
        if (ragdoll == null) return;
        ragdoll.mode = kinematic ? RagdollMode.Kinematic : RagdollMode.Active;
        if (ragdoll.state != RagdollState.Alive) return;
        foreach (var muscle in ragdoll.Muscles)
        {
            muscle.MoveToTarget();
            muscle.ClearVelocities();
        }
    }

    protected override IEnumerator BeforeAnimationStartJob()
    {
        if (data == null || data.isBusy)
        {
            // Somebody got there first (or onto a sibling spot), or the command carried no point.
            data = null;
            Done(false, true);
            yield break;
        }
        SetBusy(true);
        stopAction = StopMoveToTarget;
        yield return ComeToPoint(data.point!, null, null);
        ClearWalkTarget();
    }

    protected override IEnumerator BeforeTileAnimationClipJob()
    {
        if (deviceInteraction != null) deviceInteraction.HideItem();
        if (data != null) data.SetChillPointActive(true);
        yield return null;
    }

    protected override IEnumerator BeforeStopAnimationClipJob()
    {
        if (data != null) data.SetChillPointActive(false);
        yield return null;
    }

    protected override IEnumerator CompletionJob()
    {
        if (data == null || data.point == null) yield break;
        var point = data.point;
        yield return AdjustPositionAndRotationJob(point.position, point.rotation);
    }

    protected override void OnStop(bool interrupted)
    {
        if (listening && listener != null && onAnimationEvent != null) listener.onAnimationEvent.RemoveListener(onAnimationEvent);
        listening = false;
        targetStates.Clear();
        base.OnStop(interrupted);
        if (deviceInteraction != null) deviceInteraction.ShowItem();
        SetItemsInHandsActive(false);
        if (data == null) return;
        ClearWalkTarget();
        data.SetChillPointActive(false);
        SetBusy(false);
        data = null;
    }

    // Posed away from the walk point, the teammate would otherwise count as a walker that got stuck.
    void ClearWalkTarget()
    {
        if (context != null && data != null && ReferenceEquals(context.targetPoint, data.point)) context.SetTargetPoint(null, null);
    }

    /// <summary>Claims or frees the point and its siblings together.</summary>
    public void SetBusy(bool value)
    {
        if (data == null) return;
        data.SetBusy(value);
        foreach (var sibling in data.siblingPointsDatas)
            if (sibling != null) sibling.SetBusy(value);
    }

    public void StopMoveToTarget()
    {
        if (moveToPoint != null) moveToPoint.SetTargetPoint(null, null);
    }

    public void SetItemsInHandsActive(bool value)
    {
        foreach (var item in itemsInHands)
            if (item != null) item.SetActive(value);
    }

    public void SetCurrentItemState(bool state)
    {
        if (deviceInteraction == null) return;
        if (state) deviceInteraction.ShowItem();
        else deviceInteraction.HideItem();
    }

    public void OnPointBusy()
    {
        data = null;
        Done(false, true);
    }

    public void ClearData() => data = null;
}
