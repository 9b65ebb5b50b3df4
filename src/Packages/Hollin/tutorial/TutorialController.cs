/*
 * Registers the tutorials from the settings at launch and arbitrates which one is active. It does
 * not play stages: a tutorial's Begin, Stop and Done call the matching Try methods here and go on
 * only when those return true. While a tutorial holds the active slot, its frame and physics hooks
 * are called from here.
 */
using Engine;

namespace Hollin.TutorialSystem;

/// <summary>Knows every listed tutorial, lets at most one run at a time and forwards the ticks to it.</summary>
public class TutorialController : MonoSingleton<TutorialController>
{
    TutorialBehavior? activeTutorial;
    Dictionary<string, TutorialBehavior> tutorialsMap = new();

    public event Action<string>? OnTutorialBreak;
    public event Action<string>? OnTutorialDone;

    public TutorialBehavior? ActiveTutorial => activeTutorial;

    protected override void OnLaunch()
    {
        tutorialsMap = new Dictionary<string, TutorialBehavior>();
        foreach (var tutorial in TutorialSettings.Instance.Behaviors)
        {
            // A repeated id fails here and leaves the tutorials after it unregistered.
            tutorialsMap.Add(tutorial!.ID, tutorial);
            tutorial.Initialize(this);
        }
    }

    /// <summary>
    /// Only claims the slot for a registered id; playing is started by TutorialBehavior.Begin.
    /// </summary>
    public bool TryBeginTutorial(string id)
    {
        if (activeTutorial is not null)
        {
            EngineLog.LogError("Tutorial with id \"" + activeTutorial.ID + "\" already launched.", this);
            return false;
        }
        if (tutorialsMap.TryGetValue(id, out var tutorial))
        {
            activeTutorial = tutorial;
            return true;
        }
        EngineLog.LogError("There is no tutorial with id \"" + id + "\" in tutorials collection.", this);
        return false;
    }

    public bool TryStopTutorial()
    {
        if (activeTutorial is null)
        {
            EngineLog.LogWarning("No active tutorials.", this);
            return false;
        }
        // The id is kept and the slot freed before the event, so a listener can begin another
        // tutorial at once.
        var id = activeTutorial.ID;
        activeTutorial = null;
        OnTutorialBreak?.Invoke(id);
        return true;
    }

    /// <summary>
    /// Same release as TryStopTutorial, but reported as completion instead of a break.
    /// </summary>
    public bool TryDoneTutorial()
    {
        if (activeTutorial is null)
        {
            EngineLog.LogWarning("No active tutorials.", this);
            return false;
        }
        var id = activeTutorial.ID;
        activeTutorial = null;
        OnTutorialDone?.Invoke(id);
        return true;
    }

    protected override void Update() => activeTutorial?.OnUpdate();

    protected override void FixedUpdate() => activeTutorial?.OnFixedUpdate();
}
