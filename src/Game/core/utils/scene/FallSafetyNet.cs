using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part;

namespace Quabo;

/// <summary>
/// The net under the level: a body that falls far below the level's lowest surface, however it got out (no collider,
/// past the kill zone's edges, through a wall too fast), is dealt with once. The level's own furniture and toys go back
/// where the level put them, a placed part is removed as a fall removes it, a teammate is warped to its nearest spawn
/// point, the player is put back as the stuck button does, anything else is removed. A line in the log says which.
/// </summary>
public sealed class FallSafetyNet : Behaviour
{
    /// <summary>What the level built: every body under these is level furniture with a home, their static colliders give the floor.</summary>
    public List<Transform> levelRoots = new();
    /// <summary>How far below the level's lowest surface a body counts as fallen, in metres.</summary>
    public float depth = 50f;

    readonly Dictionary<Rigidbody, (Vector3 position, Quaternion rotation)> homes = new();
    readonly List<Rigidbody> fallen = new();
    // Bodies dealt with that are still down there (a warp with nowhere to go): never dealt with again while they are.
    readonly HashSet<Rigidbody> dealtWith = new();
    readonly List<Rigidbody> backUp = new();
    // What this frame's bodies were dealt with as: the limbs of one teammate warp it once, the colliders of one
    // body entering the kill zone put it back once.
    readonly HashSet<EngineObject> handledThisFrame = new();
    int handledFrame = -1;
    bool started;
    static FallSafetyNet? active;

    protected override void OnEnable() => active = this;

    protected override void OnDisable()
    {
        if (active == this) active = null;
    }

    /// <summary>
    /// Puts a thing of the level back where the level built it, as the net does once it falls this far; false for
    /// anything else. The kill zone above the net asks first, so the level's furniture is never lost to it.
    /// </summary>
    public static bool PutBack(Rigidbody? body)
    {
        var net = active;
        if (net == null || !net.started || body == null || !net.homes.ContainsKey(body)) return false;
        if (net.FirstThisFrame(body)) net.PutHome(body, SceneDump.PathOf(body.transform), body.position);
        return true;
    }

    /// <summary>Bodies below this height have fallen out of the level.</summary>
    public float floor { get; private set; } = float.NegativeInfinity;

    protected override void Start()
    {
        float lowest = float.PositiveInfinity;
        foreach (var root in levelRoots)
        {
            if (root == null) continue;
            foreach (var c in root.GetComponentsInChildren<Collider>(true))
                if (!c.isTrigger && c.attachedRigidbody == null && c.enabled && c.gameObject.activeInHierarchy) lowest = MathF.Min(lowest, c.bounds.min.Y);
            foreach (var body in root.GetComponentsInChildren<Rigidbody>(true)) homes[body] = (body.transform.position, body.transform.rotation);
        }
        // A level without a floor of its own still has one: the origin's height.
        floor = (float.IsFinite(lowest) ? lowest : 0f) - depth;
        started = true;
    }

    protected override void Update()
    {
        if (!started) return;
        fallen.Clear();
        if (dealtWith.Count > 0) ForgetThoseBackUp();
        if (PhysicsScene.Of(gameObject.scene).GetBodiesBelow(floor, fallen) == 0) return;
        foreach (var body in fallen)
        {
            if (!body || dealtWith.Contains(body) || body.position.Y >= floor) continue;
            DealWith(body);
            if (body && body.position.Y < floor) dealtWith.Add(body);
        }
        fallen.Clear();
    }

    void ForgetThoseBackUp()
    {
        foreach (var body in dealtWith)
            if (!body || body.position.Y >= floor) backUp.Add(body);
        foreach (var body in backUp) dealtWith.Remove(body);
        backUp.Clear();
    }

    void DealWith(Rigidbody body)
    {
        var at = body.position;
        string path = SceneDump.PathOf(body.transform);
        if (homes.ContainsKey(body))
        {
            if (FirstThisFrame(body)) PutHome(body, path, at);
            return;
        }
        if (TeammateOf(body) is { } teammate)
        {
            if (!FirstThisFrame(teammate)) return;
            var roster = TeammateController.Instance;
            var point = roster != null ? NearestSpawnPoint(roster.teammatesSpawnPoints, at) : null;
            if (point == null)
            {
                Say(path, at, "left there: the roster has no spawn point");
                return;
            }
            roster!.PlaceTeammateToPoint(teammate, point);
            Say(path, at, "warped to " + point.name);
            return;
        }
        if (body.GetComponentInParent<PlayerComponentHandler>() is { } player)
        {
            if (!FirstThisFrame(player)) return;
            var unstuck = UnstuckController.Instance;
            if (unstuck != null) unstuck.UnstuckPlayer(false);
            Say(path, at, "put back on the level");
            return;
        }
        if (body.GetComponentInParent<BuildingPart>() is { } part)
        {
            if (!FirstThisFrame(part)) return;
            // As a released part goes: out of the building's registries at once, the object after it.
            var go = part.gameObject;
            DestroyImmediate(part);
            Destroy(go);
            Say(path, at, "removed");
            return;
        }
        Destroy(body.gameObject);
        Say(path, at, "removed");
    }

    bool FirstThisFrame(EngineObject what)
    {
        if (handledFrame != Time.frameCount)
        {
            handledFrame = Time.frameCount;
            handledThisFrame.Clear();
        }
        return handledThisFrame.Add(what);
    }

    void PutHome(Rigidbody body, string path, Vector3 at)
    {
        var home = homes[body];
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        body.transform.SetPositionAndRotation(home.position, home.rotation);
        Say(path, at, "put back where the level has it");
    }

    static Teammate? TeammateOf(Rigidbody body)
    {
        if (body.GetComponent<TeammateProvider>() is { teammate: { } provided }) return provided;
        return body.GetComponentInParent<Teammate>();
    }

    static Transform? NearestSpawnPoint(List<Transform> points, Vector3 from)
    {
        Transform? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var point in points)
        {
            if (point == null) continue;
            var d = point.position - from;
            float flat = d.X * d.X + d.Z * d.Z;
            if (flat < best) { best = flat; nearest = point; }
        }
        return nearest;
    }

    void Say(string path, Vector3 at, string what)
        => EngineLog.Log($"{path} fell out of the level at {MathUtil.Format(at)}: {what}", this);
}
