using System.Collections;

namespace Keldra.Core;

/// <summary>Runs a callback one frame after it is entered.</summary>
public class State : AbstractState
{
    readonly Action? m_OnExecute;

    public State(Action? onExecute) => m_OnExecute = onExecute;

    public override IEnumerator Execute()
    {
        yield return null;
        m_OnExecute?.Invoke();
    }
}
