using Engine;

/// <summary>Passes its object's trigger entries, exits and stays on as (this trigger, the other collider).</summary>
public class TriggerRelay : Behaviour, ITriggerEnterHandler, ITriggerExitHandler, ITriggerStayHandler
{
    public Collider? myCollider;
    public EngineEvent<Collider, Collider> onEnter = new();
    public EngineEvent<Collider, Collider> onExit = new();
    public EngineEvent<Collider, Collider> onStay = new();

    protected override void Awake()
    {
        // Unset in the editor, the relay stands for its own object's trigger.
        if (myCollider == null) myCollider = GetComponent<Collider>();
    }

    public void OnTriggerEnter(Collider other) => onEnter.Invoke(myCollider!, other);
    public void OnTriggerExit(Collider other) => onExit.Invoke(myCollider!, other);
    public void OnTriggerStay(Collider other) => onStay.Invoke(myCollider!, other);
}
