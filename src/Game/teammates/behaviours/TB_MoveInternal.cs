using System.Collections;
using Engine;
using Engine.Characters;

/// <summary>The movement layer: walks to whatever target point the context holds, then closes the last few
/// centimetres by steering straight at it; a target point handed over later (or moved away) is walked to in turn.</summary>
public class TB_MoveInternal : TeammateBehaviour
{
    public MoveToPoint? moveToPoint;
    /// <summary>The mover whose target position carries the final approach; the teammate's own when not set.</summary>
    public CharacterThirdPerson? characterThirdPerson;
    public bool log;

    CharacterThirdPerson? Mover => characterThirdPerson ?? teammate?.character;

    public override bool IsValid()
        => context is { sitting: false, falling: false } && context.targetPoint != null && DistToTargetPoint() > 0.1f;

    protected override void OnStop(bool interrupted) => EndApproach();

    protected override IEnumerator BehaviourJob()
    {
        while (true)
        {
            var point = context?.targetPoint;
            if (point == null || moveToPoint == null) yield break;
            var walk = WalkTo(point);
            while (walk.MoveNext()) yield return walk.Current;
            if (!EngineObject.IsAlive(point)) yield break;
            if (!ReferenceEquals(context?.targetPoint, point)) continue;
            // Holding the layer with a finished walk would leave a new target to the stuck watchdog: stand by for
            // one instead, while this one is still reached.
            while (context?.targetPoint is { } current && ReferenceEquals(current, point) && DistToTargetPoint() < 2f * StoppingDistance)
                yield return null;
        }
    }

    IEnumerator WalkTo(Transform point)
    {
        // Built only when it is written: a walk begins every few seconds per teammate.
        if (context is { log: true }) Log("Move to " + point);
        bool wait = true;
        moveToPoint!.SetTargetPoint(point, () =>
        {
            Log("Path done");
            wait = false;
        });
        while (wait)
        {
            if (log) EngineLog.LogError("Waiting", this);
            if (context?.targetPointValidator is { } validator && !validator())
            {
                teammate?.SetActionLost();
                wait = false;
            }
            yield return null;
            if (!EngineObject.IsAlive(point)) yield break;
            // Handed another point meanwhile: the job walks there instead.
            if (!ReferenceEquals(context?.targetPoint, point)) yield break;
        }

        if (DistToTargetPoint() >= 2f * StoppingDistance) yield break;
        float lastLine = float.NegativeInfinity;
        while (DistToTargetPoint() > StoppingDistance)
        {
            var target = context?.targetPoint;
            if (target == null || !EngineObject.IsAlive(target)) break;
            if (Mover is { } character) character.targetPosition = target.position;
            if ((MoveToPoint.logStuck || log) && Time.time - lastLine >= 0.5f)
            {
                lastLine = Time.time;
                EngineLog.Log("[Stuck] " + prefix + " ДОВОРОТ: движение остановлено, но до точки ещё " + DistToTargetPoint().ToString("F2")
                    + " - поведение ждёт, пока дистанция сама сократится");
            }
            yield return null;
        }
        EndApproach();
    }

    // The mover would keep steering at the approached point and ignore the walk input.
    void EndApproach()
    {
        if (Mover is { } character) character.targetPosition = null;
    }

    public override string Info()
    {
        var line = base.Info() + " " + (Mover?.targetPosition?.ToString() ?? "null");
        EngineLog.LogError(line, this);
        return line;
    }
}
