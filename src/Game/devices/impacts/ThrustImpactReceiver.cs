/*
 * Turns thrust impacts into force and torque on a rigidbody and can log what they add up to.
 * Impact either follows the chain of provided receivers and drives its last member, or drives its
 * own body through Drive. Drive also adds each force to totals, which FixedUpdate logs and clears,
 * so one set of totals covers the impacts between two runs of FixedUpdate. The totals feed the log
 * alone; the body moves through AddForce and AddTorque.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The body a jet drives: each thrust impact becomes a force through the centre of mass and a torque about it,
/// scaled apart. While mounted or inside an override zone it forwards the impacts to the carrier's receiver.
/// </summary>
public class ThrustImpactReceiver : ImpactReceiver, ICollisionStayHandler
{
    public Rigidbody? rb;
    public Vector3 appliedTorque;
    public Vector3 appliendForce;
    public float lastLogTime = float.NegativeInfinity;
    public float lastImpactTime = float.NegativeInfinity;
    public Vector3 frameForce;
    /// <summary>
    /// Grows with each driven impact and, unlike frameForce, is not cleared in FixedUpdate.
    /// </summary>
    public Vector3 accumulatedForce;
    public int frameJets;
    public bool frameRedirected;
    public Vector3 velocityAtFrameStart;
    public bool frameStarted;
    public float lastBalanceLogTime = float.NegativeInfinity;
    /// <summary>
    /// Contact impulses summed by name since the last FixedUpdate, filled only while thrust logging
    /// is on and printed only after a forwarded impact.
    /// </summary>
    public Dictionary<string, Vector3> frameContacts = new();

    const float LogInterval = 0.5f, BurstGap = 0.25f;

    // Thrust forwarding goes through receivers' provided receivers, each a thrust receiver or the end.
    static readonly Func<ImpactReceiver, ImpactReceiver?> s_Forward = static r => r is ThrustImpactReceiver ? r.providedReceiver : null;

    public override bool IsAppropriateType(ImpactType type) => type == ImpactType.Thrust;

    /// <summary>Whether more than a quarter second passed since the last impact: a jet starting anew.</summary>
    public bool NewBurst() => Time.time - lastImpactTime > BurstGap;

    public void MarkImpact() => lastImpactTime = Time.time;

    public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
        if (type != ImpactType.Thrust) return;
        if (providedReceiver != null && !ReferenceEquals(providedReceiver, this))
        {
            // The chain is walked here rather than by recursion, so a loop ends at its last new receiver.
            var last = FollowChain(this, s_Forward);
            MarkImpact();
            frameRedirected = true;
            if (!ReferenceEquals(last, this))
            {
                // Drive is called directly because Impact on the last receiver would look at its
                // provided receiver again and, in a loop, start the walk anew.
                if (last is ThrustImpactReceiver thrust) thrust.Drive(force, velocity, point, direction, forceMod, torqueMod);
                else last.Impact(type, force, velocity, point, direction, forceMod, torqueMod);
            }
            return;
        }
        Drive(force, velocity, point, direction, forceMod, torqueMod);
    }

    void Drive(float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
        // Must be read before MarkImpact, which sets the elapsed time to zero and would hide every
        // new burst.
        bool burst = NewBurst();
        MarkImpact();
        if (rb == null)
        {
            if (ImpactPropagator.logThrust && burst) EngineLog.Log("[Тяга] " + name + ": нет тела");
            return;
        }
        if (ImpactPropagator.logThrust && burst)
            EngineLog.Log("[Тяга] " + name + ": старт струи " + force.ToString("F1") + (rb.isKinematic ? " <<< ТЕЛО КИНЕМАТИЧЕСКОЕ, СИЛА НИЧЕГО НЕ ДЕЛАЕТ" : ""));
        var r = point - rb.worldCenterOfMass;
        // The minus pushes the body against the jet. Force 10 at velocity 1 along (0, 0, 1) gives
        // (0, 0, -10); applied 1 unit along X from the centre of mass, it gives a torque of (0,
        // 10, 0).
        var f = -force * velocity * direction;
        var torque = Vector3.Cross(r, f);
        rb.AddTorque(torque * torqueMod);
        rb.AddForce(f * forceMod);
        // These two keep the values before the modifiers, while the totals below include forceMod.
        appliedTorque = torque;
        appliendForce = f;
        frameForce += f * forceMod;
        accumulatedForce += f * forceMod;
        frameJets++;
    }

    protected override void FixedUpdate()
    {
        if (ImpactPropagator.logThrust && frameStarted && (frameJets > 0 || frameRedirected) && Time.time - lastBalanceLogTime >= LogInterval)
        {
            lastBalanceLogTime = Time.time;
            if (frameRedirected)
            {
                foreach (var (contact, impulse) in frameContacts) EngineLog.Log("[Тяга] " + name + " опора " + contact + " " + MathUtil.Format(impulse));
            }
            else
            {
                // The change since the previous FixedUpdate holds whatever altered the velocity,
                // gravity and contacts included, so it need not match the thrust.
                var dv = rb != null ? rb.velocity - velocityAtFrameStart : Vector3.Zero;
                var local = rb != null ? Vector3.Transform(frameForce, Quaternion.Inverse(rb.rotation)) : frameForce;
                EngineLog.Log("[Тяга] " + name + ": струй " + frameJets + ", сила " + MathUtil.Format(frameForce) + ", в осях тела "
                    + MathUtil.Format(local) + ", изменение скорости " + MathUtil.Format(dv));
            }
        }
        frameForce = Vector3.Zero;
        frameJets = 0;
        frameRedirected = false;
        frameContacts.Clear();
        velocityAtFrameStart = rb != null ? rb.velocity : Vector3.Zero;
        frameStarted = true;
    }

    public void OnCollisionStay(Collision collision)
    {
        if (!ImpactPropagator.logThrust) return;
        // Colliders that share both root name and own name fall under one key, and their impulses
        // are added together.
        var key = collision.collider.transform.root.name + "/" + collision.collider.name;
        frameContacts[key] = (frameContacts.TryGetValue(key, out var sum) ? sum : Vector3.Zero) + collision.impulse;
    }
}
