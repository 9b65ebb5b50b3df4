/*
 * Shows the capacity now, the next level's and the price, and sells the upgrade. Initialize wires
 * the buttons and listens for scene weight changes, so the texts follow them; Show also refreshes.
 * Buy checks with the shop first, then either purchases and closes or leaves a refusal text and
 * stays open.
 */
using _Game.Scripts.SceneWeight;
using Engine;
using Engine.UI;
using Keldra.Core;
using Utility.EventBusSystem.EventBus;
using Utility.EventBusSystem.Subscription;

/// <summary>
/// The capacity upgrade window: the scene's capacity now and at the next level, and the price; buying goes through
/// the purchase desk.
/// </summary>
public sealed class NotEnoughRoom : Menu
{
    public const string ViewId = "ExtentionRoom";
    public const string NotEnoughCoinsKey = "ui/not_enough_coins";

    public Text? currentCapacityText;
    public Text? nextCapacityText;
    public Text? priceText;
    public Text? statusText;
    public Button? buyButton;
    public Button? closeButton;
    readonly Subscriptions subscriptions = new();

    public NotEnoughRoom() => viewID = ViewId;

    public override void Initialize()
    {
        buyButton?.onClick.AddListener(Buy);
        closeButton?.onClick.AddListener(Close);
        // The subscription is kept so that OnDestroy can end it; otherwise the bus would still
        // hold a callback into a destroyed window.
        subscriptions.Add(EventBus.Subscribe<OnSceneWeightChanged>(_ => Refresh()));
    }

    public override void Show()
    {
        base.Show();
        // Clears a refusal left from an earlier visit.
        if (statusText != null) statusText!.text = "";
        Refresh();
    }

    public void Refresh()
    {
        var manager = FindFirstObjectByType<SceneWeightManager>();
        // Without a manager the texts keep what they showed before.
        if (manager == null) return;
        var controller = manager!.SceneWeightController;
        if (currentCapacityText != null) currentCapacityText!.text = Line("ui/capacity_now", "Capacity now: {[VALUE]}", controller.GetCurrentWeight());
        if (nextCapacityText != null) nextCapacityText!.text = Line("ui/capacity_next", "Next level: {[VALUE]}", controller.GetNextLevelWeight());
        if (priceText != null) priceText!.text = Line("ui/capacity_price", "Price: {[VALUE]} coins", controller.GetCurrentLevelPrice());
    }

    /// <summary>
    /// The number appears only where the translated text holds the placeholder: "Next level:
    /// {[VALUE]}" with 40 gives "Next level: 40".
    /// </summary>
    static string Line(string key, string fallback, int value)
        => LocalizationManager.GetTranslation(key, fallback).Replace("{[VALUE]}", value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Buys the next capacity and closes; a refusal says so and changes nothing.</summary>
    public void Buy()
    {
        var shop = ShopManager.Instance;
        var item = FindFirstObjectByType<SceneWeightManager>()?.weightItemConfig;
        // A missing item, a missing shop and the shop's own refusal all take this branch.
        if (item is null || shop == null || !shop!.CanPurchaseItem(item.id, out _))
        {
            if (statusText != null) statusText!.text = LocalizationManager.GetTranslation(NotEnoughCoinsKey, "Not enough coins");
            return;
        }
        shop.PurchaseItem(item.id, null);
        Close();
    }

    public void Close()
    {
        var ui = UIManager.Instance;
        // Goes through the UI manager when there is one, else the window hides itself.
        if (ui != null) ui!.Hide(this);
        else Hide();
    }

    protected override void OnDestroy() => subscriptions.UnsubscribeAll();
}
