/// <summary>A source of a signal that breaks auto-targeting off.</summary>
public interface IBrakeSignalProvider
{
    bool Brake { get; }
}
