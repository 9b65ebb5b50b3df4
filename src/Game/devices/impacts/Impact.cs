using System.Numerics;

/// <summary>One delivered impact; a propagator makes one per delivery and may hand it to several receivers in turn.</summary>
public class Impact
{
    public ImpactType type;
    public float force;
    public float velocity;
    public Vector3 point;
    public Vector3 direction;
    public float forceMod = 1f;
    public float torqueMod = 1f;

    public Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction)
    {
        this.type = type;
        this.force = force;
        this.velocity = velocity;
        this.point = point;
        this.direction = direction;
    }

    /// <summary>Impacts that damage and push: hits and force fields.</summary>
    public static bool Damages(ImpactType type) => type < ImpactType.Thrust;
}
