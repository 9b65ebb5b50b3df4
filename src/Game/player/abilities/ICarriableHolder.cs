using Engine;

/// <summary>Whoever holds a carriable item.</summary>
public interface ICarriableHolder
{
    void Drop();
    Transform transform { get; }
}
