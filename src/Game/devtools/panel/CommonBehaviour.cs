using Engine;

namespace Tespa.DevPanel;

/// <summary>The built-in page "Common": clearing the preferences and the game's time scale.</summary>
public class CommonBehaviour : DevMenuBehaviour
{
    public override void SetWidgets()
    {
        DevMenu.BeginGroup("Common");
        ButtonWidget.Create(DevMenu, null, "Clear All PlayerPrefs", () =>
        {
            Prefs.DeleteAll();
            Prefs.Save();
        });
        var utils = GroupWidget.Create(DevMenu, "Utils", true);
        SliderWidget.Create(DevMenu, "Time Scale:", 0f, 10f, Time.timeScale, v => Time.timeScale = v, utils);
        DevMenu.EndGroup();
    }
}
