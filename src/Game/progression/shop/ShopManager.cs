/*
 * Handles shop purchases from the check, through payment, to the effects of the grant. Init polls
 * for the item-state service and subscribes to its status event; callers then use CanPurchaseItem
 * and PurchaseItem. Paying and granting are separate steps: the purchase methods only take coins
 * and report OnItemPurchased to the service, while the rewards hang on the service's event, which
 * leads to HandleItemPurchased. A grant by advert or through OpenItem therefore takes the same
 * reward path as one paid with coins, provided the subscription exists.
 */
using _Game.Scripts.SceneWeight;
using System.Collections;
using System.Numerics;
using Engine;
using Keldra.Core;
using Keldra.Currencies;

/// <summary>
/// The purchase desk: checks whether an item can be bought, takes the coins, lets the item-state service grant it
/// and reacts to every grant (currency packs paid out with a panel and flying icons, parts unlocked, the capacity
/// applied, the success panel in the open shop).
/// </summary>
public sealed class ShopManager : AbstractSingleton<ShopManager>
{
    /// <summary>The success panel's template.</summary>
    public PanelSuccessPurchased? panelSuccessPurchased;
    /// <summary>The scene-capacity item.</summary>
    public ShopItemConfig? weightItemConfig;
    /// <summary>
    /// Set by InitializeCoroutine in the same step that subscribes to the event, so a non-null
    /// value means HandleItemPurchased is attached, and OnDestroy relies on that.
    /// </summary>
    IItemStatus? itemStatus;
    /// <summary>
    /// Non-null only while the search for the service is under way. Together with IsInitialized it
    /// makes a repeated Init harmless, where a second routine would subscribe twice and pay each
    /// reward twice.
    /// </summary>
    Routine? initializeCoroutine;

    public bool IsInitialized { get; private set; }

    public bool IsNotifyActive { get; private set; }

    public event Action? OnNotifyStatesChanged;

    public void Init()
    {
        if (IsInitialized || initializeCoroutine is not null) return;
        initializeCoroutine = StartRoutine(InitializeCoroutine());
    }

    /// <summary>
    /// Looks for the service once per step until the locator has it, so Init may run before the
    /// service is registered. The yield also follows a successful find, so IsInitialized turns true
    /// one step after the subscription.
    /// </summary>
    IEnumerator InitializeCoroutine()
    {
        EngineLog.LogError("Initialize Shop Manager", this);
        while (itemStatus is null)
        {
            if (ServiceLocator.Instance?.TryGet<IItemStatus>(out var found) == true)
            {
                itemStatus = found;
                itemStatus.OnItemStatusChanged += HandleItemPurchased;
            }
            yield return null;
        }
        IsInitialized = true;
        initializeCoroutine = null;
    }

    protected override void OnDestroy()
    {
        // The service's event holds a reference to this manager, so without this it would go on
        // calling a destroyed object.
        if (itemStatus is not null) itemStatus.OnItemStatusChanged -= HandleItemPurchased;
        base.OnDestroy();
    }

    // Before the routine has found the service, the locator's one answers.
    IItemStatus? Status => itemStatus ?? (ServiceLocator.Instance?.TryGet<IItemStatus>(out var found) == true ? found : null);

    /// <summary>
    /// The reason is meaningful only when the result is false: it is filled in before each test, so
    /// an early return already carries the right text. A missing service gives the same answer as
    /// an unknown id.
    /// </summary>
    public bool CanPurchaseItem(string itemId, out string reason)
    {
        reason = "Item config not found";
        var status = Status;
        if (status?.GetItemConfig(itemId) is not { } config) return false;
        switch (config.itemType)
        {
            case ItemType.AdRewardConsumable:
            case ItemType.AdRewardNonConsumable:
                return status.CanClaimAdReward(itemId, out reason);
            case ItemType.CurrencyBased:
                return CanPurchaseWithCurrency(itemId, out reason);
            default:
                reason = "Unknown type: " + config.itemType;
                MyDebug.LogError(string.Format("Unknown item type for item {0}: {1}", itemId, config.itemType), this);
                return false;
        }
    }

