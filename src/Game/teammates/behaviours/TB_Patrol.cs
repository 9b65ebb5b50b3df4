using System.Collections;
using Engine;

/// <summary>Walks the command's points back and forth, or round when the path closes on itself; an interrupted patrol
/// of the same command goes on with the point after the last one reached for.</summary>
public class TB_Patrol : TeammateBehaviour
{
    public int pointInd;
    public int direction = 1;
    public Command? cachedCommand;

    protected override IEnumerator BehaviourJob()
    {
        var command = context?.currCommand;
        bool isNew = !ReferenceEquals(command, cachedCommand);
        cachedCommand = command;
        Log("Patrol " + command?.commandID);

        List<Transform>? path;
        try { path = command?.GetData<List<Transform>>(); }
        catch (InvalidCastException e)
        {
            EngineLog.LogError(e.Message, this);
            teammate?.SetActionLost();
            yield break;
        }
        // A damaged save or a hand-made command may carry no points: nothing to walk.
        if (path == null || path.Count == 0)
        {
            EngineLog.LogError(prefix + " patrol without points", this);
            teammate?.SetActionLost();
            yield break;
        }

        bool loop = Vector3Distance(path[0], path[^1]) < 0.25f;
        int step = isNew ? 1 : direction;
        int index = isNew ? -1 : pointInd;
        Log("Path " + path.Count + " " + pointInd + " " + loop + " " + isNew);
        while (true)
        {
            if (loop) index = (index + 1) % path.Count;
            else
            {
                if ((step > 0 && index >= path.Count - 1) || (step < 0 && index <= 0)) step = -step;
                index += step;
                // One point on an open path: stay on it.
                index = Math.Clamp(index, 0, path.Count - 1);
            }
            pointInd = index;
            direction = step;
            var walk = ComeToPoint(path[index]);
            while (walk.MoveNext()) yield return walk.Current;
            yield return null;
        }
    }

    static float Vector3Distance(Transform a, Transform b) => System.Numerics.Vector3.Distance(a.position, b.position);
}
