using Keldra.Interactions;

/// <summary>A showcase that presents an experiment, in its least form: an interactable of its own kind.</summary>
public class Showcase : Interactable
{
    public override Type InterfaceType() => typeof(Showcase);
}
