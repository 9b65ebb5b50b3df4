using System.Numerics;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Engine;

/// <summary>
/// Global physics settings (gravity, layer collision matrix, ignored pairs, trigger queries) and queries on the
/// default world. Queries see poses as of the last step or <see cref="SyncTransforms"/>; colliders added or
/// resized since then are seen at once.
/// </summary>
public static partial class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    static readonly int[] layerCollisionMasks = new int[32];
    static readonly HashSet<long> ignoredPairs = new(PairKeyComparer.Instance);
    static Vector3 gravityValue;
    internal static int filterVersion;

    static Physics()
    {
        Reset();
        Runtime.RegisterReset(Reset);
    }

    static void Reset()
    {
        Array.Fill(layerCollisionMasks, ~0);
        ignoredPairs.Clear();
        gravityValue = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = true;
        autoSimulation = true;
        multiThreaded = true;
        if (JThreadPool.InstanceInitialized) threadCount = JThreadPool.ThreadCountSuggestion;
        deterministicChoice = null;
        filterVersion++;
    }

    public static Vector3 gravity
    {
        get => gravityValue;
        set
        {
            gravityValue = value;
            foreach (var w in PhysicsScene.All)
                foreach (var rb in w.bodies) rb.WakeUp();
        }
    }

    /// <summary>Whether queries report triggers when they pass <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool queriesHitTriggers { get; set; }

    /// <summary>When false the engine does not step the default world; call <see cref="Simulate"/> yourself.</summary>
    public static bool autoSimulation { get; set; }

    /// <summary>Steps worlds on Jitter2's thread pool; when false every step runs on the calling thread.</summary>
    public static bool multiThreaded { get; set; }

    /// <summary>
    /// Threads of Jitter2's pool, the calling one included, shared by every world; by default nine in ten of the
    /// machine's cores ("--physics-threads N"). Deterministic steps give the same poses on any number.
    /// </summary>
    public static int threadCount
    {
        get => JThreadPool.Instance.ThreadCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            JThreadPool.Instance.ChangeThreadCount(value);
        }
    }

    /// <summary>
    /// Solves each island in a fixed order, so the same scene and steps give the same poses on any number of threads.
    /// When false the solver is Jitter2's regular one, whose results depend on thread timing. By default on when the
    /// engine runs on a manual clock (headless runs, <c>--fixed-dt</c>), where runs can repeat, and off on the real
    /// clock, where they cannot anyway: one large island of awake bodies steps many times slower in the fixed order.
    /// </summary>
    public static bool deterministic
    {
        get => deterministicChoice ?? Runtime.Clock is ManualClock;
        set => deterministicChoice = value;
    }

    static bool? deterministicChoice;

    public static PhysicsScene defaultPhysicsScene => PhysicsScene.Default;

    /// <summary>Steps the default world by hand (meant for when <see cref="autoSimulation"/> is off).</summary>
    public static void Simulate(float step) => PhysicsScene.Default.Simulate(step);

    /// <summary>Pushes transform changes made since the last step into every world.</summary>
    public static void SyncTransforms()
    {
        foreach (var w in PhysicsScene.All.ToArray()) w.MigrateObjects();
        foreach (var w in PhysicsScene.All) w.SyncTransforms();
    }

    // ---- layers and pairs -------------------------------------------------------------------

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            layerCollisionMasks[layer1] &= ~(1 << layer2);
            layerCollisionMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            layerCollisionMasks[layer1] |= 1 << layer2;
            layerCollisionMasks[layer2] |= 1 << layer1;
        }
        filterVersion++;
        WakeAll();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (layerCollisionMasks[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>Mask of the layers that collide with <paramref name="layer"/>.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return layerCollisionMasks[layer];
    }

    /// <summary>Stops (or restarts) contacts between two colliders; any number of pairs.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        long key = PairKey(collider1, collider2);
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (!changed) return;
        int count = ignore ? 1 : -1;
        collider1.ignoredPairCount += count;
        collider2.ignoredPairCount += count;
        filterVersion++;
        collider1.attachedRigidbody?.WakeUp();
        collider2.attachedRigidbody?.WakeUp();
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2)
        => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(collider1, collider2));

    internal static bool HasIgnoredPairs => ignoredPairs.Count > 0;

    /// <summary>Layers that collide with <paramref name="layer"/>, without the range check (the filter's hot path).</summary>
    internal static int LayerMaskOf(int layer) => layerCollisionMasks[layer];

    internal static bool ShouldCollide(Collider a, Collider b)
    {
        if ((layerCollisionMasks[a.gameObject.layer] & (1 << b.gameObject.layer)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    static long PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), "layer must be 0..31");
    }

    static void WakeAll()
    {
        foreach (var w in PhysicsScene.All)
            foreach (var rb in w.bodies) rb.WakeUp();
    }

    internal static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => queriesHitTriggers,
    };
}
