using System.Collections;
using Engine;

namespace Keldra.Core;

/// <summary>Waits a number of seconds of game time; a stopped clock holds it.</summary>
public class DelayState : AbstractState
{
    readonly float m_DelayInSeconds;

    public DelayState(float delayInSeconds) => m_DelayInSeconds = delayInSeconds;

    public override string Name => "DelayState";

    public override IEnumerator Execute()
    {
        float start = Time.time;
        while (Time.time - start < m_DelayInSeconds) yield return null;
    }
}
