/*
 * Walks a character to one target at a time through a single routine. SetTargetPoint stores the
 * target and callback and starts DetectMoving, which makes one pass a frame until arrival, loss of
 * the target or a stop, then clears the walk and calls the callback. Meanwhile Update watches the
 * agent's path and raises onPathInvalid when its status turns partial or invalid. When IsStuck
 * sees no progress, Escape takes over the motion inside the same routine. They share state,
 * moveTarget and isMovingToTargetPoint, and clearing that flag ends the walk at the next pass.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Animation.IK;
using Engine.Characters;
using Engine.Navigation;
using Engine.Ragdolls;

/// <summary>
/// The input source of a character walking to a target: each frame the navigator plans along the navigation mesh
/// and this writes the wished motion into <see cref="ThirdPersonUserControl.state"/>, which the character mover turns
/// into root motion; the body is never moved here. A character that wishes to move but stays on one spot backs off
/// in the freest direction, jumps from the second try on, and gives up after three by raising the path-invalid event.
/// </summary>
public class MoveToPoint : ThirdPersonUserControl
{
    /// <summary>
    /// Read afresh on each pass, so the target may move during the walk. Assigning it alone starts
    /// nothing: SetTargetPoint starts the routine, and StopMoving clears this again.
    /// </summary>
    public Transform? moveTarget;
    /// <summary>Path planner and steering of this character.</summary>
    public Navigator navigator = new();
    /// <summary>
    /// Used when walkByDefault is off; _minSpeed is used when it is on.
    /// </summary>
    public float _maxSpeed = 1f;
    public float _minSpeed = 0.5f;
    /// <summary>Arrival radius, straight-line (3D).</summary>
    public float _checkDistance = 0.5f;
    public bool _stuckDetection = true;
    /// <summary>
    /// Seconds the character may stay within _stuckDistance of one spot, while wishing to move,
    /// before it counts as stuck.
    /// </summary>
    public float _stuckTime = 1f;
    public float _stuckDistance = 0.2f;
    public float _escapeTime = 0.7f;
    /// <summary>
    /// Length of the sphere cast in a tried direction, and also how far out the navigation mesh is
    /// looked for.
    /// </summary>
    public float _escapeProbeDistance = 1.2f;
    public int _maxEscapeAttempts = 3;
    // Shared by every instance: the probe runs on the main thread, one character at a time.
    static readonly float[] escapeAngles = { 0f, 45f, -45f, 90f, -90f, 135f, -135f };
    /// <summary>
    /// Room for eight hits of one cast. It is shared, so its contents mean nothing outside
    /// IsEscapeDirectionFree, which clears the entries it used.
    /// </summary>
    static readonly RaycastHit[] escapeHits = new RaycastHit[8];
    public CharacterThirdPerson? character;
    const float escapeResetDistance = 2f;
    /// <summary>The "[Stuck] " lines of every instance.</summary>
    public static bool logStuck;
    const float stuckLogPeriod = 0.5f;
    float stuckLogTimer;
    Vector3 lastLoggedPosition;
    public Teammate? teammate;
    public ActiveRagdoll? ragdollPuppet;
    public float stuckTimer;
    /// <summary>
    /// Centre of the circle the character has to leave to count as moving; it is set to the current
    /// position whenever tracking restarts.
    /// </summary>
    public Vector3 stuckCheckPosition;
    public int escapeAttempts;
    /// <summary>
    /// Where the last back-off began, or null when no attempts are being counted.
    /// </summary>
    public Vector3? lastEscapePosition;
    public bool isActive = true;
    /// <summary>Keeps the target but stands still.</summary>
    public bool paused;
    /// <summary>
    /// Recomputed on each driven pass from walkByDefault, so a value set from outside is soon
    /// overwritten.
    /// </summary>
    public float _currentSpeed = 1f;
    Routine? _moveRoutine;
    /// <summary>
    /// Marker object made at the first failed path and moved to the target's position at later
    /// ones.
    /// </summary>
    public GameObject? canNotReachPoint;
    public bool log;
    /// <summary>
    /// Last status reported. Starting at Complete makes the first bad path count as a change.
    /// </summary>
    NavMeshPathStatus pathStatus = NavMeshPathStatus.Complete;
    [Serialized] InteractionSystem? interaction;
    /// <summary>The completion callback of the current target; replaced by each new target.</summary>
    public Action? OnPathComplete;
    /// <summary>Set and cleared by the interaction states; not read here.</summary>
    public bool IsActiveMoving = true;

    /// <summary>Raised when the path to the target is partial or invalid, and when the escape gives up.</summary>
    public event Action? onPathInvalid;

    public bool isMovingToTargetPoint { get; private set; }
    public bool StuckLogEnabled => log || logStuck;
    public string Who => teammate != null ? teammate.teamateID : transform.root.name;
    public NavMeshPathStatus PathStatus { get => pathStatus; set => SetPathStatus(value); }
    /// <summary>The character's full-body interaction, read by the interaction states.</summary>
    public InteractionSystem? interactionSystem => interaction;

    protected override void Awake() => Bind();

    // Again at start: the mover may have been added after this.
    void Bind()
    {
        // Only empty references are filled, so running this a second time keeps what was found or
        // assigned earlier.
        character ??= GetComponent<CharacterThirdPerson>() ?? GetComponentInParent<CharacterThirdPerson>();
        teammate ??= GetComponentInParent<Teammate>();
        if (teammate != null) ragdollPuppet ??= teammate.ragdollPuppet ?? teammate.GetComponentInChildren<ActiveRagdoll>(true);
        interaction ??= GetComponentInChildren<InteractionSystem>();
        if (character != null)
        {
            // A mover woken before this was added has no input source yet.
            character.userControl ??= this;
            navigator.character ??= character;
            navigator.rb ??= character.r;
        }
        // Outside the character check, because a walker without a mover may still plan with an
        // agent.
        navigator.agent ??= GetComponent<NavMeshAgent>();
    }

    protected override void Start()
    {
        // The navigator needs its character, body and agent before it is initiated, so binding
        // comes first.
        Bind();
        navigator.Initiate(transform);
        // Passes the mover's root motion on to the navigator. OnDestroy can only remove this
        // handler if navigator is still the same object, so don't replace it after start.
        if (character != null) character.rootMotionMoved += navigator.OnAnimatorMove;
    }

    protected override void OnDestroy()
    {
        if (character != null) character.rootMotionMoved -= navigator.OnAnimatorMove;
        base.OnDestroy();
    }

    /// <summary>
    /// Walking is the starting gait, so the speed is _minSpeed, 0.5 by default, until walkByDefault
    /// is cleared.
    /// </summary>
    public MoveToPoint() => walkByDefault = true;

    /// <summary>Whether a walk to near <paramref name="target"/> can be planned from here.</summary>
    public bool CanMove(Vector3 target)
    {
        if (navigator.agent != null) return navigator.CanMove(target);
        // A character without an agent plans from where it stands.
        return NavMesh.SamplePosition(target, out var hit, 2f, NavMesh.AllAreas)
            && NavMesh.CalculatePath(Position, hit.position, NavMesh.AllAreas, canMovePath)
            && canMovePath.status == NavMeshPathStatus.Complete;
    }

    /// <summary>
    /// Scratch path for CanMove, overwritten by each query, so its status has to be read before the
    /// next one.
    /// </summary>
    static readonly NavMeshPath canMovePath = new();

    /// <summary>Tells whoever walks with this that the target can't be reached.</summary>
    public void RaisePathInvalid() => onPathInvalid?.Invoke();

    protected override void Update()
    {
        if (StuckLogEnabled != Navigator.logDiagnostics) Navigator.logDiagnostics = StuckLogEnabled;
        // Runs each frame with a target, but SetPathStatus ignores an unchanged value, so a path
        // that stays partial raises the event once.
        if (isActive && moveTarget != null) SetPathStatus(CurrentAgentStatus());
    }

    // An agent holding no path has nothing wrong with it: only a held path has a status worth reporting.
    NavMeshPathStatus CurrentAgentStatus()
        => navigator.agent is { hasPath: true } a ? a.pathStatus : NavMeshPathStatus.Complete;

    /// <summary>
    /// Starts a walk to the given point, or stops the current one when the point is null. A null
    /// point does not call the completion callback.
    /// </summary>
    public void SetTargetPoint(Transform? pointToMove, Action? callback)
    {
        if (!isActive)
        {
            // A sitting teammate stays put: the request is dropped, with neither the target nor
            // the callback stored. Anyone else who was switched off is switched on again and
            // walks.
            if (teammate != null && teammate.IsInitialized && teammate.IsSitting)
            {
                StuckLine(" точка назначена, но персонаж сидит - движения не будет");
                return;
            }
            EngineLog.Log("[Stuck] " + Who + " точка назначена при выключенном MoveToPoint, хотя персонаж не сидит - включаем движение обратно", this);
            SetActive(true);
        }
        if (pointToMove == null)
        {
            StuckLine(" точка сброшена в null, движение остановлено");
            StopRoutine();
            StopMoving();
            return;
        }
        // Target, flag and callback are set before the routine starts, because its first pass
        // already tests them.
        moveTarget = pointToMove;
        isMovingToTargetPoint = true;
        OnPathComplete = callback;
        // The earlier walk is cut off rather than completed, so its callback is not called.
        StopRoutine();
        if (!isActiveAndEnabled) return;
        _moveRoutine = StartRoutine(DetectMoving());
    }

    void StuckLine(string text)
    {
        if (StuckLogEnabled) EngineLog.Log("[Stuck] " + Who + text, this);
    }

    /// <summary>
    /// Switches the agent together with the walking. Turning it off ends the routine without the
    /// completion callback; turning it on starts no walk by itself, which takes a new
    /// SetTargetPoint.
    /// </summary>
    public void SetActive(bool value)
    {
        isActive = value;
        if (navigator.agent != null) navigator.agent.enabled = value;
        StuckLine(" SetActive " + (value ? "True" : "False"));
        if (!value) StopRoutine();
    }

    public void Pause(bool value) => paused = value;

    public void StopRoutine()
    {
        if (_moveRoutine != null)
        {
            StopRoutine(_moveRoutine);
            _moveRoutine = null;
        }
        // The routine may have been cut off in the middle of an escape jump, which would leave the
        // jump input held.
        state.jump = false;
    }

    /// <summary>
    /// Clears the walk's state but leaves the routine and the callback alone; callers that want the
    /// routine ended as well call StopRoutine first.
    /// </summary>
    public void StopMoving()
    {
        navigator.activeTargetSeeking = false;
        // Back to Complete without raising the event, so that a bad path to the next target is a
        // change again and gets reported.
        SetPathStatus(NavMeshPathStatus.Complete);
        state.move = Vector3.Zero;
        moveTarget = null;
        state.lookPos = Position;
        isMovingToTargetPoint = false;
    }

    public void ResetStuckTracking()
    {
        stuckTimer = 0f;
        stuckCheckPosition = Position;
    }

    /// <summary>
    /// Leaves height out, so hopping or bobbing on the spot is not progress: from (0, 0, 0) to (3,
    /// 5, 4) it gives 5.
    /// </summary>
    public float HorizontalDistance(Vector3 from)
    {
        var p = Position;
        return MathF.Sqrt((from.X - p.X) * (from.X - p.X) + (from.Z - p.Z) * (from.Z - p.Z));
    }

    /// <summary>
    /// The mover may sit on a parent object, and its transform is then the one to measure from.
    /// </summary>
    Vector3 Position => character != null ? character.transform.position : transform.position;

    public void SetPathStatus(NavMeshPathStatus value)
    {
        // Only changes go further. Complete to partial raises the event, and so does partial to
        // invalid; a return to Complete is stored silently.
        if (value == pathStatus) return;
        pathStatus = value;
        if (value == NavMeshPathStatus.Complete) return;
        if (moveTarget != null)
        {
            if (canNotReachPoint == null)
            {
                var parent = transform.parent;
                canNotReachPoint = new GameObject("CannotReach " + (parent != null ? parent.name : ""));
            }
            canNotReachPoint.transform.position = moveTarget.position;
            if (log) EngineLog.Log("Cannot reach " + moveTarget.position, canNotReachPoint);
        }
        onPathInvalid?.Invoke();
    }

    /// <summary>
    /// The walk itself, one pass per frame. Every way out of the loop goes through the same ending,
    /// so the callback also runs when the target vanished or the escape gave up, not just on
    /// arrival; the reason goes only to the log.
    /// </summary>
    IEnumerator DetectMoving()
    {
        if (log) EngineLog.Log("Detect moving", this);
        ResetStuckTracking();
        stuckLogTimer = 0f;
        escapeAttempts = 0;
        lastEscapePosition = null;
        lastLoggedPosition = Position;
        LogState("СТАРТ движения", true);
        string reason;
        while (true)
        {
            if (!isMovingToTargetPoint) { reason = "движение остановлено"; break; }
            if (moveTarget == null || !EngineObject.IsAlive(moveTarget)) { reason = "цель исчезла"; break; }
            // The direction is flat but the distance is 3D, so a target has to lie within
            // _checkDistance in height too: one 0.6 straight above the character's position is not
            // reached with a radius of 0.5.
            var (direction, distance) = CalculateDistance();
            bool arrived = distance < _checkDistance;
            if (arrived) { reason = "дошёл"; break; }
            var agent = navigator.agent;
            if (paused)
            {
                if (agent != null) agent.speed = 0f;
                state.move = Vector3.Zero;
                // Restarting the tracking on each paused frame keeps the standing time from
                // counting as being stuck.
                ResetStuckTracking();
                LogState("ПАУЗА", false);
                yield return null;
                continue;
            }

            if (navigator.disable)
            {
                // A knocked-down body is not driven: it keeps its target and walks on once the flag clears.
                state.move = Vector3.Zero;
                yield return null;
                continue;
            }

            navigator.activeTargetSeeking = true;
            navigator.Update(moveTarget.position);
            _currentSpeed = walkByDefault ? _minSpeed : _maxSpeed;
            if (agent != null) agent.speed = _currentSpeed;
            // The navigator's steering wins when it gives any; with a zero vector the character
            // heads straight for the target instead.
            var steer = navigator.normalizedDeltaPosition;
            if (steer != Vector3.Zero)
            {
                state.move = steer * _currentSpeed;
                state.lookPos = steer;
            }
            else
            {
                float speed = _currentSpeed;
                if (distance <= 1f)
                {
                    var forward = character != null ? character.transform.forward : transform.forward;
                    // Within 1 of the target the speed blends toward 0.5 and is scaled by how far
                    // the character faces the target. At full speed 1, distance 0.6 and facing it,
                    // that is 1 × (1 - 0.5 × 0.4) = 0.8; facing sideways or away gives 0, while
                    // lookPos still points at the target. At the default walking speed of 0.5 only
                    // the facing matters.
                    speed = Math.Clamp(Vector3.Dot(direction, forward), 0f, 1f)
                        * (_currentSpeed + (0.5f - _currentSpeed) * Math.Clamp(1f - distance, 0f, 1f));
                }
                state.move = direction * speed;
                state.lookPos = direction;
            }
            if (log)
                EngineLog.Log("CalculateDistance " + arrived + " " + distance + " " + _checkDistance + " " + _currentSpeed + " " + steer, this);
            LogState("идёт", false);
            if (IsStuck())
            {
                // Stepped by hand rather than started as a second routine, so StopRoutine ends the
                // walk and the escape together.
                var escape = Escape();
                while (escape.MoveNext()) yield return escape.Current;
            }
            yield return null;
        }
        if (StuckLogEnabled) LogState("КОНЕЦ движения: " + reason, true);
        // This stops the very routine that is running, so no yield may come between here and the
        // callback.
        StopRoutine();
        StopMoving();
        // Taken and cleared before the call, and after StopMoving, so the callback may set a new
        // target with a new callback without either being wiped.
        var done = OnPathComplete;
        OnPathComplete = null;
        done?.Invoke();
    }

    (Vector3 direction, float distance) CalculateDistance()
    {
        var from = Position;
        var to = moveTarget!.position;
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        // A target straight above or below has no flat direction; zero is returned because
        // normalizing a zero vector would give NaN.
        var direction = flat.Length() > 1e-5f ? Vector3.Normalize(flat) : Vector3.Zero;
        return (direction, Vector3.Distance(from, to));
    }

    /// <summary>
    /// True once the character has wished to move for _stuckTime without leaving the circle around
    /// stuckCheckPosition. At 0.1 per second it covers 0.1 in a second and is stuck; at 0.5 it
    /// leaves the 0.2 circle after 0.4 seconds and the tracking starts afresh there.
    /// </summary>
    bool IsStuck()
    {
        if (!_stuckDetection) return false;
        // Standing on purpose and being in the air are no evidence of an obstacle, so the time
        // starts over.
        if (state.move.LengthSquared() < 1e-4f || (character != null && !character.onGround))
        {
            ResetStuckTracking();
            return false;
        }
        // A body that is kinematic, switched off in the navigator or in a ragdoll state other than
        // Alive can't answer the wished motion, so its stillness does not count.
        if (navigator.disable || (navigator.rb != null && navigator.rb.isKinematic)
            || (ragdollPuppet != null && ragdollPuppet.state != RagdollState.Alive))
        {
            ResetStuckTracking();
            return false;
        }
        if (HorizontalDistance(stuckCheckPosition) < _stuckDistance)
        {
            stuckTimer += Time.deltaTime;
            return stuckTimer >= _stuckTime;
        }
        ResetStuckTracking();
        // Attempts are forgotten only once the character is more than 2 away from where the last
        // back-off began. Progress shorter than that keeps the count, so sticking at the same
        // obstacle adds up to giving up.
        if (lastEscapePosition is { } last && HorizontalDistance(last) > escapeResetDistance)
        {
            escapeAttempts = 0;
            lastEscapePosition = null;
        }
        return false;
    }

    /// <summary>
    /// One escape attempt, called when IsStuck returns true. With a maximum of 3, the first three
    /// calls back off and the fourth gives up.
    /// </summary>
    IEnumerator Escape()
    {
        escapeAttempts++;
        if (escapeAttempts > _maxEscapeAttempts)
        {
            LogState("СДАЛСЯ, точка недостижима", true);
            // The state is reset before the event is raised, so a handler may set a new target. If
            // none does, DetectMoving leaves its loop on the next pass and calls the completion
            // callback too.
            isMovingToTargetPoint = false;
            escapeAttempts = 0;
            lastEscapePosition = null;
            onPathInvalid?.Invoke();
            yield break;
        }
        lastEscapePosition = Position;
        // Has to come before the loop below, because it reads the wished motion that the loop
        // overwrites.
        var escapeDirection = FindEscapeDirection();
        bool jump = escapeAttempts > 1 && canJump;
        LogState("ЗАСТРЯЛ, отход " + escapeDirection + " прыжок " + jump, true);
        float timer = _escapeTime;
        var start = Position;
        // Ends early on a stop, a lost target or a pause, which DetectMoving then handles. The
        // navigator is not updated in here, so its steering does not compete with the back-off.
        while (timer > 0f && isMovingToTargetPoint && moveTarget != null && EngineObject.IsAlive(moveTarget) && !paused)
        {
            timer -= Time.deltaTime;
            state.move = escapeDirection * _currentSpeed;
            state.lookPos = escapeDirection;
            // The jump is held only for the first 0.2 seconds: with an escape time of 0.7, while
            // the timer is above 0.5.
            state.jump = jump && timer > _escapeTime - 0.2f;
            LogState("отходит", false);
            yield return null;
        }
        state.jump = false;
        LogState("отход закончен, сместился на " + HorizontalDistance(start).ToString("F2", CultureInfo.InvariantCulture), true);
        // Gives the character a full _stuckTime to get going before the next attempt.
        ResetStuckTracking();
    }

    /// <summary>Backwards from the wished motion (or the facing), turned by the first free angle of the table.</summary>
    public Vector3 FindEscapeDirection()
    {
        var baseDirection = new Vector3(state.move.X, 0f, state.move.Z);
        if (baseDirection.LengthSquared() < 1e-4f) baseDirection = character != null ? character.transform.forward : transform.forward;
        // For a wish of (0, 0, 1) this is (0, 0, -1), and the 45 degree turn makes it about
        // (-0.71, 0, -0.71). The table tries straight back first, then ever wider turns to both
        // sides, but not straight ahead.
        var back = baseDirection.Length() > 1e-5f ? -Vector3.Normalize(baseDirection) : Vector3.Zero;
        foreach (float angle in escapeAngles)
        {
            // Positive angles turn +z toward +x.
            var turned = Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f)));
            if (IsEscapeDirectionFree(turned))
            {
                StuckLine(" направление отхода: назад повёрнутое на " + angle.ToString(CultureInfo.InvariantCulture));
                return turned;
            }
        }
        StuckLine(" свободных направлений не нашлось, отходим назад");
        // With no free direction the character still backs off, so the attempt is spent and the
        // count moves toward giving up.
        return back;
    }

    /// <summary>
    /// A direction is free when the sphere cast meets no foreign collider and there is navigation
    /// mesh within 2 of the point _escapeProbeDistance away.
    /// </summary>
    bool IsEscapeDirectionFree(Vector3 direction)
    {
        Vector3 origin;
        float radius;
        if (character != null)
        {
            origin = character.capsule.bounds.center;
            // A little thinner than the body, so a wall it merely brushes along does not block the
            // way.
            radius = character.capsule.radius * 0.9f;
        }
        else
        {
            origin = Position + Vector3.UnitY;
            radius = 0.25f;
        }
        // Covers every layer but number 2 and passes over triggers.
        int n = Physics.SphereCastNonAlloc(origin, radius, direction, escapeHits, _escapeProbeDistance, ~(1 << 2), QueryTriggerInteraction.Ignore);
        var ownRoot = (character != null ? character.transform : transform).root;
        bool blocked = false;
        for (int i = 0; i < n && !blocked; i++)
        {
            var c = escapeHits[i].collider;
            // The cast starts inside the character, so colliders under its own root are skipped or
            // they could block each direction.
            if (c is null || ReferenceEquals(c.transform.root, ownRoot)) continue;
            StuckLine(" направление " + direction + " занято: " + c.name);
            blocked = true;
        }
        // The array is static and would otherwise keep references to colliders after their objects
        // are gone.
        Array.Clear(escapeHits, 0, n);
        if (blocked) return false;
        if (NavMesh.SamplePosition(Position + direction * _escapeProbeDistance, out _, 2f, NavMesh.AllAreas)) return true;
        StuckLine(" направление " + direction + " свободно, но навмеша там нет");
        return false;
    }

    /// <summary>
    /// Writes one state line when logging is on. An unforced call prints at most every
    /// stuckLogPeriod seconds; a forced one prints at once and restarts that period.
    /// </summary>
    void LogState(string reason, bool force)
    {
        if (!StuckLogEnabled) return;
        if (!force)
        {
            // Counts down by frame time on each unforced call, which fits callers that call once a
            // frame.
            stuckLogTimer -= Time.deltaTime;
            if (stuckLogTimer > 0f) return;
        }
        stuckLogTimer = stuckLogPeriod;
        var c = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        line.Append("[Stuck] ").Append(Who).Append(' ').Append(reason);
        line.Append(" | хочет идти ").Append(state.move.Length().ToString("F2", c))
            .Append(" прошёл ").Append(HorizontalDistance(lastLoggedPosition).ToString("F3", c))
            .Append(" таймер ").Append(stuckTimer.ToString("F2", c)).Append('/').Append(_stuckTime.ToString(c))
            .Append(" попытка ").Append(escapeAttempts);
        line.Append(" | до цели ").Append(moveTarget != null ? Vector3.Distance(Position, moveTarget.position).ToString("F2", c) : "нет цели");
        line.Append(" active ").Append(isActive).Append(" moving ").Append(isMovingToTargetPoint).Append(" paused ").Append(paused);
        if (character != null)
            line.Append(" | onGround ").Append(character.onGround).Append(" groundDist ").Append(character.groundDistance.ToString("F2", c))
                .Append(" stopSlide ").Append(character.isSliding);
        if (navigator.rb is { } rb)
            line.Append(" | rb v ").Append(rb.speed.ToString("F2", c)).Append(" kinematic ").Append(rb.isKinematic)
                .Append(" gravity ").Append(rb.useGravity).Append(" constraints ").Append(rb.constraints);
        if (navigator.agent is { } agent)
            line.Append(" | agent enabled ").Append(agent.enabled).Append(" onNavMesh ").Append(agent.isOnNavMesh)
                .Append(" hasPath ").Append(agent.hasPath).Append(" pending ").Append(agent.pathPending)
                .Append(" remaining ").Append(agent.hasPath ? agent.remainingDistance.ToString("F2", c) : "-")
                .Append(" status ").Append(agent.hasPath ? agent.pathStatus.ToString() : "-");
        line.Append(" | nav delta ").Append(navigator.normalizedDeltaPosition.Length().ToString("F2", c))
            .Append(" disable ").Append(navigator.disable)
            .Append(" rootMotion ").Append(navigator.lastRootMotionDelta.Length().ToString("F4", c))
            .Append(" -> ").Append(navigator.lastMoveBranch).Append(" | запрос пути: ").Append(navigator.lastPathRequest);
        var parent = transform.parent;
        line.Append(" | parent ").Append(parent != null ? parent.name : "нет").Append(" root ").Append(transform.root.name);
        if (teammate != null && teammate.IsInitialized)
        {
            var context = teammate.Context;
            line.Append(" | sitting ").Append(context.sitting).Append(" falling ").Append(context.falling)
                .Append(" команда ").Append(teammate.currentCommandID ?? "")
                .Append(" поведения ").Append(Behaviour(0)).Append(" / ").Append(Behaviour(1));
        }
        line.Append(" | ").Append(Diagnose());
        // Moved only when a line is printed, so the distance walked in the next line is the way
        // since this one, not since the last frame.
        lastLoggedPosition = Position;
        EngineLog.Log(line.ToString(), this);
    }

    string Behaviour(int layer) => teammate?.CurrentBehaviour(layer) is { } b ? b.GetType().Name : "нет";

    /// <summary>
    /// Names the likeliest reason for the present motion. The first match wins, so the order
    /// matters: an intended stop, then a body that can't move, then real progress, and only then
    /// the two cases of a body that should move but doesn't.
    /// </summary>
    string Diagnose()
    {
        if (state.move.LengthSquared() < 1e-4f) return "стоит намеренно (state.move = 0)";
        if (navigator.rb is not { } rb) return "нет rigidbody";
        if (rb.isKinematic) return "!!! rigidbody кинематический - физика к персонажу не применяется";
        if ((rb.constraints & RigidbodyConstraints.FreezePosition) != 0) return "!!! позиция rigidbody заморожена constraints";
        // Same circle as in IsStuck, so the log and the stuck detection agree on what counts as
        // moving.
        if (HorizontalDistance(stuckCheckPosition) >= _stuckDistance) return "едет нормально";
        if (rb.speed > 0.5f) return "!!! скорость есть, а позиция не меняется - персонажа что-то держит или он упёрся";
        return "!!! скорости нет - root motion до rigidbody не доходит (см. rootMotion -> ...)";
    }

    /// <summary>A diagnostic dump to the error log.</summary>
    public void Info() => EngineLog.LogError("Move " + state.move + " target " + (moveTarget != null ? moveTarget.name : "null") + " active " + isActive, this);
}
