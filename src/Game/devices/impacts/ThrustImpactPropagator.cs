using Engine;

/// <summary>A running jet: one thrust impact a physics step to its receiver, along the reverse of its application point's forward.</summary>
public class ThrustImpactPropagator : ImpactPropagator
{
    public Transform? applicationPoint;
    public ImpactReceiver? receiver;
    public float forceMod = 1f;
    public float torqueMod = 1f;
    public ImpactReceiver? loggedReceiver;
    public bool loggedMissing;

    /// <summary>A mount slot's modifiers while the device is mounted, (1, 1) once it is off again.</summary>
    public void SetModifiers(float forceModifier, float torqueModifier)
    {
        forceMod = forceModifier;
        torqueMod = torqueModifier;
    }

    protected override void OnPhysicsStep()
    {
        if (receiver == null || applicationPoint == null)
        {
            if (logThrust && !loggedMissing)
            {
                loggedMissing = true;
                EngineLog.Log("[Тяга] " + name + ": не задан " + (receiver == null ? "приёмник" : "точка приложения"));
            }
            return;
        }
        loggedMissing = false;
        if (logThrust && !ReferenceEquals(loggedReceiver, receiver))
        {
            loggedReceiver = receiver;
            EngineLog.Log("[Тяга] " + name + " -> " + receiver.name);
        }
        receiver.Impact(ImpactType.Thrust, GetMultiplier(receiver.ReceiverType) * impactStrength, 1f,
            applicationPoint.position, applicationPoint.forward, forceMod, torqueMod);
    }
}
