using Engine;
using Engine.Animation;

/// <summary>Feeds the walking speed into the arms' animator as "Walk", and can pin the arms' height.</summary>
public class HandsMoving : Behaviour
{
    public Animator? anim;
    /// <summary>Any component that reports a speed (<see cref="ICurrentSpeedProvider"/>).</summary>
    public Behaviour? speedProvider;
    public float walk;
    public bool fixHandsHeight;
    public float handsHeight = -1f;

    protected override void Start() => handsHeight = transform.localPosition.Y;

    protected override void Update()
    {
        float speed = speedProvider is ICurrentSpeedProvider p ? p.Speed : 0f;
        walk = MathUtil.Lerp(walk, speed, MathUtil.Clamp01(Time.deltaTime * 5f));
        anim?.SetFloat("Walk", walk);
    }

    protected override void LateUpdate()
    {
        if (!fixHandsHeight) return;
        var p = transform.localPosition;
        p.Y = handsHeight;
        transform.localPosition = p;
    }
}
