/*
 * The job loops once a frame: with no point claimed it runs down the pause, then claims one and
 * starts a walk, whose callback sets the next pause and releases the claim.
 */
using System.Collections;
using Engine;

/// <summary>Goes from one vacant point of interest to another, holding each while walking there and standing a while
/// on arrival.</summary>
public class TB_RandomWalk : TeammateBehaviour
{
    public MoveToPoint? moveToPoint;
    public bool randomWalk = true;
    public PointOfInterest? targetPoint;
    public float idleTimer;

    protected override IEnumerator BehaviourJob()
    {
        while (true)
        {
            if (randomWalk && targetPoint == null)
            {
                // Zero or less picks at once; when no point is vacant, the next frame tries again.
                if (idleTimer > 0f) idleTimer -= Time.deltaTime;
                else if (PointOfInterest.GetRandom(onlyVacant: true) is { } point && moveToPoint != null)
                {
                    targetPoint = point;
                    EngineLog.Log("Go to " + point, point);
                    point.Occupy(this);
                    moveToPoint.SetTargetPoint(point.transform, () =>
                    {
                        idleTimer = RandomSource.Range(2f, 5f);
                        FreeTargetPoint();
                    });
                }
            }
            yield return null;
        }
    }

    public void FreeTargetPoint()
    {
        // With nothing held, a repeated call does nothing; clearing the field lets the job pick
        // again.
        if (targetPoint == null) return;
        targetPoint.Free(this);
        targetPoint = null;
    }
}
