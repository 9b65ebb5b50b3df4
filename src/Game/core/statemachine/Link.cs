/*
 * Validates on every call without waiting for anything, so links added after it to the same
 * AbstractState are not reached.
 */
namespace Keldra.Core;

/// <summary>Always leads to its next state.</summary>
public class Link : ILink
{
    readonly IState m_NextState;

    public Link(IState nextState) => m_NextState = nextState;

    public bool Validate(out IState? nextState)
    {
        nextState = m_NextState;
        return true;
    }

    public void Enable() { }

    public void Disable() { }
}
