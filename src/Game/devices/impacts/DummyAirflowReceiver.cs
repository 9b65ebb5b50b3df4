using System.Numerics;
using Engine;

/// <summary>The test dummy in a stream of air: it wobbles now and then, half a second to two apart, and is not pushed.</summary>
public class DummyAirflowReceiver : AirflowReceiver
{
    public ShakingByHit? dummy;
    public float coolDown;

    public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
        if (type != ImpactType.Airflow) return;
        float f = MathF.Max(0f, force - resistance);
        forceDirection = direction;
        forcePoint = point;
        if (coolDown > 0f)
        {
            coolDown -= Time.fixedDeltaTime;
            if (coolDown > 0f) return;
        }
        float b = RandomSource.Range(-1f, 1f) * 0.2f;
        if (dummy != null) dummy.Hit(f * forceMult, direction + Vector3.Cross(direction, Vector3.UnitY) * b);
        coolDown = RandomSource.Range(0.5f, 2f);
    }
}
