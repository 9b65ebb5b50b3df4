using Engine;

/// <summary>Anything switched on and off: devices, switches, groups, igniters.</summary>
public interface IActivatable
{
    void Activate();
    void Deactivate();
    bool IsActive { get; }
    /// <summary>Raised with the activatable when it switches on.</summary>
    event Action<IActivatable>? OnActivate;
    /// <summary>Where an actor stands or aims to use it.</summary>
    Transform? activatePoint { get; }
}

/// <summary>Something that only tells whether it is on.</summary>
public interface IActiveStateProvider
{
    bool IsActive { get; }
}
