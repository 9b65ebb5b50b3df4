/*
 * Plans on the navigation mesh while root motion does the moving. Initiate must come first; after
 * it, Update takes the current target, decides whether the agent needs a new path and leaves the
 * direction to walk in normalizedDeltaPosition. OnAnimatorMove then turns the animation's step
 * into body velocity and pulls the agent to the body, so the next plan starts from where the body
 * really is. A Warp request only waits in fields until the next OnAnimatorMove carries it out. The
 * scratch paths and corner buffers are static, so no result may be kept in them between calls.
 */
using System.Numerics;
using Engine;
using Engine.Characters;
using Engine.Navigation;

/// <summary>
/// Couples a planning-only navigation agent to a body moved by root motion: keeps a path to the movement's target,
/// replans when the target moves or the body keeps going against the plan, publishes the direction to walk in, and
/// puts the agent back where the body is after every root-motion step.
/// </summary>
[Serializable]
public class Navigator
{
    public CharacterThirdPerson? character;
    public static float stoppingDistance = 0.2f;
    public bool activeTargetSeeking = true;
    public NavMeshAgent? agent;
    public Rigidbody? rb;
    /// <summary>
    /// Unit direction to walk in, or zero when the body should stand.
    /// </summary>
    public Vector3 normalizedDeltaPosition;
    public Vector3 lastRootMotionDelta;
    public string lastMoveBranch = "";
    public string lastPathRequest = "";
    public static bool logDiagnostics;
    public NavMeshPath? path;
    public Transform? transform;
    public bool initiated;
    public Vector3? warpPosition;
    public Action? onWarped;
    public bool log;
    public bool disable;
    public float targetStoppingDistance;
    public Vector3 motion;
    public Vector3 prevPosition;
    /// <summary>
    /// Seconds of going against the plan; it drains at the same rate while the body follows the
    /// plan again.
    /// </summary>
    public float wrongDirectionTimer;
    /// <summary>
    /// Goal of the last path handed to the agent; meaningful only while hasRequestedDestination is
    /// true.
    /// </summary>
    public Vector3 requestedDestination;
    public bool hasRequestedDestination;
    public bool anotherMode;

    // Shared scratch: planning runs on the main thread one teammate at a time.
    static readonly NavMeshPath checkPath = new();
    static readonly NavMeshPath canMovePath = new();
    // Built once: the branch runs every frame a body stands or falls.
    static readonly string[] NoRootMotionLines = Enumerable.Range(0, 16)
        .Select(i => "noRootMotion(onNavmesh=" + ((i & 8) != 0) + " onGround=" + ((i & 4) != 0) + " hasPath=" + ((i & 2) != 0)
            + " wantsToMove=" + ((i & 1) != 0) + ")")
        .ToArray();
    static readonly Vector3[] cornersA = new Vector3[64];
    static readonly Vector3[] cornersB = new Vector3[64];

    /// <summary>
    /// Turns off the agent's own position, rotation and repath handling, because OnAnimatorMove
    /// places it and Update decides when to replan.
    /// </summary>
    public void Initiate(Transform transform)
    {
        this.transform = transform;
        path = new NavMeshPath();
        if (agent != null)
        {
            agent.autoBraking = true;
            agent.autoRepath = false;
            agent.updatePosition = false;
            agent.updateRotation = false;
            agent.stoppingDistance = stoppingDistance;
        }
        initiated = true;
    }

    /// <summary>
    /// Very short vectors become zero, since normalising a zero vector would give NaN and spoil the
    /// dot products.
    /// </summary>
    static Vector3 Unit(Vector3 v) => v.Length() > 0.00001f ? Vector3.Normalize(v) : Vector3.Zero;

