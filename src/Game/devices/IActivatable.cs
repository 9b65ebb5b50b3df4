using Engine;

/// <summary>Anything switched on and off.</summary>
public interface IActivatable
{
    void Activate();
    void Deactivate();
    bool IsActive { get; }
    event Action? OnActivate;
    Transform? activatePoint { get; }
}
