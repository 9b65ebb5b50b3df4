/*
 * Runs the building shortcuts once per frame: Update finds the placer, stops if input is blocked,
 * then HandleModes applies the mode keys and passes control to the handler for the resulting mode.
 * Subclasses answer only whether a key, a next or previous request, or a block is present. The
 * mode itself lives in the placer, while this class keeps just the settings and the selection
 * index.
 */
using Engine;
using Trellmark.Features.Runtime.Buildings.Manager;

namespace Trellmark.Features.Runtime.Buildings.Placer.InputHandler;

/// <summary>
/// The shortcut logic the keyboard handler and the virtual-button handler share: mode keys, part selection,
/// validate, rotate and cancel. The two differ only in where their inputs come from.
/// </summary>
public abstract class ShortcutInputHandler : BaseInputHandler
{
    public InputSettings m_InputSettings = new();
    /// <summary>
    /// Position in the manager's part list, kept between frames so that next and previous step on
    /// from the last choice made here.
    /// </summary>
    public int m_SelectionIndex;

    public InputSettings GetInputSettings => m_InputSettings;

    protected abstract bool GetKeyDown(InputKey key);
    protected abstract bool NextPartRequested();
    protected abstract bool PreviousPartRequested();
    protected abstract bool Blocked();

    protected override void Update()
    {
        var placer = Placer;
        if (placer == null || !Application.isPlaying || Blocked()) return;
        HandleModes(placer);
    }

    void HandleModes(BuildingPlacer placer)
    {
        var settings = m_InputSettings;
        // The three checks are independent, so several mode keys pressed in one frame each make
        // their call, in the order place, destroy, edit.
        if (settings.m_UsePlacingModeShortcut && GetKeyDown(settings.m_PlacingModeKey)) placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        if (settings.m_UseDestroyingModeShortcut && GetKeyDown(settings.m_DestroyingModeKey)) placer.ChangeBuildMode(BuildingPlacer.BuildMode.DESTROY, true);
        if (settings.m_UseEditingModeShortcut && GetKeyDown(settings.m_EditingModeKey)) placer.ChangeBuildMode(BuildingPlacer.BuildMode.EDIT, true);

        // The mode is read after the mode keys, so a change made above is acted on in this same
        // frame.
        switch (placer.GetBuildMode)
        {
            case BuildingPlacer.BuildMode.NONE:
                HandleSelection(placer);
                break;
            case BuildingPlacer.BuildMode.PLACE:
                if (settings.m_CanSelectBuildingPartEvenPlacement) HandleSelection(placer);
                HandlePlacing(placer);
                break;
            case BuildingPlacer.BuildMode.DESTROY:
                HandleDestroying(placer);
                break;
            case BuildingPlacer.BuildMode.EDIT:
                if (GetKeyDown(settings.m_ValidateActionKey)) placer.EditingBuildingPart();
                break;
        }
    }

    void HandleSelection(BuildingPlacer placer)
    {
        var manager = BuildingManager.Instance;
        if (manager == null || !m_InputSettings.m_CanSelectBuildingPart) return;
        var templates = manager.m_BuildingPartReferences;
        if (templates.Count == 0) return;
        bool next = NextPartRequested();
        // Next wins when both are requested, so one frame moves the selection by one step at most.
        bool previous = !next && PreviousPartRequested();
        if (!next && !previous) return;

        // Comes before the new part is selected, so the cancel applies to the old preview.
        if (m_InputSettings.m_CanSelectBuildingPartEvenPlacement) placer.CancelPreview();
        // Wraps at both ends: with 4 templates, next from index 3 gives 0 and previous from 0
        // gives 3.
        if (next) m_SelectionIndex = m_SelectionIndex >= templates.Count - 1 ? 0 : m_SelectionIndex + 1;
        else m_SelectionIndex = m_SelectionIndex <= 0 ? templates.Count - 1 : m_SelectionIndex - 1;
        placer.SelectBuildingPart(templates[m_SelectionIndex]);
    }

    void HandlePlacing(BuildingPlacer placer)
    {
        var settings = m_InputSettings;
        // The key is tested first, so placing is attempted only on a press, and the resets below
        // run only if it reports success.
        if (GetKeyDown(settings.m_ValidateActionKey) && placer.PlacingBuildingPart())
        {
            if (settings.m_ResetModeAfterPlacing) placer.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, true);
            // Read after the placing and the first reset, both of which move the last mode on.
            if (settings.m_ResetModeAfterEditing && placer.LastBuildMode == BuildingPlacer.BuildMode.EDIT)
                placer.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, true);
        }
        if (settings.m_CanRotateBuildingPart && GetKeyDown(settings.m_RotateActionKey)) placer.RotatePreview(placer.m_rotateAxisY, true);
        if (GetKeyDown(settings.m_CancelActionKey))
        {
            // With EDIT as the last mode, this placement came out of an edit, so cancelling goes
            // through CancelEditing instead of a plain change to NONE.
            if (placer.LastBuildMode == BuildingPlacer.BuildMode.EDIT) placer.CancelEditing();
            else placer.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, true);
        }
    }

    void HandleDestroying(BuildingPlacer placer)
    {
        var settings = m_InputSettings;
        // The operands run left to right: the part is destroyed whatever the reset switch says,
        // and the mode resets only when DestroyBuildingPart returns true.
        if (GetKeyDown(settings.m_ValidateActionKey) && placer.DestroyBuildingPart() && settings.m_ResetModeAfterDestroying)
            placer.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, true);
        if (GetKeyDown(settings.m_CancelActionKey)) placer.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, true);
    }
}
