/*
 * Follows two signals of the building menu, found once in Start: a mode change sets the image's
 * colour and visibility, a panel change sets visibility alone. Both write the same enabled flag,
 * so the later signal wins.
 */
using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>Tints the build button by the building menu's mode and hides it in play mode.</summary>
public class BuildButtonHandler : Behaviour
{
    public Image? image;
    public Color AssistanceColor = new(0.45f, 0.8f, 1f, 1f);
    public Color BuildingPartColor = new(1f, 0.8f, 0.35f, 1f);
    BuildingMenu? menu;

    protected override void Start()
    {
        image ??= GetComponent<Image>();
        menu = FindFirstObjectByType<BuildingMenu>(true);
        if (menu == null) return;
        menu!.onModeChanged.AddListener(OnModeChanged);
        menu.OnBuildingPanelChanged += Disable;
    }

    protected override void OnDestroy()
    {
        // With no menu found in Start nothing was attached, and during shutdown the menu is left
        // alone.
        if (AbstractSingleton<BuildingMenu>.quiting || menu == null) return;
        menu!.onModeChanged.RemoveListener(OnModeChanged);
        menu.OnBuildingPanelChanged -= Disable;
    }

    public void OnModeChanged(BuildingMenu.Mode mode)
    {
        if (image == null) return;
        // A mode not listed here leaves colour and visibility as they were.
        switch (mode)
        {
            case BuildingMenu.Mode.EditSelect or BuildingMenu.Mode.EditPlace or BuildingMenu.Mode.Place or BuildingMenu.Mode.Destroy:
                image!.enabled = true;
                image.color = BuildingPartColor;
                break;
            case BuildingMenu.Mode.Assistants:
                image!.enabled = true;
                image.color = AssistanceColor;
                break;
            case BuildingMenu.Mode.Playmode:
                image!.enabled = false;
                break;
        }
    }

    public void Disable(bool state)
    {
        // The colour is untouched, so a reshown button keeps the tint of the last mode that set
        // one.
        if (image != null) image!.enabled = state;
    }
}
