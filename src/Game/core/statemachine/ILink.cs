namespace Keldra.Core;

/// <summary>A way out of a state, asked once the state's routine has ended.</summary>
public interface ILink
{
    bool Validate(out IState? nextState);
    void Enable();
    void Disable();
}
