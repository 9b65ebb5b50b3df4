using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>On a dropdown's list: when the list shows with a canvas, it sorts above the panel; then the handler goes.</summary>
public class DropdownTemplateHandler : Behaviour
{
    protected override void OnEnable()
    {
        if (GetComponent<Canvas>() is not { } canvas) return;
        canvas.overrideSorting = true;
        canvas.sortingOrder = DevMenuSettings.Instance.SortingOrder + 1;
        Destroy(this);
    }
}
