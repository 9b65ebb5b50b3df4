using Engine.Animation;
using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>
/// Shown in fast-build mode when the aimed part is still locked: the part, its name and description, and an
/// unlock control. The part is granted only for an earned advert reward or a completed purchase, never for a
/// bare tap, so the pop-up is no free way round the unlocks.
/// </summary>
public sealed class MissingObjectPopup : Behaviour
{
    public const string NotAvailableKey = "ui/purchase_not_available";

    public Animator? anim;
    public Image? icon;
    public Text? lblName;
    public Text? lblDescription;
    public CanvasGroup? canvasGroup;
    /// <summary>The unlock control: a rewarded advert whose reward runs <see cref="Buy"/>.</summary>
    public AdButton? unlockButton;
    public Button? closeButton;
    public Text? lblStatus;
    public BuildingPart? part;

    public event Action? OnBuy;
    public event Action? OnClose;

    bool bound;

    protected override void Awake() => Bind();

    void Bind()
    {
        if (bound) return;
        bound = true;
        unlockButton?.onClick.AddListener(Buy);
        closeButton?.onClick.AddListener(Close);
    }

    public void Show(BuildingPart part)
    {
        Bind();
        this.part = part;
        var button = BuildingMenu.Instance?.GetBuildingPartButton(part);
        if (icon != null) icon!.sprite = button != null ? button!.IconSprite : null;
        var settings = part.m_GeneralSettings;
        if (lblName != null) lblName!.text = LocalizationManager.GetTranslation(settings.m_locKeyPartName, "");
        if (lblDescription != null) lblDescription!.text = LocalizationManager.GetTranslation(settings.m_locKeySmallDesc, "");
        if (lblStatus != null) lblStatus!.text = "";
        if (unlockButton != null) unlockButton!.placement = "rew_locked_object_panel/" + BuildingPartsManager.AnalyticsName(part);
        gameObject.SetActive(true);
        if (canvasGroup != null) canvasGroup!.alpha = anim != null ? 0f : 1f;
        anim?.Play("PopupAppear", 0, 0f);
    }

    /// <summary>Grants the shown part; bound only to a reward or a purchase.</summary>
    public void Buy()
    {
        if (part == null) return;
        ShopItemConfig? config = null;
        IItemStatus? status = null;
        bool hasService = ServiceLocator.Instance?.TryGet<IItemStatus>(out status) == true;
        if (hasService && !status!.TryGetItemConfigByBuildingPart(part, out config))
            EngineLog.LogError("No item config for " + part!.m_GeneralSettings.m_Name, this);
        if (config is not null && ShopManager.Instance is { } shop) shop.OpenItem(config.id);
        else BuildingPartsManager.Instance?.OpenNewPart(part!, true);
        gameObject.SetActive(false);
        OnBuy?.Invoke();
    }

    public void Close()
    {
        gameObject.SetActive(false);
        OnClose?.Invoke();
    }
}
