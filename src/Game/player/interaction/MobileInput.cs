using Engine;

/// <summary>Feeds a receiver from a stick as an eased speed and turn, shaped by two curves.</summary>
public class MobileInput : Behaviour
{
    public IJoystick? joystick;
    public float targetSpeed;
    public float targetTurn;
    public float speed { get; private set; }
    public float turn { get; private set; }
    public Controllable? controllable;
    public string xAxisName = "Horizontal";
    public string yAxisName = "Vertical";
    public AnimationCurve xAxisCurve = AnimationCurve.Linear(-1f, -1f, 1f, 1f);
    public AnimationCurve yAxisCurve = AnimationCurve.Linear(-1f, -1f, 1f, 1f);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float h = joystick?.Horizontal ?? 0f, v = joystick?.Vertical ?? 0f;
        float m = MathF.Sqrt(h * h + v * v);
        if (m != 0f)
        {
            float x = m > 0.00001f ? h / m : 0f;
            targetTurn = xAxisCurve.Evaluate(x);
            targetSpeed = yAxisCurve.Evaluate(v >= 0f ? m : -m);
        }
        else
        {
            targetTurn = 0f;
            targetSpeed = 0f;
        }
        // The rate compares speed with the turn target; kept as it is.
        float k = speed < targetTurn ? 5f : 10f;
        speed += (targetSpeed - speed) * MathUtil.Clamp01(dt * k);
        turn += (targetTurn - turn) * MathUtil.Clamp01(dt * 10f);
        controllable?.SetAxis(yAxisName, speed);
        controllable?.SetAxis(xAxisName, turn);
    }
}
