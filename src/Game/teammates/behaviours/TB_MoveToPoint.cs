using System.Collections;
using Engine;

/// <summary>Walks to the command's point; while endless it stays there with the command current and walks again to a
/// new payload object.</summary>
public class TB_MoveToPoint : TeammateBehaviour
{
    protected override IEnumerator BehaviourJob()
    {
        Transform? point = null;
        while (endless)
        {
            Transform? payload;
            try { payload = context?.currCommand?.GetData<Transform>(); }
            catch (InvalidCastException e)
            {
                EngineLog.LogError(e.Message, this);
                teammate?.SetActionLost();
                yield break;
            }
            if (payload != null && !ReferenceEquals(payload, point))
            {
                point = payload;
                var walk = ComeToPoint(point);
                while (walk.MoveNext()) yield return walk.Current;
            }
            yield return null;
        }
        Done(false, true);
    }
}
