/// <summary>A flow source (air jets, flames) set up in object templates; it behaves as the plain propagator.</summary>
public class FlowImpactPropagator : ImpactPropagator
{
}
