/*
 * Runs two coroutines in turn: Initialization waits for the item status service and the permission
 * to show offers, then Rotation checks each frame whether a new offer is due. CreateNewOffer takes
 * the next candidate from a shuffled queue, which Fill builds from locked parts with advert-reward
 * items, and shows or hides the button. BuyOffer reports the purchase and opens the part, while
 * OnItemStatusChanged moves the queue on. Focus changes and Disable do not change the offer
 * themselves but set timeToNewOffer for Rotation to pick up.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>
/// The offer button beside the fast-access bar: a locked part the player can unlock by a rewarded advert. It takes
/// the last slot's place while shown and turns to another candidate every few minutes of real time.
/// </summary>
public sealed class FastAccessOffer : Behaviour
{
    public FastAccessPanel? fastAccessPanel;
    public GameObject? offerButton;
    public Image? offerImage;
    public AdButton? adButton;
    public float rotationTime = 300f;
    public float backgroundTime = 180f;
    bool initialized;
    BuildingPart? currentOffer;
    ShopItemConfig? currentItem;
    IItemStatus? itemStatus;
    List<ShopItemConfig>? allItems;
    readonly Dictionary<ShopItemConfig, BuildingPart> partsMap = new();
    Routine? rotationLogic;
    float lastRotationTime;
    float goBackgroundTime;
    /// <summary>
    /// Set while BuyOffer's purchase is pending, so that the status change hides the offer and
    /// leaves the last slot to the new part.
    /// </summary>
    bool awaitingPurchase;
    bool timeToNewOffer;
    public bool rotateWithActiveCard = true;
    bool disabled;

    /// <summary>Seeds the shuffle of the candidates; the engine's random source when none.</summary>
    public Random? random;

    public BuildingPart? CurrentOffer => currentOffer;
    public bool Initialized => initialized;

    protected override void Start()
    {
        if (adButton != null) adButton!.onClick.AddListener(BuyOffer);
        Coroutines.StartCoroutine(Initialization());
    }

    protected override void OnDestroy()
    {
        if (itemStatus is not null) itemStatus.OnItemStatusChanged -= OnItemStatusChanged;
    }

    /// <summary>
    /// Polls once a frame until the status service is found, then asks for permission about every
    /// half second of real time. A missing permissions manager counts as consent.
    /// </summary>
    IEnumerator Initialization()
    {
        while (itemStatus is null)
        {
            if (ServiceLocator.Instance?.TryGet<IItemStatus>(out var found) == true)
            {
                itemStatus = found;
                itemStatus.OnItemStatusChanged += OnItemStatusChanged;
                break;
            }
            yield return null;
        }
        while (!(PermisionsManager.Instance?.IsActionAllowed("ShowFastAccessOffer") ?? true))
        {
            SetOfferState(false);
            float until = Time.realtimeSinceStartup + 0.5f;
            while (Time.realtimeSinceStartup < until) yield return null;
        }
        initialized = true;
        // Clearing the queue makes SelectOffer fill it again with the parts locked at this moment.
        allItems = null;
        CreateNewOffer();
        rotationLogic = Coroutines.StartCoroutine(Rotation());
    }

    IEnumerator Rotation()
    {
        while (true)
        {
            if (disabled)
            {
                offerButton?.SetActive(false);
            }
            else
            {
                bool visible = offerButton != null && offerButton!.activeSelf;
                bool inventory = BuildingMenu.Instance?.CurrentMode == BuildingMenu.Mode.Inventory;
                // The timer alone is not enough: while rotateWithActiveCard is set, the offer must
                // also be visible or the catalogue open. An overdue change waits until one of
                // these holds.
                if (Time.realtimeSinceStartup - lastRotationTime > rotationTime && (visible || !rotateWithActiveCard || inventory)) CreateNewOffer();
                if (timeToNewOffer)
                {
                    timeToNewOffer = false;
                    CreateNewOffer();
                }
            }
            yield return null;
        }
    }

    /// <summary>
    /// Collects the locked parts whose item is an advert reward. An item maps to one part, so a
    /// second part with the same item is logged and skipped.
    /// </summary>
    void Fill()
    {
        allItems = new List<ShopItemConfig>();
        partsMap.Clear();
        var menu = BuildingMenu.Instance;
        if (menu == null || itemStatus is null) return;
        foreach (var part in menu!.GetListOfUnAvailableObjects())
        {
            if (!itemStatus.TryGetItemConfigByBuildingPart(part, out var config) || config is null) continue;
            if (partsMap.ContainsKey(config))
            {
                EngineLog.LogError("Item already added " + config + " " + part, this);
                continue;
            }
            if (config.itemType is not (ItemType.AdRewardConsumable or ItemType.AdRewardNonConsumable)) continue;
            allItems.Add(config);
            partsMap[config] = part;
        }
        // Shuffles in place by swapping each position with one from itself to the end; four
        // candidates need three swaps.
        for (int i = 0; i < allItems.Count - 1; i++)
        {
            int j = random?.Next(i, allItems.Count) ?? RandomSource.Range(i, allItems.Count);
            (allItems[i], allItems[j]) = (allItems[j], allItems[i]);
        }
    }

    BuildingPart? SelectOffer()
    {
        if (allItems is null) Fill();
        var items = allItems!;
        // Moves the last offer to the back before choosing: A, B, C becomes B, C, A and B is
        // offered. If B is already purchased it is dropped next, and C is offered instead.
        if (items.Count > 1)
        {
            var first = items[0];
            items.RemoveAt(0);
            items.Add(first);
        }
        if (itemStatus is not null) items.RemoveAll(c => itemStatus.GetStatus(c.id) == ItemState.Purchased);
        return items.Count > 0 ? partsMap[items[0]] : null;
    }

    /// <summary>
    /// Restarts the rotation timer even when no candidate is left; the offer is then hidden and the
    /// last slot comes back.
    /// </summary>
    void CreateNewOffer()
    {
        lastRotationTime = Time.realtimeSinceStartup;
        currentOffer = SelectOffer();
        currentItem = null;
        if (currentOffer != null)
        {
            if (adButton != null) adButton!.placement = "rew_locked_object_panel/" + BuildingPartsManager.AnalyticsName(currentOffer!);
            itemStatus?.TryGetItemConfigByBuildingPart(currentOffer, out currentItem);
            var button = BuildingMenu.Instance?.GetBuildingPartButton(currentOffer);
            if (offerImage != null) offerImage!.sprite = button != null ? button!.IconSprite : null;
        }
        SetOfferState(currentOffer != null);
    }

    /// <summary>
    /// NumCards counts hidden slots too, so with five slots an offer leaves four visible and hiding
    /// it restores all five.
    /// </summary>
    void SetOfferState(bool show)
    {
        var panel = fastAccessPanel;
        if (panel != null) panel!.SetCardsNum(show ? panel.NumCards - 1 : panel.NumCards);
        offerButton?.SetActive(show);
        // With rotateWithActiveCard off, hiding the offer also ends the rotation loop.
        if (!show && !rotateWithActiveCard && rotationLogic is not null)
        {
            Coroutines.StopCoroutine(ref rotationLogic);
        }
    }

    /// <summary>The advert's reward: the offered part is unlocked and shown in the last slot.</summary>
    public void BuyOffer()
    {
        var panel = fastAccessPanel;
        // The last slot must be visible again, since the unlocked part is placed there below.
        if (panel != null) panel!.SetCardsNum(panel.NumCards);
        if (currentOffer == null || currentItem is null || itemStatus is null) return;
        // Raised before the purchase is reported, so a status change arriving during that call
        // already sees it.
        awaitingPurchase = true;
        // Held locally because OnItemStatusChanged may replace currentOffer before the part is
        // opened.
        var part = currentOffer!;
        itemStatus.OnItemPurchased(currentItem.id);
        BuildingMenu.Instance?.OpenNewPart(part);
        panel?.SetCardPart(panel.NumCards - 1, part);
    }

    /// <summary>
    /// Reacts just to the purchase of the item on offer. The next candidate is chosen first and
    /// then hidden if the purchase came from BuyOffer.
    /// </summary>
    void OnItemStatusChanged(string itemId, ItemState state)
    {
        if (currentItem is null || itemId != currentItem.id || state != ItemState.Purchased) return;
        CreateNewOffer();
        if (awaitingPurchase) SetOfferState(false);
        awaitingPurchase = false;
    }

    /// <summary>
    /// True marks the time of leaving, false measures the absence: 200 seconds away exceeds the
    /// default 180 and requests a new offer, 100 does not. Focus and pause events both end up here.
    /// </summary>
    public void BackgroundState(bool state)
    {
        if (state)
        {
            goBackgroundTime = Time.realtimeSinceStartup;
            return;
        }
        if (Time.realtimeSinceStartup - goBackgroundTime > backgroundTime) timeToNewOffer = true;
    }

    protected override void OnApplicationFocus(bool focused) => BackgroundState(!focused);

    protected override void OnApplicationPause(bool paused) => BackgroundState(paused);

    public bool IsOfferState() => true;

    /// <summary>
    /// Rotation hides the button on its next pass while this is set. A new offer is requested just
    /// on the change from disabled to enabled, so repeated calls with false do nothing.
    /// </summary>
    public void Disable(bool state)
    {
        if (disabled && !state) timeToNewOffer = true;
        disabled = state;
    }
}
