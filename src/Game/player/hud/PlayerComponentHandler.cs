using Engine;
using Keldra.Core;

/// <summary>
/// The player's component registry, in its least form until the player subsystem lands: it marks the
/// player's object and finds the player's behaviours by exact type.
/// </summary>
public class PlayerComponentHandler : AbstractSingleton<PlayerComponentHandler>
{
    public T? GetPlayerComponent<T>() where T : Behaviour
    {
        foreach (var c in gameObject.GetAllComponents())
            if (c.GetType() == typeof(T)) return (T)c;
        return null;
    }
}
