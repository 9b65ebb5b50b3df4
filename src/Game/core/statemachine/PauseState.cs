/*
 * Sets the time scale to 0 on entry and to 1 on exit, whatever it was before. The routine ends
 * after a single yield, so the links can be asked while time is still stopped.
 */
using System.Collections;
using Engine;

namespace Keldra.Core;

/// <summary>Stops game time while it is current.</summary>
public class PauseState : AbstractState
{
    readonly Action? m_OnPause;

    public PauseState(Action? onPause) => m_OnPause = onPause;

    public override string Name => "PauseState";

    public override void Enter()
    {
        Time.timeScale = 0f;
        m_OnPause?.Invoke();
    }

    public override IEnumerator Execute()
    {
        yield return null;
    }

    public override void Exit() => Time.timeScale = 1f;
}
