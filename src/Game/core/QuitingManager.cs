using Engine;

/// <summary>Owns the process-wide quitting flag that shutdown paths of every subsystem read.</summary>
[ExecutionOrder(-1000)]
public sealed class QuitingManager : Behaviour
{
    static bool s_quiting;

    static QuitingManager() => Runtime.RegisterReset(static () => s_quiting = false);

    public static bool quiting
    {
        get => s_quiting;
        set => s_quiting = value;
    }

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    // A disabled manager no longer hears the quit notice, so being disabled counts as quitting.
    protected override void OnDisable() => s_quiting = true;

    protected override void OnApplicationQuit() => s_quiting = true;
}