    /// <summary>
    /// Relies on CanPurchaseItem having found the service. The tests run in order: config, level
    /// limit, ownership, money. An item with levels is stopped by CanUpgradeItem and not by being
    /// Purchased, since it stays buyable until its levels run out.
    /// </summary>
    bool CanPurchaseWithCurrency(string itemId, out string reason)
    {
        var status = Status!;
        var config = status.GetItemConfig(itemId);
        EngineLog.LogError("Can purchase " + itemId + " " + (config is not null), this);
        reason = "Item config not found";
        if (config is null) return false;
        bool canUpgrade = status.CanUpgradeItem(itemId);
        EngineLog.LogError("Check " + config.hasLevelProgression + " " + canUpgrade, this);
        reason = "Can not upgrade item";
        if (config.hasLevelProgression && !canUpgrade) return false;
        var state = status.GetStatus(itemId);
        EngineLog.LogError("Check " + config.itemType + " " + state, this);
        reason = "Already purchased";
        if (!config.hasLevelProgression && state == ItemState.Purchased) return false;
        var wallet = Wallet.GetWallet(Wallet.CurrencyType.coins, null);
        EngineLog.LogError("Check " + config.basePrice + " " + wallet.amount, this);
        reason = "Not enough money";
        // An exact match is enough: with a cost of 300, a wallet of 300 passes and one of 299
        // fails.
        return wallet.amount >= (canUpgrade ? status.GetUpgradeCost(itemId) : config.basePrice);
    }

    /// <summary>Buys the item; <paramref name="callback"/> runs once its state reads Purchased.</summary>
    public void PurchaseItem(string itemId, Action? callback)
    {
        // The rules of CanPurchaseItem are not tested again here, so a caller that wants level and
        // ownership limits respected asks it first. An unknown id returns without running the
        // callback.
        var status = Status;
        if (status?.GetItemConfig(itemId) is not { } config)
        {
            EngineLog.LogError("Item config not found for ID: " + itemId, this);
            return;
        }
        EngineLog.LogError("Purchase " + config.itemType + " " + IsInitialized, this);
        // Begun before the payment, and it polls the item's state instead of listening to the
        // event, so it also works before Init has finished.
        var waiting = Coroutines.StartCoroutine(WaitForPurchase(config, callback));
        switch (config.itemType)
        {
            case ItemType.AdRewardConsumable:
            case ItemType.AdRewardNonConsumable:
                PurchaseWithAd(itemId);
                break;
            case ItemType.CurrencyBased:
                PurchaseWithCurrency(itemId);
                break;
            default:
                // Nothing will be granted on this branch, so the wait is ended. The copy is needed
                // because StopCoroutine takes its handle by reference.
                Routine? handle = waiting;
                Coroutines.StopCoroutine(ref handle);
                EngineLog.LogErrorFormat("Unknown item type for item {0}: {1}", itemId, config.itemType);
                break;
        }
    }

    // The advert has already paid out: the caller shows it first.
    void PurchaseWithAd(string itemId) => Status?.OnItemPurchased(itemId);

    /// <summary>
    /// PurchaseItem has already checked the service and the config. An item with levels that can
    /// still rise costs its upgrade price, any other its base price: base 100 and upgrade 300 takes
    /// 300. The grant is reported only when Spend accepts.
    /// </summary>
    void PurchaseWithCurrency(string itemId)
    {
        var status = Status!;
        var config = status.GetItemConfig(itemId)!;
        int price = config.hasLevelProgression && status.CanUpgradeItem(itemId) ? status.GetUpgradeCost(itemId) : config.basePrice;
        // Coins always pay; the config's currency is only what a pack grants.
        if (Wallet.GetWallet(Wallet.CurrencyType.coins, null).Spend(price)) status.OnItemPurchased(itemId);
        else MyDebug.LogError("Not enough money to purchase item", this);
    }

    /// <summary>
    /// Asks Status afresh at every step; a missing service compares as not Purchased and so keeps
    /// the wait going.
    /// </summary>
    IEnumerator WaitForPurchase(ShopItemConfig config, Action? callback)
    {
        // Waits for ever after a refused payment, until the item is granted some other way.
        while (Status?.GetStatus(config.id) != ItemState.Purchased) yield return null;
        callback?.Invoke();
    }

    /// <summary>Grants the item without payment.</summary>
    public void OpenItem(string id) => Status?.OnItemPurchased(id);

    /// <summary>
    /// Without a service the answer is level 1.
    /// </summary>
    public int GetItemLevel(string itemId) => Status?.GetItemLevel(itemId) ?? 1;

