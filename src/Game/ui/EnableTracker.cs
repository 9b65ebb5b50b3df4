using Engine;

/// <summary>Tells its listeners whenever its object becomes enabled.</summary>
public class EnableTracker : Behaviour
{
    public bool log;

    public event Action? onEnabled;

    protected override void OnEnable()
    {
        if (log) EngineLog.Log("Enabled " + gameObject.name, this);
        onEnabled?.Invoke();
    }
}
