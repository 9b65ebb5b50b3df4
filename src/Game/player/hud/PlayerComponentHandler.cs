using Engine;
using Keldra.Core;

/// <summary>
/// The player's component registry on the player's object: code outside the player finds the player's own
/// behaviours here by exact type.
/// </summary>
public class PlayerComponentHandler : AbstractSingleton<PlayerComponentHandler>
{
    public CameraScreenshot? CameraScreenshot { get; set; }
    public List<Behaviour> playerComponents = new();

    /// <summary>
    /// The registry on the player's object, or none until the player exists. It never makes one: a bare copy
    /// made by an early lookup would hold none of the player's components and push the real one out as a duplicate.
    /// </summary>
    public static new PlayerComponentHandler? Instance
        => FindFirstObjectByType<PlayerComponentHandler>() != null ? AbstractSingleton<PlayerComponentHandler>.Instance : null;

    protected override void Initialize()
    {
        playerComponents.Clear();
        gameObject.GetComponents(playerComponents);
    }

    /// <summary>The first registered behaviour whose run-time type is exactly <typeparamref name="T"/>.</summary>
    public T? GetPlayerComponent<T>() where T : Behaviour
    {
        foreach (var c in playerComponents)
            if (c != null && c.GetType() == typeof(T)) return (T)c;
        return null;
    }
}
