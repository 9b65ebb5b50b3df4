using Engine;

namespace Hollin;

/// <summary>A self-creating service with one instance per class, kept across scene loads.</summary>
public abstract class MonoSingleton<T> : SelfInstancingMono where T : MonoSingleton<T>
{
    static T? instance;

    /// <summary>False once this instance turned out to be a duplicate; derived initialisers stop then.</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(instance, this) && IsAlive(this);

    /// <summary>The registered instance, or none before its <c>Initialize</c> has run or once it is destroyed.</summary>
    public static T? Instance
    {
        get => IsAlive(instance) ? instance : null;
        private set => instance = value;
    }

    protected override bool ShouldCreateSelfInstanceAutomatically => true;

    protected override void Initialize()
    {
        base.Initialize();
        if (Instance is not null)
        {
            EngineLog.LogError("Singleton " + GetType().FullName + " already exists!");
            // At once, so the duplicate is gone before the start-up runner would launch it.
            DestroyImmediate(gameObject);
            return;
        }
        Instance = (T)this;
        DontDestroyOnLoad(gameObject);
    }
}