    public void Update(Vector3 target)
    {
        if (!initiated || agent == null || path == null) return;
        var current = agent.transform.position;
        // Smooths the movement per call so that one odd frame doesn't count as a wrong direction:
        // after a turn, three calls replace about 49% of the old value (1 - 0.8³).
        motion = 0.8f * motion + 0.2f * (current - prevPosition);
        prevPosition = current;

        // A dot under 0.7 means the body moves more than about 45 degrees off the wanted
        // direction. An agent that wants no movement clears the timer.
        if (agent.desiredVelocity == Vector3.Zero) wrongDirectionTimer = 0f;
        else if (Vector3.Dot(Unit(agent.desiredVelocity), Unit(motion)) < 0.7f) wrongDirectionTimer += Time.deltaTime;
        else if (wrongDirectionTimer > 0f) wrongDirectionTimer -= Time.deltaTime;

        // Publish compares the remaining distance with this value, so on a path of two or more
        // corners the direction drops to zero at 1 unit from the end.
        targetStoppingDistance = agent.hasPath && agent.path.cornerCount > 1 ? 1f : stoppingDistance;
        if (agent.stoppingDistance != targetStoppingDistance) agent.stoppingDistance = targetStoppingDistance;

        if (log) EngineLog.LogError("Update navigator " + target + " " + activeTargetSeeking + " " + agent.isOnNavMesh);
        if (!activeTargetSeeking)
        {
            // Dropping the path makes Publish give zero, so the body gets no direction while
            // seeking is off.
            if (agent.hasPath) agent.ResetPath();
            Publish();
            return;
        }
        if (!agent.isOnNavMesh)
        {
            Publish();
            return;
        }

        bool sampled = NavMesh.SamplePosition(target, out var hit, 0.5f, NavMesh.AllAreas);
        var goal = sampled ? hit.position : target;
        var start = agent.nextPosition;
        float distance;
        // A goal on the mesh is compared with the end of the current path. A target off the mesh
        // is compared with the last request instead, because a path can't end on it and would seem
        // outdated on each call. With no request yet, infinity forces a plan.
        if (sampled) distance = Vector3.Distance(AgentDestination(), goal);
        else if (hasRequestedDestination) distance = Vector3.Distance(requestedDestination, goal);
        else distance = float.PositiveInfinity;

        bool needsNew = distance > 0.1f || !agent.hasPath;
        if (log) EngineLog.LogError("Calculate path. Needs new? " + needsNew + " sampled " + sampled);

        // The trial path is calculated only after more than half a second of wrong movement. If
        // the calculation fails the timer stays, so the next call tries again.
        if (wrongDirectionTimer > 0.5f && NavMesh.CalculatePath(start, target, NavMesh.AllAreas, checkPath))
        {
            if (log) EngineLog.LogError("Path status " + checkPath.status);
            if (checkPath.status != NavMeshPathStatus.Complete) needsNew = true;
            else if (!IsPathOk(checkPath, out _))
            {
                needsNew = true;
                goal = target;
            }
            // Another half second of wrong movement has to build up before the next trial.
            wrongDirectionTimer = 0f;
        }

        if (needsNew)
        {
            bool ok = NavMesh.CalculatePath(start, goal, NavMesh.AllAreas, path);
            if (logDiagnostics)
            {
                bool bodyOnMesh = transform != null && NavMesh.SamplePosition(transform.position, out _, 0.1f, NavMesh.AllAreas);
                lastPathRequest = "цель на навмеше " + sampled + ", старт-тело " + (bodyOnMesh ? "на навмеше" : "ВНЕ НАВМЕША")
                    + ", посчитан " + ok + ", статус " + (ok ? path.status.ToString() : "-");
            }
            // On failure the agent keeps its old path and the request stays unrecorded, so a later
            // call can still see the goal as new.
            if (ok)
            {
                agent.SetPath(path);
                requestedDestination = goal;
                hasRequestedDestination = true;
            }
        }
        Publish();
    }

    /// <summary>
    /// End of the agent's path, or its own position when it has none. A path with more corners than
    /// the 64-entry buffer holds is read through the corners array instead.
    /// </summary>
    Vector3 AgentDestination()
    {
        var p = agent!.path;
        if (!agent.hasPath || p.cornerCount == 0) return agent.nextPosition;
        int n = p.GetCornersNonAlloc(cornersA);
        return n == p.cornerCount ? cornersA[n - 1] : p.corners[^1];
    }

    void Publish()
    {
        var a = agent!;
        bool moving = a.isOnNavMesh && !a.pathPending && a.hasPath && a.remainingDistance > a.stoppingDistance;
        normalizedDeltaPosition = moving ? Unit(a.desiredVelocity) : Vector3.Zero;
    }

    /// <summary>Whether <paramref name="candidate"/> sets off the same way as the agent's own path.</summary>
    public bool IsPathOk(NavMeshPath candidate, out float dot)
    {
        // With nothing to compare, the candidate passes with a dot of 1.
        dot = 1f;
        var own = agent!.path;
        if (candidate.cornerCount == 0 || !agent.hasPath || own.cornerCount == 0) return true;
        var from = agent.nextPosition;
        var a = FirstLeg(from, cornersA, candidate.GetCornersNonAlloc(cornersA));
        var b = FirstLeg(from, cornersB, own.GetCornersNonAlloc(cornersB));
        dot = Vector3.Dot(Unit(a), Unit(b));
        // Passes when the first legs differ by less than about 75 degrees.
        return dot > 0.25f;
    }

