using Engine;
using Trellmark.Features.Runtime.Extensions;

namespace Trellmark.Features.Runtime.Buildings.Placer.InputHandler;

/// <summary>Keyboard and mouse: the mode keys, the buttons, and the wheel stepping through the catalogue.</summary>
public class StandaloneInputHandler : ShortcutInputHandler
{
    protected override bool GetKeyDown(InputKey key) => key.GetDown();

    protected override bool NextPartRequested() => Input.GetAxis("Mouse ScrollWheel") > 0f;

    protected override bool PreviousPartRequested() => Input.GetAxis("Mouse ScrollWheel") < 0f;

    // A locked cursor sits at the centre, over no widget, whatever the UI reports there.
    protected override bool Blocked() => m_InputSettings.m_BlockWhenCursorOverUI && !Input.cursorLocked && UIExtension.IsPointerOverUIElement();
}
