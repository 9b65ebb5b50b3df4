using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>A dropdown whose open list and blocker sort above the developer panel.</summary>
public class CustomDropdown : Dropdown
{
    protected override void Awake()
    {
        base.Awake();
        listSortingOrder = DevMenuSettings.Instance.SortingOrder + 1;
    }

    protected override GameObject CreateBlocker(Canvas rootCanvas)
    {
        var blocker = base.CreateBlocker(rootCanvas);
        if (blocker.GetComponent<Canvas>() is { } canvas) canvas.sortingOrder = DevMenuSettings.Instance.SortingOrder + 1;
        return blocker;
    }
}
