using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A box or upright capsule that, while enabled with <see cref="carving"/> on, cuts its footprint (grown by the agent
/// radius) out of the mesh: through a region update when it appears, when it has moved and come to rest, and when it goes.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public NavMeshObstacleShape shape = NavMeshObstacleShape.Box;
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;
    /// <summary>Full size of the box in local space; for the capsule, x is the diameter and y the height.</summary>
    public Vector3 size = Vector3.One;
    public bool carving;
    /// <summary>A move shorter than this does not carve again.</summary>
    public float carvingMoveThreshold = 0.1f;
    /// <summary>Seconds an obstacle must keep still after moving before its new place is carved.</summary>
    public float carvingTimeToStationary = 0.5f;

    public float radius { get => size.X * 0.5f; set => size = new Vector3(value * 2f, size.Y, value * 2f); }
    public float height { get => size.Y; set => size = size with { Y = value }; }

    // The footprint as last carved; a moving obstacle keeps carving there until it rests.
    bool carved;
    Vector3 carvedCenter, carvedSize;
    Quaternion carvedRotation = Quaternion.Identity;
    NavMeshObstacleShape carvedShape;
    Vector3 lastSeen;
    Quaternion lastSeenRotation = Quaternion.Identity;
    float stillSince;

    protected override void OnEnable()
    {
        NavigationSystem.Current.Add(this);
        lastSeen = transform.position;
        lastSeenRotation = transform.rotation;
        stillSince = Time.time;
    }

    protected override void OnDisable()
    {
        NavigationSystem.Current.Remove(this);
        if (carved) Uncarve();
    }

    void Current(out Vector3 worldCenter, out Quaternion rotation, out Vector3 worldSize)
    {
        var t = transform;
        worldCenter = t.TransformPoint(center);
        rotation = t.rotation;
        worldSize = size * Vector3.Abs(t.lossyScale);
    }

    /// <summary>Each frame: carve on appearing, after coming to rest somewhere new, or when carving is switched.</summary>
    internal void Watch(float now)
    {
        if (!carving)
        {
            if (carved) Uncarve();
            return;
        }
        Current(out var c, out var rot, out var s);
        var pos = transform.position;
        if (Vector3.DistanceSquared(pos, lastSeen) > 1e-8f || Quaternion.Dot(rot, lastSeenRotation) < 0.99999f)
        {
            lastSeen = pos;
            lastSeenRotation = rot;
            stillSince = now;
        }
        if (!carved)
        {
            CarveAt(c, rot, s);
            return;
        }
        bool moved = Vector3.Distance(c, carvedCenter) > carvingMoveThreshold || Quaternion.Dot(rot, carvedRotation) < 0.9999f
                     || s != carvedSize || shape != carvedShape;
        if (moved && now - stillSince >= carvingTimeToStationary)
        {
            var old = Footprint(carvedCenter, carvedRotation, carvedSize, carvedShape);
            CarveAt(c, rot, s, old);
        }
    }

    void CarveAt(Vector3 c, Quaternion rot, Vector3 s, Bounds? alsoUpdate = null)
    {
        carved = true;
        carvedCenter = c; carvedRotation = rot; carvedSize = s; carvedShape = shape;
        var region = Footprint(c, rot, s, shape);
        if (alsoUpdate is { } old) region.Encapsulate(old);
        NavigationSystem.Current.CarveChanged(region);
    }

    void Uncarve()
    {
        carved = false;
        NavigationSystem.Current.CarveChanged(Footprint(carvedCenter, carvedRotation, carvedSize, carvedShape));
    }

    static Bounds Footprint(Vector3 c, Quaternion rot, Vector3 s, NavMeshObstacleShape shape)
    {
        if (shape == NavMeshObstacleShape.Capsule)
            return new Bounds(c, new Vector3(s.X, s.Y, s.X));
        var half = s * 0.5f;
        var b = new Bounds(c, Vector3.Zero);
        for (int i = 0; i < 8; i++)
            b.Encapsulate(c + Vector3.Transform(new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z), rot));
        return b;
    }

    /// <summary>Adds the carved footprint to a bake's geometry.</summary>
    /// <param name="wholeBake">A whole bake takes an obstacle that has not carved yet as carved where it stands.</param>
    internal void AddCarve(NavGeometry g, bool wholeBake)
    {
        if (!carved && wholeBake && carving && isActiveAndEnabled)
        {
            Current(out var c, out var rot, out var s);
            carved = true;
            carvedCenter = c; carvedRotation = rot; carvedSize = s; carvedShape = shape;
        }
        if (!carved) return;
        if (carvedShape == NavMeshObstacleShape.Capsule) g.AddCarveCylinder(carvedCenter, carvedSize.X * 0.5f, carvedSize.Y);
        else g.AddCarveBox(carvedCenter, carvedRotation, carvedSize);
    }
}
