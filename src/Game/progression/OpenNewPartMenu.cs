/*
 * Holds the common part of the unlock windows. SetBuildingPart stores the part and its item and
 * fills the view; Unlock, left for subclasses to call, reads those stored fields, grants the part
 * and closes. Subclasses also supply the text that says how the part unlocks.
 */
using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>The unlock view of a locked part: the part, its item and how it is unlocked.</summary>
public abstract class OpenNewPartMenu : Menu
{
    public Image? icon;
    public Text? lblName;
    public Text? lblDescription;
    /// <summary>Says how the part unlocks, and what came of an attempt.</summary>
    public Text? lblHow;
    public Button? closeButton;

    protected BuildingPart? buildingPart;
    protected ShopItemConfig? shopItemConfig;
    protected string analyticsBuyKey = "";

    public BuildingPart? Part => buildingPart;
    public ShopItemConfig? ItemConfig => shopItemConfig;

    protected abstract string HowKey { get; }
    protected abstract string HowFallback { get; }

    public override void Initialize() => closeButton?.onClick.AddListener(Close);

    public virtual void SetBuildingPart(BuildingPart buildingPart, ShopItemConfig? shopItemConfig, string analyticsBuyKey)
    {
        this.buildingPart = buildingPart;
        this.shopItemConfig = shopItemConfig;
        this.analyticsBuyKey = analyticsBuyKey ?? "";
        var settings = buildingPart.m_GeneralSettings;
        if (lblName != null) lblName!.text = LocalizationManager.GetTranslation(settings.m_locKeyPartName, settings.m_Name);
        if (lblDescription != null) lblDescription!.text = LocalizationManager.GetTranslation(settings.m_locKeySmallDesc, "");
        if (icon != null)
        {
            var button = BuildingMenu.Instance?.GetBuildingPartButton(buildingPart);
            // The icon is borrowed from the part's button in the building menu; with no button the
            // sprite is cleared, so an earlier part's icon doesn't remain.
            icon!.sprite = button != null ? button!.IconSprite : null;
        }
        // Also replaces the result text of an earlier attempt.
        SetHow(LocalizationManager.GetTranslation(HowKey, HowFallback));
    }

    protected void SetHow(string text)
    {
        if (lblHow != null) lblHow!.text = text;
    }

    /// <summary>Grants the part through its shop item when it has one, else directly.</summary>
    protected void Unlock()
    {
        // Before SetBuildingPart has run there is nothing to grant, and the window stays open.
        if (buildingPart == null) return;
        // The shop route needs both an item and a live shop; with an item but no shop the part is
        // opened directly.
        if (shopItemConfig is not null && ShopManager.Instance is { } shop) shop.OpenItem(shopItemConfig.id);
        else BuildingPartsManager.Instance?.OpenNewPart(buildingPart!, true);
        Close();
    }

    public void Close()
    {
        var ui = UIManager.Instance;
        if (ui != null) ui!.Hide(this);
        else Hide();
    }
}
