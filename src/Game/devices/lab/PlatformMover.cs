using System.Numerics;
using Engine;

/// <summary>Swings a platform back and forth along <see cref="range"/> around where it started.</summary>
public class PlatformMover : Behaviour
{
    public float speed = 1f;
    public Vector3 range;
    public Vector3 startPos;
    public int direction = 1;
    // Where it is meant to be: a kinematic body takes a move only at the next physics step, so its transform may lag a frame.
    Vector3 at;

    protected override void Start()
    {
        startPos = transform.position;
        at = startPos;
        if (range.Length() < 1e-5f) EngineLog.LogWarning($"The platform mover on {name} has no range: it stays still", this);
    }

    protected override void Update()
    {
        float reach = range.Length();
        if (reach < 1e-5f) return;
        at += range / reach * speed * direction * Time.deltaTime;
        MovingPlatform.MoveTo(transform, at);
        if (Vector3.Distance(at, startPos) >= reach) direction = -direction;
    }
}
