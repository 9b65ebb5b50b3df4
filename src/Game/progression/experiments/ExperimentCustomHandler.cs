using Engine;

/// <summary>Optional hooks of one zone that adjust its ghosts and placed parts.</summary>
public class ExperimentCustomHandler : Behaviour
{
    public virtual void Init(ExperimentZone zone) { }

    public virtual void Handle(ExperimentZone zone) { }

    public virtual void HandlePlacedPart(BuildingPart part, GameObject? slot) { }

    public virtual void HandlePartPreview(BuildingPart part, GameObject? slot) { }
}
