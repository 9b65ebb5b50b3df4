using Engine;
using Keldra.Core;
using Utility;

/// <summary>
/// The settings drop-down, in its least form: it holds the stuck button, opens the save pop-up and the load menu,
/// and closes what it opened when it closes.
/// </summary>
public class DropDownMenu : View
{
    public SavePanel? savePanel;
    public LoadMenu? loadMenu;

    public void HideDropDownMenu()
    {
        Hide();
        CloseAllPanels();
    }

    /// <summary>The save pop-up with a fresh promise; whatever it answers, it is hidden afterwards.</summary>
    public async void OpenSaveMenu()
    {
        var panel = savePanel != null ? savePanel : UIManager.Instance?.GetView<SavePanel>();
        if (panel == null) return;
        // One of the two at a time: the load menu gives way to the pop-up.
        if (loadMenu != null && loadMenu!.gameObject.activeSelf) loadMenu.Close();
        if (panel!.gameObject.activeSelf) return;
        var promise = new Promise<bool>();
        panel.ShowPopUpMenu(promise);
        try { await promise.Task; }
        catch (Exception e) { EngineLog.LogException(e); }
        if (panel != null && panel.gameObject.activeSelf) panel.Hide();
    }

    public void OpenLoadMenu()
    {
        var menu = loadMenu != null ? loadMenu : UIManager.Instance?.GetView<LoadMenu>();
        if (savePanel != null) savePanel!.Close();
        menu?.OpenByButton();
    }

    void CloseAllPanels()
    {
        if (savePanel != null) savePanel!.Close();
        if (loadMenu != null && loadMenu!.gameObject.activeSelf) loadMenu.Close();
    }
}
