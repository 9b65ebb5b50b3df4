/*
 * Keeps one state number for a door and moves its leaves after it. Whatever changes the state, be
 * it a player's use, a trigger or another controller, has Apply run next, which aims the leaves,
 * switches their navigation obstacles and raises OnDoorStateChanged. Apply moves nothing itself:
 * Update eases each leaf toward its target over the following frames, so state and obstacles
 * change at once while the pose lags. Start must run first, since it computes the rotations the
 * targets are taken from.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Navigation;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>
/// A hinged or sliding door of one or more leaves with a closed pose and two open poses (state 0, -1, +1). It opens
/// away from whoever opens it, keeps its state across runs under "DoorState" + its id, and carves the teammates'
/// mesh while open.
/// </summary>
public class Door : Interactable, ICommandAssignable
{
    public const string StatePrefix = "DoorState";

    /// <summary>One moving leaf: its three poses and, at run time, where it is heading.</summary>
    public class DoorData
    {
        public Quaternion targetQuat = Quaternion.Identity;
        public Vector3 targetPos;
        public Transform? _pivot;
        public NavMeshObstacle? obstacle;
        public bool useRot = true;
        public Vector3 closedRot, openedRot1, openedRot2;
        public bool usePos;
        public Vector3 closedPos, openedPos1, openedPos2;

        public Transform? Pivot => _pivot;
        public Quaternion ClosedQuat { get; private set; } = Quaternion.Identity;
        public Quaternion OpenedQuat1 { get; private set; } = Quaternion.Identity;
        public Quaternion OpenedQuat2 { get; private set; } = Quaternion.Identity;

        /// <summary>
        /// Until this runs the three rotations are identity, so SetTargets would aim every state at
        /// no turn.
        /// </summary>
        public void ComputeQuaternions()
        {
            ClosedQuat = QuaternionUtil.Euler(closedRot);
            OpenedQuat1 = QuaternionUtil.Euler(openedRot1);
            OpenedQuat2 = QuaternionUtil.Euler(openedRot2);
        }

        /// <summary>Negative: the first open pose; positive: the second; 0: closed.</summary>
        public void SetTargets(int state)
        {
            targetQuat = state < 0 ? OpenedQuat1 : state > 0 ? OpenedQuat2 : ClosedQuat;
            targetPos = state < 0 ? openedPos1 : state > 0 ? openedPos2 : closedPos;
        }

        public void JumpToTargets()
        {
            if (_pivot == null) return;
            if (useRot) _pivot.localRotation = targetQuat;
            if (usePos) _pivot.localPosition = targetPos;
        }

        /// <summary>
        /// Closes the given fraction of what is left, so the leaf slows as it nears: with 0.2, a
        /// slide of 1 leaves 0.8, then 0.64. Such steps only approach the target, hence the snap
        /// below, at a distance under 1e-5 for positions; a factor of 1 lands at once.
        /// </summary>
        public void Move(float factor)
        {
            if (_pivot == null) return;
            if (useRot)
            {
                var now = _pivot.localRotation;
                if (now != targetQuat)
                {
                    var next = QuaternionUtil.Nlerp(now, targetQuat, factor);
                    // Settled for good: the leaf stops writing its pose, so its collider stops being moved.
                    if (MathF.Abs(Quaternion.Dot(next, targetQuat)) > 1f - 1e-7f) next = targetQuat;
                    _pivot.localRotation = next;
                }
            }
            if (usePos)
            {
                var now = _pivot.localPosition;
                if (now != targetPos)
                {
                    var next = Vector3.Lerp(now, targetPos, factor);
                    if (Vector3.DistanceSquared(next, targetPos) < 1e-10f) next = targetPos;
                    _pivot.localPosition = next;
                }
            }
        }
    }

    public string doorName = "";
    public string doorID = "";
    public DoorData[] _doors = Array.Empty<DoorData>();
    public float _doorMovementSpeed = 10f;
    /// <summary>
    /// 0 is shut, negative the first open pose, positive the second. AutoOpener and
    /// BigDoorController write it directly and must call Apply afterwards, or the leaves,
    /// obstacles, saved value and listeners keep the old state.
    /// </summary>
    public int _doorState = 1;
    public bool rememberState = true;
    /// <summary>
    /// Stops OnInteract, Switch and SetState and makes Visible false; State and Apply go through
    /// regardless.
    /// </summary>
    public bool disable;
    public GameObject? disableIcon;
    public List<Transform> waitPoints = new();
    public List<Transform> busyWaitPoints = new();
    public DoorTrigger? trigger;
    public string _closedDescrKey = "";
    public AudioClip? openCloseClip;
    public List<string> applicableCommands = new() { "Use" };
    public Transform? interactPoint;
    public bool log;

    /// <summary>Raised after every applied state.</summary>
    public event Action? OnDoorStateChanged;

    bool missingReported;

    public DoorData[] Doors => _doors;
    public int doorState => _doorState;
    public string closedDescrKey => _closedDescrKey;
    public List<string> ApplicableCommands => applicableCommands;

    /// <summary>
    /// Without an id there is no key of its own, so nothing is saved or loaded, though Start still
    /// poses the leaves by the authored state.
    /// </summary>
    public bool savesState => rememberState && !string.IsNullOrEmpty(doorID);
    public bool isOpened => _doorState != 0;
    public bool inActiveExperiment => GetComponentInParent<ExperimentPart>(true) != null;
    public Vector3 InteractPoint => interactPoint != null ? interactPoint.position : transform.position;

    string StateKey => StatePrefix + doorID;

    public override bool Visible => !disable && !inActiveExperiment && base.Visible;
    public override string interfaceName => string.IsNullOrEmpty(doorName) ? base.interfaceName : doorName;
    // The interaction core pairs the door ability only with targets that offer this type.
    public override Type InterfaceType() => typeof(Door);

    protected override void Start()
    {
        base.Start();
        int authored = _doorState;
        // A value other than -1, 0 or 1 opens the door by its sign; the next switch writes a proper one.
        if (savesState && Prefs.HasKey(StateKey)) _doorState = Math.Sign(Prefs.GetInt(StateKey, _doorState));
        ReportMissingParts();
        foreach (var leaf in _doors)
        {
            leaf.ComputeQuaternions();
            // With rememberState the leaves jump to the state's pose without easing. Otherwise
            // they stay as placed: the present pose becomes the target, so Update leaves them
            // alone until the next Apply, and the obstacle starts enabled whatever the state.
            if (rememberState)
            {
                leaf.SetTargets(_doorState);
                leaf.JumpToTargets();
                if (leaf.obstacle != null) leaf.obstacle.enabled = isOpened;
            }
            else
            {
                if (leaf._pivot != null)
                {
                    leaf.targetQuat = leaf._pivot.localRotation;
                    leaf.targetPos = leaf._pivot.localPosition;
                }
                if (leaf.obstacle != null) leaf.obstacle.enabled = true;
            }
        }
        // Only a loaded state that differs from the authored one is announced; a listener that
        // needs the first state in other cases must read it itself, as BigDoorController does in
        // its Start.
        if (_doorState != authored) OnDoorStateChanged?.Invoke();
        if (isOpened && inActiveExperiment)
            EngineLog.LogWarning("[Door] " + name + ": деталь эксперимента создана с открытой дверью, "
                                 + string.Format("_doorState {0}, doorID '{1}', rememberState {2}", _doorState, doorID, rememberState), this);
    }

    protected override void Update()
    {
        // At speed 10 a frame of 0.02 s gives 0.2; from 0.1 s on the clamp holds it at 1, so a
        // slow frame cannot overshoot.
        float factor = Math.Clamp(_doorMovementSpeed * Time.deltaTime, 0f, 1f);
        foreach (var leaf in _doors) leaf.Move(factor);
    }

    public override void OnInteract(IInteractAbility? ability)
    {
        if (disable || inActiveExperiment) return;
        // The vector points from player to door. Other abilities, or none, pass the door's own
        // forward, which opens to +1.
        var direction = ability is OpenDoorAbility player ? transform.position - player.transform.position : transform.forward;
        Switch(direction);
        base.OnInteract(ability);
    }

    /// <summary>Opens away from <paramref name="direction"/>'s side, or closes an open door.</summary>
    public void Switch(Vector3 direction)
    {
        if (disable) return;
        if (openCloseClip != null) SFXPlayer.Instance?.Play(openCloseClip, 1f);
        // With forward (0,0,1) and the player 2 in front, direction is (0,0,-2), the dot is -2 and
        // the state -1; from behind it is +1, as it is for a dot of exactly 0.
        _doorState = isOpened ? 0 : Vector3.Dot(direction, transform.forward) < 0f ? -1 : 1;
        Apply();
    }

    public void SetState(int state)
    {
        if (disable || state == _doorState) return;
        _doorState = state;
        Apply();
    }

    /// <summary>Sets the state's sign whether or not the door is disabled.</summary>
    public void State(int state)
    {
        _doorState = Math.Sign(state);
        Apply();
    }

    public void Apply()
    {
        if (ExperimentPart.Parts.Count > 0)
            EngineLog.Log(string.Format("[Door] {0}: состояние -> {1} во время подготовки эксперимента", name, _doorState), this);
        if (savesState) Prefs.SetInt(StateKey, _doorState);
        ReportMissingParts();
        foreach (var leaf in _doors)
        {
            leaf.SetTargets(_doorState);
            if (leaf.obstacle != null) leaf.obstacle.enabled = isOpened;
        }
        OnDoorStateChanged?.Invoke();
    }

    public void Disable(bool state)
    {
        disable = state;
        if (disableIcon != null) disableIcon.SetActive(state);
    }

    /// <summary>A free wait point on the waiter's side, nearest to it; it stays handed out until freed.</summary>
    public Transform GetWaitPoint(Transform waiter)
    {
        // With no points the waiter is its own wait point, and nothing is marked busy.
        if (waitPoints.Count == 0) return waiter;
        int side = SideOf(waiter.position);
        var left = new List<Transform>(waitPoints);
        // Drops points on the far side or already handed out, but never the last one left, so the
        // caller gets a point even when none qualifies: with A far, B busy and C far, A and B go
        // and C is returned. The index stays put after a removal because the next point slides
        // into its place.
        for (int i = 0; i < left.Count && left.Count > 1;)
        {
            var point = left[i];
            if (SideOf(point.position) != side || busyWaitPoints.Contains(point)) left.RemoveAt(i);
            else i++;
        }
        var chosen = left[0];
        float best = Vector3.Distance(chosen.position, waiter.position);
        for (int i = 1; i < left.Count; i++)
        {
            float d = Vector3.Distance(left[i].position, waiter.position);
            if (d < best)
            {
                best = d;
                chosen = left[i];
            }
        }
        if (!busyWaitPoints.Contains(chosen)) busyWaitPoints.Add(chosen);
        return chosen;
    }

    public void FreeWaitPoint(Transform point) => busyWaitPoints.Remove(point);

    /// <summary>
    /// A position level with the door's plane counts as the +1 side.
    /// </summary>
    int SideOf(Vector3 position) => Vector3.Dot(transform.forward, position - transform.position) >= 0f ? 1 : -1;

    void ReportMissingParts()
    {
        if (missingReported) return;
        foreach (var leaf in _doors)
        {
            if (leaf._pivot != null && leaf.obstacle != null) continue;
            missingReported = true;
            EngineLog.LogWarning("[Door] " + name + ": a leaf has no " + (leaf._pivot == null ? "pivot" : "obstacle") + "; the door still switches", this);
            return;
        }
    }
}
