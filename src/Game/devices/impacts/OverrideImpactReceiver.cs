using Engine;

/// <summary>A zone that hands the thrust of every thrust receiver inside it to one receiver, and gives it back on the way out.</summary>
public class OverrideImpactReceiver : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public ImpactReceiver? impactReceiver;
    public Dictionary<Collider, ImpactReceiver> map = new();

    public void OnTriggerEnter(Collider other)
    {
        var receiver = other.GetComponent<ThrustImpactReceiver>();
        if (receiver == null) return;
        EngineLog.LogError("Enter " + other.name);
        map[other] = receiver;
        receiver.providedReceiver = impactReceiver;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!map.Remove(other, out var receiver)) return;
        EngineLog.LogError("Exit " + other.name);
        if (receiver != null) receiver.providedReceiver = null;
    }
}
