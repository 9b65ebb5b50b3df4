namespace Keldra.Core;

/// <summary>A veto on a <see cref="GameAction"/> that decides per call from the data passed.</summary>
public interface IForbidder
{
    bool IsAllowed(object? data);
}
