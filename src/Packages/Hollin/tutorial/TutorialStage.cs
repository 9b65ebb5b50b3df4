/*
 * Gives tutorial steps a life cycle and shortcuts to the owning tutorial's routines. A subclass
 * ends its step by setting Result or overriding OnUpdate. Cleanup belongs in Deinitialize, which
 * the sequencer calls on both completion and interruption.
 */
using System.Collections;
using Engine;

namespace Hollin.TutorialSystem;

/// <summary>One step of a tutorial; the sequencer asks <see cref="OnUpdate"/> each frame until it stops answering Running.</summary>
public abstract class TutorialStage : DataAsset
{
    public enum StageState : byte
    {
        None = 0,
        Running = 1,
        Success = 2,
        Failure = 3,
    }

    protected TutorialBehavior? tutorialBehavior;

    protected StageState Result { get; set; } = StageState.Running;

    public virtual void Initialize(TutorialBehavior tutorial)
    {
        tutorialBehavior = tutorial;
        // Reset before the hook, so a replayed stage starts fresh and OnInitialized may already
        // set a final result.
        Result = StageState.Running;
        OnInitialized();
    }

    protected virtual void OnInitialized() { }

    public virtual void Deinitialize() { }

    public virtual StageState OnUpdate() => Result;

    protected Routine? Invoke(Action? callback, float time) => tutorialBehavior?.Invoke(callback, time);

    protected Routine? StartRoutine(IEnumerator routine) => tutorialBehavior?.StartRoutine(routine);

    protected void StopRoutine(Routine? routine) => tutorialBehavior?.StopRoutine(routine);
}
