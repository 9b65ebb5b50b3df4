using System.Collections;

namespace Keldra.Core;

/// <summary>One step of a <see cref="StateMachine"/>: a routine plus the links that name the next state.</summary>
public interface IState
{
    void Enter();
    IEnumerator Execute();
    void Exit();
    void AddLink(ILink link);
    void RemoveLink(ILink link);
    void RemoveAllLinks();
    bool ValidateLinks(out IState? nextState);
    void EnableLinks();
    void DisableLinks();
}
