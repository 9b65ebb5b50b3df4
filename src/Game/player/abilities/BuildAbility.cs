/*
 * Lets the player confirm a building placement while the placer is in a build mode and has a
 * preview. The placer's mode event drives _priority, CanUse checks mode and preview, and
 * InteractWith hands over to LateUpdate through the validate flag, where the building menu does
 * the confirming.
 */
using Engine;
using Keldra.Interactions;

/// <summary>
/// Confirms placing in the build modes. The press only marks the confirmation; it runs after the frame's
/// updates so that the preview has moved for this frame first.
/// </summary>
public class BuildAbility : InteractAbility
{
    public BuildingMenu? buildingMenu;
    public bool validate;

    BuildingPlacer? placer;

    protected override Type? typeOfInterface => null;

    protected override void Start()
    {
        placer = BuildingPlacer.Instance;
        if (placer == null) return;
        placer.OnChangedBuildModeEvent.AddListener(OnBuildModeChanged);
        // The event reports only later changes, so the mode already in force is applied once by
        // hand.
        OnBuildModeChanged(placer.m_BuildMode);
    }

    protected override void OnDestroy()
    {
        if (placer != null) placer.OnChangedBuildModeEvent.RemoveListener(OnBuildModeChanged);
    }

    void OnBuildModeChanged(BuildingPlacer.BuildMode mode) => _priority = mode != BuildingPlacer.BuildMode.NONE ? 10 : -10;

    public override string interfaceName
    {
        get
        {
            var preview = BuildingPlacer.Instance?.GetCurrentPreview;
            if (preview == null) return "";
            var term = preview.m_GeneralSettings.m_Name;
            // The preview's object name stands in when the part has no name term or the term has
            // no translation.
            return !string.IsNullOrEmpty(term) && LocalizationManager.TryGetTranslation(term, out var text) ? text : preview.gameObject.name;
        }
    }

    protected override string GetActionName() => interfaceName;

    public override bool CanUse(IInteractable? interf, out string notUseReason)
    {
        // The reason is filled in before the check, so it also comes back with a true result and
        // has meaning only with false.
        notUseReason = "Play mode";
        var p = BuildingPlacer.Instance;
        return p != null && p.m_BuildMode != BuildingPlacer.BuildMode.NONE && p.HasPreview();
    }

    public override bool InteractWith(IInteractable? interf, Action? onDone)
    {
        validate = true;
        return true;
    }

    protected override void LateUpdate()
    {
        if (!validate) return;
        // Clearing the flag before the call turns several presses in one frame into one
        // confirmation, and an exception in Validate does not repeat it next frame.
        validate = false;
        var menu = buildingMenu != null ? buildingMenu : BuildingMenu.Instance;
        menu?.Validate();
    }
}
