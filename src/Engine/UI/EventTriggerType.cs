/*
 * Numbers the pointer events that EventTrigger matches its entries against.
 */
namespace Engine.UI;

public enum EventTriggerType
{
    PointerEnter = 0, PointerExit = 1, PointerDown = 2, PointerUp = 3, PointerClick = 4,
    Drag = 5, Scroll = 7, BeginDrag = 13, EndDrag = 14, InitializePotentialDrag = 12,
}