    /// <summary>
    /// Skips corners closer than 0.5, as the first is usually the start itself and gives no
    /// direction. With corners 0, 0.3 and 2 units away, the third sets the leg; if all are near,
    /// the last does.
    /// </summary>
    static Vector3 FirstLeg(Vector3 from, Vector3[] corners, int count)
    {
        var leg = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            leg = corners[i] - from;
            if (leg.Length() >= 0.5f) break;
        }
        return leg;
    }

    public void OnAnimatorMove(Vector3 deltaPosition)
    {
        if (agent == null || transform == null) return;
        bool onMesh = agent.isOnNavMesh;
        // In this mode the body's own position must lie within 0.01 of the mesh, rather than
        // trusting the agent's flag.
        bool syncOnMesh = anotherMode ? NavMesh.SamplePosition(transform.position, out _, 0.01f, NavMesh.AllAreas) : onMesh;
        bool onGround = character != null && character.onGround;
        if (log)
            EngineLog.LogError("Navigator OnAnimatorMove " + deltaPosition + " " + warpPosition.HasValue + " " + onMesh + " " + syncOnMesh
                + " " + onGround + " " + agent.hasPath + " " + Vector3.Distance(transform.position, agent.nextPosition));

        lastRootMotionDelta = deltaPosition;
        var move = character?.userControl is { } control ? control.state.move : Vector3.Zero;
        bool wantsToMove = move.LengthSquared() >= 1e-10f;

        if (warpPosition is { } warp)
        {
            lastMoveBranch = "warp";
            agent.Warp(warp);
            // Both fields are cleared before the callback runs, so a callback that asks for
            // another warp doesn't have its request wiped.
            warpPosition = null;
            var done = onWarped;
            onWarped = null;
            done?.Invoke();
            return;
        }

        var body = rb;
        if (onGround && (wantsToMove || agent.hasPath))
        {
            bool kinematic = body != null && body.isKinematic;
            lastMoveBranch = disable ? "rootMotion(disabled)"
                : kinematic ? "rootMotion(kinematic)"
                : !syncOnMesh ? "rootMotion(вне навмеша)"
                : agent.hasPath ? "rootMotion" : "rootMotion(без пути)";
            float dt = Time.deltaTime;
            // Turns the step into a speed: 0.03 units in 0.02 s gives 1.5 per second. A zero frame
            // time gives zero instead of a division by zero.
            var v = dt > 0f ? deltaPosition / dt : Vector3.Zero;
            if (onMesh) agent.velocity = v;
            // The vertical speed is kept, so falling isn't overwritten by the animation.
            if (!disable && body != null && !kinematic) body.velocity = new Vector3(v.X, body.velocity.Y, v.Z);
            var bodyPosition = body != null ? body.position : transform.position;
            // The agent is brought to the body even when disable or a kinematic body kept the
            // velocity from being set.
            if (onMesh && syncOnMesh) agent.nextPosition = bodyPosition;
            else agent.Warp(bodyPosition);
            return;
        }

        // The four flags form the index: on the mesh, off the ground, with a path and no wish to
        // move is 8 + 2 = 10.
        lastMoveBranch = NoRootMotionLines[(onMesh ? 8 : 0) | (onGround ? 4 : 0) | (agent.hasPath ? 2 : 0) | (wantsToMove ? 1 : 0)];
        agent.Warp(body != null ? body.position : transform.position);
    }

    /// <summary>
    /// A second request before the next root-motion step replaces the point, but both callbacks
    /// will run.
    /// </summary>
    public void Warp(Vector3 point, Action? callback)
    {
        warpPosition = point;
        onWarped += callback;
    }

    /// <summary>
    /// True only for a complete path to the mesh point found within 2 units of the target; a
    /// partial path counts as no. The agent's own path is left alone.
    /// </summary>
    public bool CanMove(Vector3 target)
    {
        if (agent == null || !NavMesh.SamplePosition(target, out var hit, 2f, NavMesh.AllAreas)) return false;
        return NavMesh.CalculatePath(agent.nextPosition, hit.position, NavMesh.AllAreas, canMovePath)
            && canMovePath.status == NavMeshPathStatus.Complete;
    }
}
