namespace Engine;

/// <summary>Called on the copy after instantiation has set its fields, before it wakes.</summary>
public interface ICloneCallbacks
{
    void OnCloned(Component original);
}
