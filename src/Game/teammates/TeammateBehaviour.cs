using System.Collections;
using Engine;

/// <summary>
/// Base of every teammate behaviour. Once per frame the teammate picks, per layer, the first valid behaviour by
/// priority and runs its job as a routine; a behaviour that serves a command ends that command when it finishes on its own.
/// </summary>
public class TeammateBehaviour : Behaviour
{
    /// <summary>Stopping distance of the navigator: a walk counts as arrived this close.</summary>
    public const float StoppingDistance = 0.2f;

    /// <summary>The command id this behaviour serves; empty for behaviours that need no command.</summary>
    public string commandID = "";
    /// <summary>Winning again restarts it even while it holds its layer.</summary>
    public bool resetOnStart;
    public int _priority;
    public Teammate? teammate;
    /// <summary>The base job keeps running while this is set.</summary>
    public bool endless;
    public int layer;

    [NonSerializedField] protected TB_Context? context;
    Routine? behaviourJob;
    bool jobRunning;
    int generation;

    public event Action<TeammateBehaviour>? onDone;

    public virtual int priority => _priority;

    public Teammate? Teammate => teammate;

    public bool running => jobRunning;

    public string prefix => "[" + (teammate != null ? teammate.teamateID : "") + "]";

    public virtual void Init(TB_Context context) => this.context = context;

    /// <summary>Valid while the current command is this behaviour's (two missing ids count as equal).</summary>
    public virtual bool IsValid()
    {
        var current = context?.currCommand;
        return current != null && current.commandID == commandID;
    }

    protected virtual void OnStart() { }

    protected virtual void OnStop(bool interrupted) { }

    /// <summary>The base job: waits while <see cref="endless"/> is set, then ends.</summary>
    protected virtual IEnumerator BehaviourJob()
    {
        while (endless) yield return null;
        Done(false, true);
    }

    public virtual string Info() => GetType().Name + " " + commandID;

    public void StartBehaviour()
    {
        OnStart();
        int job = ++generation;
        jobRunning = true;
        var routine = StartRoutine(Job(job));
        // A job may end in its first step, before the handle is back; a refused routine never ran.
        if (!routine.IsDone) behaviourJob = routine;
        else if (job == generation) jobRunning = false;
    }

    IEnumerator Job(int job)
    {
        var body = BehaviourJob();
        while (job == generation && body.MoveNext()) yield return body.Current;
        // A job that returns without ending itself is over all the same; one ended by Done leaves the state alone.
        if (job != generation) yield break;
        behaviourJob = null;
        jobRunning = false;
    }

    public void StopBehaviour(bool notify, string reason = "")
    {
        var routine = behaviourJob;
        behaviourJob = null;
        routine?.Stop();
        Done(true, notify);
    }

    /// <summary>Ends the behaviour; finishing on its own also ends the command it served.</summary>
    public void Done(bool interrupted, bool notify)
    {
        Log("Done behaviour " + this + " " + interrupted + " " + notify + " " + commandID);
        // A job that called this from inside ends at its next step.
        generation++;
        behaviourJob = null;
        jobRunning = false;
        OnStop(interrupted);
        if (notify) onDone?.Invoke(this);
        if (!interrupted && !string.IsNullOrEmpty(commandID) && context != null)
        {
            var served = context.currCommand;
            context.ApplyCommand(null);
            if (served != null && served.commandID == commandID) served.Done();
        }
    }

    /// <summary>Whether the last <see cref="ComeToPoint"/> reached its target.</summary>
    protected bool arrived;

    /// <summary>
    /// Hands the target to the movement layer and runs until the teammate stands at it, or until the target is taken
    /// away (a stop, a lost action, another walk): then it ends short of it, with <see cref="arrived"/> false.
    /// </summary>
    protected IEnumerator ComeToPoint(Transform target, Func<bool>? targetPointValidator = null, Action? onUpdate = null)
    {
        arrived = false;
        context?.SetTargetPoint(target, targetPointValidator);
        while (true)
        {
            // Without a target the distance reads 0, which must not pass for having got there.
            if (context == null || !ReferenceEquals(context.targetPoint, target) || !EngineObject.IsAlive(target)) yield break;
            if (DistToTargetPoint() <= StoppingDistance) break;
            yield return null;
            onUpdate?.Invoke();
        }
        arrived = true;
    }

    /// <summary>Horizontal distance from the teammate to the target point; 0 without one.</summary>
    public float DistToTargetPoint()
    {
        var point = context?.targetPoint;
        if (point == null || teammate == null) return 0f;
        var from = teammate.transform.position;
        var to = point.position;
        float dx = to.X - from.X, dz = to.Z - from.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public void Log(string message, EngineObject? context = null)
    {
        if (this.context is { log: true }) EngineLog.LogError(message, context ?? this);
    }

    public override string ToString() => GetType().Name + (string.IsNullOrEmpty(commandID) ? "" : " " + commandID);
}

/// <summary>A behaviour aimed at a target: valid for its command only when it can use the command's target.</summary>
public class TeammateUseBehaviour : TeammateBehaviour
{
    public override bool IsValid() => base.IsValid() && CanUse(context!.currCommand!.target);

    public virtual bool CanUse(ICommandAssignable? target) => false;
}
