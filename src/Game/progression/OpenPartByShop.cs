using Engine.UI;

/// <summary>Sells a part for coins through the purchase desk.</summary>
public sealed class OpenPartByShop : OpenNewPartMenu
{
    public const string NotEnoughCoinsKey = "ui/not_enough_coins";

    public Button? buyButton;

    protected override string HowKey => "ui/unlock_by_shop";
    protected override string HowFallback => "Buy it in the shop";

    public override void Initialize()
    {
        base.Initialize();
        buyButton?.onClick.AddListener(Buy);
    }

    /// <summary>Buys the part's item and closes; a refusal says so and changes nothing.</summary>
    public void Buy()
    {
        var shop = ShopManager.Instance;
        if (shopItemConfig is null || shop == null || !shop!.CanPurchaseItem(shopItemConfig.id, out _))
        {
            SetHow(LocalizationManager.GetTranslation(NotEnoughCoinsKey, "Not enough coins"));
            return;
        }
        shop.PurchaseItem(shopItemConfig.id, null);
        Close();
    }
}
