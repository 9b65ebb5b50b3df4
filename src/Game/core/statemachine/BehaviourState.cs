using System.Collections;
using Engine;

namespace Keldra.Behaviours;

/// <summary>A component that supplies the job a <see cref="BehaviourMachine"/> steps.</summary>
public class BehaviourState : Behaviour
{
    public bool running { get; protected set; }

    public virtual void Init() { }

    public virtual void Enter() => running = true;

    public virtual void Exit() => running = false;

    /// <summary>The job routine; by default it never ends.</summary>
    public virtual IEnumerator Job()
    {
        while (true) yield return null;
    }
}
