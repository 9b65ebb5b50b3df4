/*
 * Drives a queue of stages from one routine on the controller. Add fills the queue, Play starts
 * the routine, and OnSequenceDone fires when the queue runs dry. Stop interrupts without that
 * event and leaves the remaining stages queued, while Clear also drops them.
 */
using System.Collections;
using Engine;

namespace Hollin.TutorialSystem;

/// <summary>Plays a tutorial's stages in order, each until it stops answering Running.</summary>
public class TutorialSequencer
{
    readonly TutorialBehavior tutorialBehavior;
    /// <summary>
    /// The head is the stage being played; it stays queued until finished so Stop can deinitialize
    /// it.
    /// </summary>
    readonly Queue<TutorialStage> stages = new();
    Routine? routine;

    public event Action? OnSequenceDone;

    public TutorialSequencer(TutorialBehavior tutorialBehavior) => this.tutorialBehavior = tutorialBehavior;

    public bool IsPlaying => routine is not null;

    public void Add(TutorialStage stage) => stages.Enqueue(stage);

    public void Clear()
    {
        if (routine is not null) Stop();
        stages.Clear();
    }

    public void Play()
    {
        if (routine is not null)
        {
            EngineLog.LogWarning("TutorialSequencer for " + tutorialBehavior.ID + " is already playing!");
            return;
        }
        var started = tutorialBehavior.Controller.StartRoutine(PlayRoutine());
        // Stages that all finish at once end the routine inside the start call.
        routine = started.IsDone ? null : started;
    }

    public void Stop()
    {
        if (routine is null) return;
        // The queue is already empty while OnSequenceDone listeners run.
        if (stages.Count > 0) stages.Peek().Deinitialize();
        tutorialBehavior.Controller.StopRoutine(routine);
        routine = null;
    }

    /// <summary>
    /// Success, Failure and None all advance; the next stage starts in the same frame, as only
    /// Running yields.
    /// </summary>
    public IEnumerator PlayRoutine()
    {
        while (stages.Count > 0)
        {
            var stage = stages.Peek();
            stage.Initialize(tutorialBehavior);
            while (stage.OnUpdate() == TutorialStage.StageState.Running) yield return null;
            stage.Deinitialize();
            stages.Dequeue();
        }
        OnSequenceDone?.Invoke();
        routine = null;
    }
}
