using Engine;

/// <summary>Whoever occupies a seat: the player, the player's third-person body, a teammate or the dummy.</summary>
public interface ISitter
{
    Transform sitter { get; }

    /// <summary>Leave the seat at once.</summary>
    void ForceStandUp();
}
