using System.Collections;
using Engine;

namespace Keldra.Behaviours;

/// <summary>
/// Runs one <see cref="BehaviourState"/> at a time and steps its job itself, innermost nested job first,
/// each frame when <see cref="autoUpdate"/> is set or whenever the owner calls <see cref="UpdateState"/>.
/// </summary>
public class BehaviourMachine : Behaviour
{
    public bool autoUpdate;
    public BehaviourState? currentState;

    public IEnumerator? currentJob { get; private set; }

    protected override void Update()
    {
        if (autoUpdate) UpdateState();
    }

    public void UpdateState()
    {
        if (!currentState || currentJob is null) return;
        if (currentJob.Current is IEnumerator nested && StepNested(nested)) return;
        if (currentJob.MoveNext()) return;
        currentJob = null;
        if (currentState) currentState!.Exit();
        currentState = null;
    }

    public void SetState(BehaviourState? state)
    {
        if (currentState) currentState!.Exit();
        currentState = state;
        currentJob = null;
        if (state is null) return;
        state.Enter();
        currentJob = state.Job();
    }

    // A parent resumes in the same call in which its child ends.
    static bool StepNested(IEnumerator routine)
    {
        if (routine.Current is IEnumerator inner && StepNested(inner)) return true;
        return routine.MoveNext();
    }
}
