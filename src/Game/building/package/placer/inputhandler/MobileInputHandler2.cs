/*
 * Supplies the inherited shortcut logic with presses of virtual buttons, so mode handling stays in
 * the base class and only the input source is defined here.
 */
using CrossPlatformInput;
using Trellmark.Features.Runtime.Extensions;

namespace Trellmark.Features.Runtime.Buildings.Placer.InputHandler;

/// <summary>The game's virtual buttons, each named "Key" and the binding's name, drive the shortcuts.</summary>
public class MobileInputHandler2 : ShortcutInputHandler
{
    /// <summary>
    /// Indexed by mouse button number, so the order must stay 0, 1, 2.
    /// </summary>
    static readonly string[] MouseButtonNames = ["KeyMouse0", "KeyMouse1", "KeyMouse2"];

    protected override bool GetKeyDown(InputKey key)
    {
        if (!key.IsMouseButton) return InputManager.GetButtonDown(key.Key);
        // The length test comes first, so a binding to mouse button 3 reads as not pressed instead
        // of indexing past the end.
        return key.MouseButton < MouseButtonNames.Length && InputManager.GetButtonDown(MouseButtonNames[key.MouseButton]);
    }

    protected override bool NextPartRequested() => GetKeyDown(m_InputSettings.m_NextPartKey);

    protected override bool PreviousPartRequested() => GetKeyDown(m_InputSettings.m_PrevPartKey);

    protected override bool Blocked() => m_InputSettings.m_BlockWhenCursorOverUI && UIExtension.IsPointerOverUIElement();
}
