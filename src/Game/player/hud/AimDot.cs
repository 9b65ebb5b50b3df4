using Engine;
using Keldra.Core;

/// <summary>
/// The aim mark of a desktop (a touch screen has none): the interactable finder sweeps from the screen's centre,
/// so a dot marks it while the mouse looks around (the cursor locked). It goes while the cursor is free (LeftAlt
/// held) and while a menu or a building panel covers the view. It lives on the HUD canvas, which save thumbnails
/// never show.
/// </summary>
// After the first-person rig, which locks and frees the cursor in its own late update.
[ExecutionOrder(100)]
public class AimDot : Behaviour
{
    public GameObject? dot;
    public BuildingMenu? buildingMenu;
    public UIManager? uiManager;

    protected override void Start()
    {
        if (buildingMenu == null) buildingMenu = FindFirstObjectByType<BuildingMenu>();
        if (uiManager == null) uiManager = FindFirstObjectByType<UIManager>();
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    public bool Shown =>
        !Application.isMobilePlatform
        && Input.cursorLocked
        && !(buildingMenu != null && buildingMenu.IsPanelOpened)
        && !(uiManager != null && uiManager.IsShowingSomething);

    void Refresh()
    {
        if (dot == null) return;
        bool shown = Shown;
        if (dot.activeSelf != shown) dot.SetActive(shown);
    }
}
