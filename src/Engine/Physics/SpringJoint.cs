using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Pulls the two anchors towards the distance they had when the joint was made, like a spring of stiffness
/// <see cref="spring"/> and damping <see cref="damper"/>; distances between rest + <see cref="minDistance"/> and
/// rest + <see cref="maxDistance"/> are free.
/// </summary>
public sealed class SpringJoint : Joint
{
    [Serialized] float springValue = 10f;
    [Serialized] float damperValue = 0.2f;
    [Serialized] float minDistanceValue;
    [Serialized] float maxDistanceValue;

    DistanceLimit? limit;
    float restLength;

    public float spring { get => springValue; set { springValue = Math.Max(0f, value); Tune(Time.fixedDeltaTime); } }
    public float damper { get => damperValue; set { damperValue = Math.Max(0f, value); Tune(Time.fixedDeltaTime); } }
    public float minDistance { get => minDistanceValue; set { minDistanceValue = value; Rebuild(); } }
    public float maxDistance { get => maxDistanceValue; set { maxDistanceValue = value; Rebuild(); } }

    /// <summary>Current distance between the anchors.</summary>
    public float currentDistance => limit is { IsValid: true } ? limit.Distance : 0f;

    internal override void Build(World w, JRigidBody b1, JRigidBody b2, List<Constraint> into)
    {
        var a1 = WorldAnchor;
        var a2 = WorldConnectedAnchor;
        restLength = Vector3.Distance(a1, a2);
        limit = Create<DistanceLimit>(w, b1, b2, into);
        // The limit is an offset from the rest length.
        float lo = Math.Max(-restLength, Math.Min(minDistanceValue, 0f));
        float hi = Math.Max(maxDistanceValue, 0f);
        limit.Initialize(J(a1), J(a2), LinearLimit.FromMinMax(lo, hi));
        Tune(Time.fixedDeltaTime);
    }

    internal override void BeforeStep(float dt) => Tune(dt);

    void Tune(float dt)
    {
        if (limit is not { IsValid: true } || !(dt > 0f)) return;
        var (soft, bias) = Spring(springValue, damperValue, dt);
        limit.Softness = soft;
        limit.Bias = bias;
    }

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        linear = Vector3.Zero;
        angular = Vector3.Zero;
        if (limit is not { IsValid: true }) return;
        var dir = limit.Anchor2.ToN() - limit.Anchor1.ToN();
        linear = (dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY) * limit.Impulse;
    }
}
