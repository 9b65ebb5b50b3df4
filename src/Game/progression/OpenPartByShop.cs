using Engine.UI;

/// <summary>Sells a part for coins; coins are not sold yet, so buying says so and grants nothing.</summary>
public sealed class OpenPartByShop : OpenNewPartMenu
{
    public const string NotAvailableKey = "ui/purchase_not_available";

    public Button? buyButton;

    protected override string HowKey => "ui/unlock_by_shop";
    protected override string HowFallback => "Buy it in the shop";

    public override void Initialize()
    {
        base.Initialize();
        buyButton?.onClick.AddListener(Buy);
    }

    public void Buy() => SetHow(LocalizationManager.GetTranslation(NotAvailableKey, "Purchases are not available yet"));
}
