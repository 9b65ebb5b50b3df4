using System.Collections;
using Engine;

/// <summary>The movement layer: walks to whatever target point the context holds, then closes the last few
/// centimetres by steering straight at it.</summary>
public class TB_MoveInternal : TeammateBehaviour
{
    public MoveToPoint? moveToPoint;
    public bool log;

    public override bool IsValid()
        => context is { sitting: false, falling: false } && context.targetPoint != null && DistToTargetPoint() > 0.1f;

    protected override IEnumerator BehaviourJob()
    {
        var point = context?.targetPoint;
        if (point == null || moveToPoint == null) yield break;
        Log("Move to " + point);
        bool wait = true;
        moveToPoint.SetTargetPoint(point, () =>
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
        }

        if (DistToTargetPoint() >= 2f * StoppingDistance) yield break;
        float lastLine = float.NegativeInfinity;
        while (DistToTargetPoint() > StoppingDistance)
        {
            var target = context?.targetPoint;
            if (target == null || !EngineObject.IsAlive(target)) yield break;
            if (teammate?.character is { } character) character.targetPosition = target.position;
            if ((MoveToPoint.logStuck || log) && Time.time - lastLine >= 0.5f)
            {
                lastLine = Time.time;
                EngineLog.Log("[Stuck] " + prefix + " ДОВОРОТ: движение остановлено, но до точки ещё " + DistToTargetPoint().ToString("F2")
                    + " - поведение ждёт, пока дистанция сама сократится");
            }
            yield return null;
        }
    }

    public override string Info()
    {
        var line = base.Info() + " " + (teammate?.character?.targetPosition?.ToString() ?? "null");
        EngineLog.LogError(line, this);
        return line;
    }
}
