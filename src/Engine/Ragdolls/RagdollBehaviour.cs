namespace Engine.Ragdolls;

/// <summary>A behaviour on a ragdoll's object or below it that is told once per ragdoll step, after the muscles.</summary>
public abstract class RagdollBehaviour : Behaviour
{
    /// <summary>The ragdoll above this object.</summary>
    public ActiveRagdoll? ragdoll;

    protected override void OnEnable()
    {
        ragdoll ??= GetComponentInParent<ActiveRagdoll>();
        ragdoll?.AddBehaviour(this);
    }

    protected override void OnDisable() => ragdoll?.RemoveBehaviour(this);

    /// <summary>Once per physics step of the ragdoll, after its muscles acted.</summary>
    protected internal abstract void OnRagdollStep();
}
