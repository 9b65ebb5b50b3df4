namespace DI;

/// <summary>One registration of a container: how an instance is made and whether it is shared.</summary>
public sealed class DIRegistrations
{
    public Func<DIСontainer, object?>? Factory { get; set; }
    public bool IsSingleton { get; set; }
    public object? Instance { get; set; }
}
