/*
 * Gives the communicator a predicate that decides which abilities are offered, and keeps its
 * answer in step with the building placer's events. A build mode change switches preview tracking
 * on or off; a preview change recomputes the filter only while tracking is on.
 */
using Engine;
using Keldra.Interactions;

/// <summary>
/// While the building placer is in a building mode with nothing chosen to place, only teammate selection and
/// showcases are offered.
/// </summary>
public class InteractionCommunicatorController : Behaviour
{
    public InteractionCommunicator? interactionCommunicator;

    bool trackPreview;
    bool filterOn;

    protected override void Start()
    {
        if (interactionCommunicator != null) interactionCommunicator.abilitiesFilter = IsAbilityEnabled;
        var placer = BuildingPlacer.Instance;
        // With no placer at this point no event is subscribed, so filterOn stays false and every
        // ability passes.
        if (placer == null) return;
        placer.OnChangedBuildModeEvent.AddListener(OnBuildModeChanged);
        placer.OnChangedCurrentPreviewEvent.AddListener(_ => OnPreviewChanged());
    }

    public bool IsAbilityEnabled(IInteractAbility? ability, IInteractable? interactable)
    {
        if (!filterOn) return true;
        return ability is SelectExecuterAbility or ShowcaseInteractAbility;
    }

    void OnBuildModeChanged(BuildingPlacer.BuildMode mode)
    {
        if (mode == BuildingPlacer.BuildMode.NONE)
        {
            trackPreview = false;
            filterOn = false;
            return;
        }
        // Set before the call, because OnPreviewChanged leaves the filter alone while tracking is
        // off.
        trackPreview = true;
        OnPreviewChanged();
    }

    void OnPreviewChanged()
    {
        var placer = BuildingPlacer.Instance;
        if (trackPreview) filterOn = placer == null || !placer.HasPreview();
    }
}
