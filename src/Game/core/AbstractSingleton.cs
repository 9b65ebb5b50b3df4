using Engine;

namespace Keldra.Core;

/// <summary>
/// Base of every scene-wide manager: one reachable instance per process, created on demand,
/// initialised exactly once, and protected against duplicates.
/// </summary>
public abstract class AbstractSingleton<T> : Behaviour where T : AbstractSingleton<T>
{
    // A destroyed manager compares equal to null, so the cache never hands out a dead one.
    static T? s_Instance;
    static bool s_quiting;

    bool initialized;

    static AbstractSingleton()
    {
        Runtime.RegisterReset(static () =>
        {
            s_Instance = null;
            s_quiting = false;
        });
    }

    /// <summary>Set at quit; from then on a lookup with no live instance creates nothing.</summary>
    public static bool quiting
    {
        get => s_quiting;
        set => s_quiting = value;
    }

    /// <summary>When true, the first instance keeps its object across scene loads.</summary>
    protected virtual bool dontDestroy => false;

    /// <summary>When true, a duplicate destroys its whole object rather than only its component.</summary>
    protected virtual bool destroyGO => false;

    /// <summary>One-time set-up; runs on the first lookup or when the instance is created, whichever comes first.</summary>
    protected virtual void Initialize() { }

    public static T? Instance
    {
        get
        {
            if (s_Instance != null) return s_Instance;
            s_Instance = EngineObject.FindFirstObjectByType<T>();
            if (s_Instance == null)
            {
                if (s_quiting) return null;
                var go = new GameObject(typeof(T).Name);
                // Attaching runs the creation hook at once outside a scene build, which caches and initialises it.
                var created = go.AddComponent<T>();
                if (s_Instance == null) s_Instance = created;
            }
            var instance = s_Instance!;
            if (!instance.initialized)
            {
                instance.initialized = true;
                instance.Initialize();
            }
            return instance;
        }
    }

    protected override void Awake()
    {
        MyDebug.LogError($"{this} initialized: {initialized}, cache empty: {s_Instance == null}, cache is this: {ReferenceEquals(s_Instance, this)}", this);
        if (s_Instance == null)
        {
            s_Instance = (T)this;
            if (!initialized)
            {
                initialized = true;
                Initialize();
            }
            if (dontDestroy) DontDestroyOnLoad(gameObject);
        }
        else if (!ReferenceEquals(s_Instance, this))
        {
            if (destroyGO) Destroy(gameObject);
            else DestroyImmediate(this);
            MyDebug.LogError("Destroy " + this, this);
            MyDebug.LogError("Instance is " + s_Instance, s_Instance);
        }
        else if (dontDestroy)
        {
            DontDestroyOnLoad(gameObject);
        }
    }

    protected override void OnApplicationQuit() => s_quiting = true;
}
