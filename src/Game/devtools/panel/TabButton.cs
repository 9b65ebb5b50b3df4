using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>A tab's button; its marker shows while its tab is selected.</summary>
public class TabButton : Button
{
    public GameObject? selectedObject;

    public void SetButtonSelection(bool selected) => selectedObject?.SetActive(selected);
}
