using Engine;

/// <summary>A readiness gate: ready when every listed provider is. Gates nest, since the gate is a provider itself.</summary>
public class ReadyController : Behaviour, IReady
{
    /// <summary>Readiness providers; empty entries (and destroyed components) are skipped.</summary>
    public List<IReady?> iReadyObjects = new();

    public bool IsReady => Ready();

    public bool Ready()
    {
        foreach (var provider in iReadyObjects)
        {
            if (provider is null || (provider is EngineObject o && !EngineObject.IsAlive(o))) continue;
            if (!provider.IsReady) return false;
        }
        return true;
    }
}
