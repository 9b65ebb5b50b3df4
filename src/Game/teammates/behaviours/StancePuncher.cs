using System.Numerics;
using Engine;

/// <summary>Punches a shaking stand once each time its object is switched on, then switches itself off again.</summary>
public class StancePuncher : Behaviour
{
    public ShakingByHit? stance;
    public float force = 10f;

    protected override void OnEnable()
    {
        if (stance == null) return;
        var d = stance.transform.position - transform.position;
        d.Y = 0f;
        float length = d.Length();
        d = length > 0.00001f ? d / length : Vector3.Zero;
        stance.Hit(force, d * force);
        gameObject.SetActive(false);
    }
}