    /// <summary>
    /// Listeners are told on every call, even when the flag keeps its value. Zero or less switches
    /// it off.
    /// </summary>
    public void NotifyStatesChanged(int activeNotifies)
    {
        IsNotifyActive = activeNotifies > 0;
        OnNotifyStatesChanged?.Invoke();
    }

    /// <summary>The coin price as text for a coin item, else empty.</summary>
    public static string GetPriceText(ShopItemConfig config)
    {
        // The instance is only tested for existence; the text comes from the config alone. It is
        // the base price whatever the item's level, written without group separators, so 1500
        // reads "1500".
        if (Instance == null)
        {
            MyDebug.LogError("No shopManager");
            return "";
        }
        return config.itemType == ItemType.CurrencyBased ? config.basePrice.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    /// <summary>
    /// Runs for every status change the service reports, and only Purchased goes further. A missing
    /// parts manager, capacity manager or panel template skips its own effect and leaves the others
    /// running.
    /// </summary>
    void HandleItemPurchased(string itemId, ItemState newState)
    {
        if (newState != ItemState.Purchased || Status?.GetItemConfig(itemId) is not { } config) return;
        if (config.isCurrency) GrantCurrencyReward(itemId, config);
        var parts = BuildingPartsManager.Instance;
        if (parts != null)
            foreach (var part in config.buildingPartPrefabs)
                if (part != null) parts!.OpenNewPart(part, true);
        // Only the item set as weightItemConfig raises the capacity, and only if it has levels;
        // the match is by id.
        if (weightItemConfig != null && weightItemConfig.id == itemId && weightItemConfig.hasLevelProgression)
            SceneWeightManager.Instance?.UpgradeCapacity();
        ShowSuccessView(config);
    }

    /// <summary>
    /// The amount is in the wallet at once and only the display waits. FlyCurrency must follow in
    /// either branch, because it switches the display updates back on: the panel calls it with a
    /// start position, and without a panel it is called directly.
    /// </summary>
    void GrantCurrencyReward(string itemId, ShopItemConfig itemConfig)
    {
        var wallet = Wallet.GetWallet(itemConfig.currencyType, null);
        int amount = itemConfig.currencyAmount;
        // The counter keeps its old figure until the icons fly to it.
        wallet.SetViewUpdateStatus(false);
        wallet.Add(amount);
        var panel = SpawnPanel();
        var currency = itemConfig.currencyType;
        if (panel != null) panel.Set(itemConfig, null, position => FlyCurrency(currency, position));
        else FlyCurrency(currency, Vector3.Zero);
        EngineLog.LogErrorFormat("Added {0} {1} to wallet", amount, currency);
    }

    /// <summary>
    /// Shows nothing while the shop is closed or missing, so a grant made elsewhere doesn't open
    /// this panel.
    /// </summary>
    void ShowSuccessView(ShopItemConfig itemConfig)
    {
        var shop = UIManager.Instance?.GetView<ShopMenu>();
        if (shop == null || !shop!.gameObject.activeSelf) return;
        SpawnPanel()?.Set(itemConfig, null, null);
    }

    /// <summary>
    /// Null when no template is set, which callers must allow for. The panel goes under the UI's
    /// root, or under the UI manager itself when it has no root, or has no parent when there is no
    /// UI manager.
    /// </summary>
    PanelSuccessPurchased? SpawnPanel()
    {
        if (panelSuccessPurchased == null) return null;
        var ui = UIManager.Instance;
        var root = ui == null ? null : ui!.root ?? ui.transform;
        return root != null ? Instantiate(panelSuccessPurchased!, root!) : Instantiate(panelSuccessPurchased!);
    }

    public void FlyCurrency(Wallet.CurrencyType currency, Vector3 startFlyPoint)
    {
        // Done before the manager is looked up, so the counter catches up even when no icons can
        // fly. Only crystals and coins have icons; other currencies just refresh.
        Wallet.GetWallet(currency, null).SetViewUpdateStatus(true);
        var fly = FlyCoinsManager.Instance;
        if (fly == null) return;
        if (currency == Wallet.CurrencyType.crystals) fly!.FlyCrystals(startFlyPoint, 10, null);
        else if (currency == Wallet.CurrencyType.coins) fly!.FlyCoin(startFlyPoint, 10, null);
    }
}
