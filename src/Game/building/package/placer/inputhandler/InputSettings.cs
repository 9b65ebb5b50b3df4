/*
 * Holds the key bindings and switches that ShortcutInputHandler consults each frame to decide
 * which placer calls a key press may cause. The fields are what the handlers read, and the
 * properties only pass them through, some without a setter. Defaults written as a Key go through
 * the implicit conversion to InputKey, which leaves the mouse button at -1, while InputKey.Mouse
 * makes a mouse binding.
 */
using Engine;

namespace Trellmark.Features.Runtime.Buildings.Placer.InputHandler;

/// <summary>The shortcuts of a building input handler and what each may do.</summary>
[Serializable]
public class InputSettings
{
    public bool m_BlockWhenCursorOverUI;
    public bool m_CanRotateBuildingPart = true;
    public InputKey m_RotateActionKey = Key.V;
    /// <summary>
    /// Gates selection in every mode; with this off, the placement switch below cannot allow it.
    /// </summary>
    public bool m_CanSelectBuildingPart = true;
    /// <summary>
    /// Has two effects: it allows selection while in PLACE, and it makes a selection cancel the
    /// current preview first, in NONE as well.
    /// </summary>
    public bool m_CanSelectBuildingPartEvenPlacement = true;
    /// <summary>
    /// Shared by PLACE, DESTROY and EDIT, where the current mode decides what it confirms.
    /// </summary>
    public InputKey m_ValidateActionKey = InputKey.Mouse(0);
    /// <summary>
    /// Read in PLACE and DESTROY only.
    /// </summary>
    public InputKey m_CancelActionKey = InputKey.Mouse(1);
    public bool m_UsePlacingModeShortcut = true;
    public InputKey m_PlacingModeKey = Key.E;
    public bool m_ResetModeAfterPlacing;
    public bool m_UseEditingModeShortcut = true;
    public InputKey m_EditingModeKey = Key.T;
    /// <summary>
    /// Checked after a successful placing, when the last mode was EDIT, rather than when the part
    /// to edit is picked.
    /// </summary>
    public bool m_ResetModeAfterEditing;
    public bool m_UseDestroyingModeShortcut = true;
    public InputKey m_DestroyingModeKey = Key.R;
    public bool m_ResetModeAfterDestroying;
    /// <summary>Used by the virtual-button handler only.</summary>
    public InputKey m_NextPartKey = Key.Right;
    /// <summary>Used by the virtual-button handler only.</summary>
    public InputKey m_PrevPartKey = Key.Left;

    public bool BlockWhenCursorOverUI => m_BlockWhenCursorOverUI;
    public bool CanRotateBuildingPart => m_CanRotateBuildingPart;
    public InputKey RotateActionKey => m_RotateActionKey;
    public bool CanSelectBuildingPart => m_CanSelectBuildingPart;
    public bool CanSelectBuildingPartEvenPlacement { get => m_CanSelectBuildingPartEvenPlacement; set => m_CanSelectBuildingPartEvenPlacement = value; }
    public InputKey ValidateActionKey => m_ValidateActionKey;
    public InputKey CancelActionKey => m_CancelActionKey;
    public bool UsePlacingModeShortcut { get => m_UsePlacingModeShortcut; set => m_UsePlacingModeShortcut = value; }
    public InputKey PlacingModeKey => m_PlacingModeKey;
    public bool ResetModeAfterPlacing => m_ResetModeAfterPlacing;
    public bool UseEditingModeShortcut { get => m_UseEditingModeShortcut; set => m_UseEditingModeShortcut = value; }
    public InputKey EditingModeKey => m_EditingModeKey;
    public bool ResetModeAfterEditing => m_ResetModeAfterEditing;
    public bool UseDestroyingModeShortcut { get => m_UseDestroyingModeShortcut; set => m_UseDestroyingModeShortcut = value; }
    public InputKey DestroyingModeKey => m_DestroyingModeKey;
    public bool ResetModeAfterDestroying => m_ResetModeAfterDestroying;
    public InputKey NextPartKey => m_NextPartKey;
    public InputKey PrevPartKey => m_PrevPartKey;
}
