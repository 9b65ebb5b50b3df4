/*
 * Ties an ordered set of stages to the controller that runs them. The controller calls Initialize,
 * which builds a sequencer and fills it; Begin then claims the controller's single active slot and
 * starts playing. The run ends through Stop, or through Done, which the sequencer's OnSequenceDone
 * event triggers, and both release the slot. Timers and routines for the stages run on the
 * controller, so Initialize must come before any of these calls.
 */
using System.Collections;
using Engine;
using Newtonsoft.Json;

namespace Hollin.TutorialSystem;

/// <summary>A tutorial: an ordered list of stages played one after another; completion is kept in the preferences.</summary>
public class TutorialBehavior : DataAsset
{
    public const string PREFS_KEY = "TutorialBehavior : ";

    [Serialized] string id = "";

    [JsonProperty(ItemConverterType = typeof(AssetPathConverter))]
    TutorialStage?[] stages = Array.Empty<TutorialStage?>();

    protected TutorialController? tutorialController;
    protected TutorialSequencer? tutorialSequencer;

    public string ID => id;

    public TutorialBehavior() { }

    public TutorialBehavior(string id, params TutorialStage[] stages)
    {
        this.id = id;
        this.stages = stages;
    }

    /// <summary>
    /// Stored as 1 or 0 under the prefix plus id, so changing an id loses its progress. Begin does
    /// not consult it.
    /// </summary>
    protected internal virtual bool IsTutorialCompleted
    {
        get => Prefs.GetInt(PREFS_KEY + id) > 0;
        set => Prefs.SetInt(PREFS_KEY + id, value ? 1 : 0);
    }

    public virtual void Initialize(TutorialController controller)
    {
        tutorialController = controller;
        tutorialSequencer = new TutorialSequencer(this);
        ReloadSequencer();
        OnInitialized();
    }

    /// <summary>
    /// Playing empties the queue, so Stop refills it for the next Begin; clearing also stops a
    /// running sequence.
    /// </summary>
    public virtual void ReloadSequencer()
    {
        tutorialSequencer!.Clear();
        foreach (var stage in stages) tutorialSequencer.Add(stage!);
    }

    protected virtual void OnInitialized() { }

    public virtual void Begin()
    {
        if (!tutorialController!.TryBeginTutorial(id)) return;
        // Subscribed before Play, because stages that finish at once raise the event inside that
        // call.
        tutorialSequencer!.OnSequenceDone += Done;
        tutorialSequencer.Play();
    }

    public virtual void Stop()
    {
        if (!tutorialController!.TryStopTutorial()) return;
        ReloadSequencer();
        tutorialSequencer!.OnSequenceDone -= Done;
    }

    public virtual void Done()
    {
        if (!tutorialController!.TryDoneTutorial()) return;
        tutorialSequencer!.OnSequenceDone -= Done;
        // Saved after TryDoneTutorial, so OnTutorialDone listeners run before the flag is set.
        IsTutorialCompleted = true;
    }

    /// <summary>Called by the controller each frame while this tutorial is active.</summary>
    public virtual void OnUpdate() { }

    /// <summary>Called by the controller each physics step while this tutorial is active.</summary>
    public virtual void OnFixedUpdate() { }

    internal TutorialController Controller => tutorialController!;

    public Routine Invoke(Action? callback, float time) => tutorialController!.StartRoutine(InvokeRoutine(callback, time));

    static IEnumerator InvokeRoutine(Action? callback, float time)
    {
        yield return new WaitForSeconds(time);
        callback?.Invoke();
    }

    public Routine StartRoutine(IEnumerator routine) => tutorialController!.StartRoutine(routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        tutorialController!.StopRoutine(routine);
    }
}
