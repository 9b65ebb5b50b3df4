using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Plans paths on the mesh and follows them: steering, braking, local avoidance of other agents by priority. With
/// <see cref="updatePosition"/> off it only plans and simulates, leaving its object where it is; the owner moves the object
/// and sets <see cref="nextPosition"/> to match.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    /// <summary>Degrees a second the object turns towards its velocity.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public bool autoBraking = true;
    /// <summary>Plan again when the mesh changes under the path or the way ahead is blocked.</summary>
    public bool autoRepath = true;
    public float radius = 0.3f;
    public float height = 1.8f;
    public float baseOffset;
    /// <summary>0 to 99; an agent gives way to agents with a lower number and ignores those with a higher one.</summary>
    public int avoidancePriority = 50;
    public bool updatePosition = true;
    public bool updateRotation = true;

    // Velocity samples: angles off the heading (right first, so ties turn right) and shares of the wanted speed.
    static readonly float[] SampleAngles = [0f, 15f, -15f, 30f, -30f, 45f, -45f, 60f, -60f, 80f, -80f, 110f, -110f, 150f, -150f, 180f];
    static readonly float[] SampleSpeeds = [1f, 0.66f, 0.33f];

    const float CornerReach = 0.1f, RepathCooldown = 0.25f, PlaceRadius = 2f;

    NavMeshSurface? surface;
    NavMeshData? mesh;
    int poly = -1;
    Vector3 position;
    Vector3 velocityValue, desired;
    Vector3 destinationValue;
    bool hasDestination;
    bool pending;
    readonly NavMeshPath currentPath = new();
    int corner;
    float repathAt;
    Vector3 avoidVelocity;

    public bool isOnNavMesh => mesh is not null && poly >= 0 && mesh == surface?.navMeshData;
    public bool hasPath => currentPath.count > 0 && currentPath.status != NavMeshPathStatus.Invalid;
    public bool pathPending => pending;
    public NavMeshPathStatus pathStatus => currentPath.status;
    /// <summary>The path being followed (the agent's own object; copy it to keep it).</summary>
    public NavMeshPath path => currentPath;

    public Vector3 destination
    {
        get => hasDestination ? destinationValue : position;
        set => SetDestination(value);
    }

    public Vector3 desiredVelocity => desired;

    public Vector3 velocity { get => velocityValue; set => velocityValue = value; }

    /// <summary>The simulated position on the mesh. Setting it moves the agent over the mesh (sliding at edges), not through walls.</summary>
    public Vector3 nextPosition
    {
        get => position + new Vector3(0, baseOffset, 0);
        set
        {
            if (!isOnNavMesh) { position = value; return; }
            position = mesh!.MoveAlongSurface(ref poly, position, value);
        }
    }

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var c = currentPath.cornerBuffer;
            int k = Math.Min(corner, currentPath.count - 1);
            float sum = Vector3.Distance(position, c[k]);
            for (int i = k + 1; i < currentPath.count; i++) sum += Vector3.Distance(c[i - 1], c[i]);
            return sum;
        }
    }

    protected override void OnEnable()
    {
        NavigationSystem.Current.Add(this);
        position = transform.position - new Vector3(0, baseOffset, 0);
        mesh = null;
        poly = -1;
        Place();
    }

    protected override void OnDisable()
    {
        NavigationSystem.Current.Remove(this);
        velocityValue = Vector3.Zero;
        desired = Vector3.Zero;
    }

    /// <summary>Plans a path to the point; answers false when the agent is not on a mesh (the request waits for one).</summary>
    public bool SetDestination(Vector3 target)
    {
        destinationValue = target;
        hasDestination = true;
        if (!isOnNavMesh && !Place()) { pending = true; return false; }
        Plan();
        return true;
    }

    /// <summary>Follows a path calculated elsewhere.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        ArgumentNullException.ThrowIfNull(newPath);
        if (newPath.status == NavMeshPathStatus.Invalid || newPath.count == 0) { ResetPath(); return false; }
        currentPath.CopyFrom(newPath);
        destinationValue = newPath.cornerBuffer[newPath.count - 1];
        hasDestination = true;
        pending = false;
        corner = currentPath.count > 1 ? 1 : 0;
        return true;
    }

    public void ResetPath()
    {
        currentPath.ClearCorners();
        hasDestination = false;
        pending = false;
        corner = 0;
    }

    /// <summary>Puts the agent at the mesh point nearest to the position, keeping its destination.</summary>
    public bool Warp(Vector3 newPosition)
    {
        var s = NavigationSystem.Current.SurfaceNear(newPosition, PlaceRadius, out int p, out var q);
        if (s is null) return false;
        surface = s; mesh = s.navMeshData; poly = p; position = q;
        velocityValue = Vector3.Zero;
        desired = Vector3.Zero;
        if (updatePosition) transform.position = nextPosition;
        if (hasDestination) Plan();
        return true;
    }

    bool Place()
    {
        var s = NavigationSystem.Current.SurfaceNear(position, PlaceRadius, out int p, out var q);
        if (s is null) { mesh = null; poly = -1; return false; }
        surface = s; mesh = s.navMeshData; poly = p; position = q;
        return true;
    }

    void Plan()
    {
        pending = false;
        if (!isOnNavMesh) { pending = hasDestination; return; }
        mesh!.CalculatePath(position, destinationValue, currentPath);
        corner = currentPath.count > 1 ? 1 : 0;
    }

    // ---- the frame step, for all agents at once ----------------------------------------------

    internal static void Step(List<NavMeshAgent> agents, float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < agents.Count; i++) agents[i].Prepare();
        for (int i = 0; i < agents.Count; i++) agents[i].Avoid(agents);
        for (int i = 0; i < agents.Count; i++) agents[i].Move(dt);
    }

    void Prepare()
    {
        // A new mesh under the agent: find its place on it and, unless told not to, plan again.
        if (surface is null || mesh != surface.navMeshData || surface.navMeshData is null || !surface.isActiveAndEnabled)
        {
            bool had = mesh is not null;
            if (Place() && had && hasDestination && autoRepath) Plan();
        }
        if (pending && isOnNavMesh) Plan();
        desired = Vector3.Zero;
        if (!isOnNavMesh || !hasPath) return;

        var c = currentPath.cornerBuffer;
        int last = currentPath.count - 1;
        while (corner < last && DistanceXZ(position, c[corner]) <= CornerReach) corner++;
        float remaining = remainingDistance;
        if (corner >= last && remaining <= stoppingDistance + 1e-3f) return;
        var to = c[corner] - position;
        to.Y = 0;
        float len = to.Length();
        if (len < 1e-5f) return;
        float want = speed;
        if (autoBraking && corner >= last)
            want = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0f, remaining - stoppingDistance)));
        desired = to / len * want;
    }

    /// <summary>Samples velocities around the desired one and keeps the one with the least penalty (deviation plus nearness of collision).</summary>
    void Avoid(List<NavMeshAgent> agents)
    {
        avoidVelocity = desired;
        if (!isOnNavMesh) return;
        float want = desired.Length();
        if (want < 1e-4f) return;
        bool any = false;
        for (int j = 0; j < agents.Count && !any; j++) any = IsNeighbour(agents[j], want);
        if (!any) return;

        const float horizon = 2.5f, collisionWeight = 2.5f;
        var angles = SampleAngles;
        var speeds = SampleSpeeds;
        var dirX = desired.X / want; var dirZ = desired.Z / want;
        float bestPenalty = float.MaxValue;
        var best = Vector3.Zero;
        for (int si = 0; si <= speeds.Length; si++)
        {
            int angleCount = si == speeds.Length ? 1 : angles.Length;
            for (int ai = 0; ai < angleCount; ai++)
            {
                Vector3 v;
                if (si == speeds.Length) v = Vector3.Zero;
                else
                {
                    float a = angles[ai] * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
                    float s = want * speeds[si];
                    // Positive angles turn to the right of the heading.
                    v = new Vector3((dirX * cos + dirZ * sin) * s, 0, (-dirX * sin + dirZ * cos) * s);
                }
                float penalty = Vector3.Distance(v, desired) / MathF.Max(speed, 0.01f);
                for (int j = 0; j < agents.Count; j++)
                {
                    var o = agents[j];
                    if (!IsNeighbour(o, want)) continue;
                    bool shared = o.avoidancePriority == avoidancePriority && o.desired.LengthSquared() > 1e-6f;
                    var rel = shared ? 2f * v - velocityValue - o.velocityValue : v - o.velocityValue;
                    float t = TimeToCollision(o.position - position, rel, radius + o.radius + 0.1f);
                    if (t < horizon) penalty += collisionWeight * (horizon - t) / (horizon * MathF.Max(t, 0.05f)) * 0.5f;
                }
                if (penalty < bestPenalty) { bestPenalty = penalty; best = v; }
            }
        }
        avoidVelocity = best;
    }

    bool IsNeighbour(NavMeshAgent o, float want)
    {
        if (o == this || !o.isOnNavMesh || o.surface != surface) return false;
        if (o.avoidancePriority > avoidancePriority) return false;
        float range = radius + o.radius + (want + o.velocityValue.Length()) * 2.5f;
        return Vector3.DistanceSquared(o.position, position) < range * range && MathF.Abs(o.position.Y - position.Y) < height;
    }

    static float TimeToCollision(Vector3 p, Vector3 v, float r)
    {
        float px = p.X, pz = p.Z, vx = v.X, vz = v.Z;
        float c = px * px + pz * pz - r * r;
        float b = px * vx + pz * vz;
        if (c < 0f) return b > 0f ? 0f : float.MaxValue; // overlapping: only closing in counts
        float a = vx * vx + vz * vz;
        if (a < 1e-8f || b <= 0f) return float.MaxValue;
        float disc = b * b - a * c;
        if (disc <= 0f) return float.MaxValue;
        return (b - MathF.Sqrt(disc)) / a;
    }

    void Move(float dt)
    {
        if (!isOnNavMesh) return;
        var change = avoidVelocity - velocityValue;
        float maxChange = MathF.Max(acceleration, 0f) * dt;
        float len = change.Length();
        velocityValue = len <= maxChange || len < 1e-6f ? avoidVelocity : velocityValue + change / len * maxChange;
        velocityValue.Y = 0;

        var want = position + velocityValue * dt;
        var from = position;
        if (velocityValue.LengthSquared() > 1e-10f)
        {
            position = mesh!.MoveAlongSurface(ref poly, position, want);
            position.Y = mesh.HeightOn(poly, position.X, position.Z);
            float intended = velocityValue.Length() * dt, moved = DistanceXZ(from, position);
            // Pushed against an edge (by avoidance or a stale path): plan again from here, now and then.
            if (autoRepath && hasDestination && moved < intended * 0.5f && Time.time >= repathAt)
            {
                repathAt = Time.time + RepathCooldown;
                Plan();
            }
        }
        if (updatePosition) transform.position = nextPosition;
        if (updateRotation && DistanceXZ(velocityValue, Vector3.Zero) > 0.1f)
        {
            var look = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(velocityValue.X, velocityValue.Z));
            var rot = transform.rotation;
            float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(rot, look)), 0f, 1f)) * 180f / MathF.PI;
            float step = angularSpeed * dt;
            transform.rotation = angle <= step || angle < 1e-3f ? look : Quaternion.Slerp(rot, look, step / angle);
        }
    }

    static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
