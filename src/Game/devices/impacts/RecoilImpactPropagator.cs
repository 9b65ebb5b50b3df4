using Engine;

/// <summary>A device's recoil: each activation of its object gives the device body one thrust push, then it switches off.</summary>
public class RecoilImpactPropagator : ImpactPropagator
{
    public ImpactReceiver? receiver;

    protected override void OnPhysicsStep()
    {
        if (receiver != null)
            receiver.Impact(ImpactType.Thrust, GetMultiplier(receiver.ReceiverType) * impactStrength, 1f, transform.position, transform.forward, 1f, 1f);
        gameObject.SetActive(false);
    }
}
