/*
 * Relays the engine's enable, disable and destroy callbacks as plain events, so other code can
 * follow this object's state by subscribing.
 */
using Engine;

/// <summary>Tells its listeners whenever its object is enabled, disabled or destroyed.</summary>
public class EnableTracker : Behaviour
{
    public bool log;
    public string prefix = "";

    public event Action? onEnable;
    public event Action? onDisable;
    public event Action? onDestroy;

    protected override void OnEnable()
    {
        // Logged before the event is raised, so the line appears even if a listener throws.
        if (log) EngineLog.Log(prefix + " Enabled", this);
        onEnable?.Invoke();
    }

    protected override void OnDisable()
    {
        if (log) EngineLog.Log(prefix + " Disabled", this);
        onDisable?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (log) EngineLog.Log(prefix + " Destroyed", this);
        onDestroy?.Invoke();
    }
}
