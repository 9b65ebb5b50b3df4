/*
 * Links the slot row to the building menu: Start subscribes to the menu's events, and InitialFill
 * loads the slots from the preferences once the menu's buttons exist. Taps on slots arrive in
 * CardClicked, which drives the menu, and taps on catalogue buttons arrive in OnPartSelected,
 * which fills the selected slot or starts an unlock. Mode changes show or hide the selection, and
 * capacity changes recolour the slots. The selected index and card are shared by these paths and
 * are set together in SelectCard.
 */
using _Game.Scripts.SceneWeight;
using Engine;
using Keldra.Core;

/// <summary>
/// The row of slots from which the player picks the part to place. The catalogue fills the selected slot,
/// a filled slot selects its part, an empty one opens the catalogue; slot contents are kept in the preferences.
/// </summary>
public sealed class FastAccessPanel : AbstractSingleton<FastAccessPanel>
{
    /// <summary>
    /// The slot index is appended, so the first slot is stored under FastAccessCard0.
    /// </summary>
    public static string cardKey = "FastAccessCard";

    public BuildingMenu? buildingMenu;
    public FastAccessCard? fastAccessCardTemplate;
    public List<FastAccessCard> cards = new();
    public bool endless;
    /// <summary>
    /// Survives UnselectAll, which clears the look alone, so a catalogue tap still has a slot to
    /// fill.
    /// </summary>
    FastAccessCard? selectedCard;

    public int selectedSlotInd { get; private set; }

    public bool disable { get; private set; }

    public int NumCards => cards.Count;

    public FastAccessCard? SelectedCard => selectedCard;

    /// <summary>
    /// Searches the scene on each access while buildingMenu is unassigned.
    /// </summary>
    BuildingMenu? Menu => buildingMenu != null ? buildingMenu : FindFirstObjectByType<BuildingMenu>(true);

    protected override void Start()
    {
        var menu = Menu;
        if (menu == null) return;
        menu!.OnButtonClicked += OnPartSelected;
        menu.OnCheckSceneCapacity += CheckSceneCapacity;
        menu.OnModeChanged += OnModeChanged;
        // Slots are filled from the menu's buttons, so the fill waits for OnInitialized if the
        // menu is not ready yet.
        if (menu.initialized) InitialFill();
        else menu.OnInitialized += InitialFill;
        var capacity = FindFirstObjectByType<SceneWeightManager>();
        // Covers a weight manager that was ready before this subscription; later changes come
        // through the event.
        if (capacity != null && capacity!.inited) CheckSceneCapacity();
    }

    protected override void OnDestroy()
    {
        var menu = Menu;
        if (menu == null) return;
        menu!.OnButtonClicked -= OnPartSelected;
        menu.OnCheckSceneCapacity -= CheckSceneCapacity;
        menu.OnModeChanged -= OnModeChanged;
        menu.OnInitialized -= InitialFill;
    }

    /// <summary>
    /// Can run again, after Clear or re-enabling: removing the handler before adding it keeps a tap
    /// from being handled twice. An unknown or empty identifier leaves the slot empty.
    /// </summary>
    public void InitialFill()
    {
        var menu = Menu;
        for (int i = 0; i < cards.Count; i++)
        {
            var id = Prefs.GetString(cardKey + i, "");
            var button = id.Length > 0 && menu != null ? menu!.GetBuildingPartButton(id) : null;
            cards[i].SetPart(button);
            cards[i].onClicked -= CardClicked;
            cards[i].onClicked += CardClicked;
        }
        if (cards.Count > 0) SelectCard(0);
        // Selecting the first slot also highlights it, so the mode check follows to remove the
        // highlight outside Inventory and Place.
        OnModeChanged();
    }

    public void CheckSceneCapacity()
    {
        var capacity = FindFirstObjectByType<SceneWeightManager>();
        // Without a weight manager the free space counts as unlimited, so no part is shown as too
        // heavy.
        int free = capacity != null ? capacity!.FreeSpace : int.MaxValue;
        foreach (var card in cards) card.SetWeightState(free);
    }

    public void OnModeChanged()
    {
        var mode = Menu?.CurrentMode ?? BuildingMenu.Mode.Playmode;
        if (mode is BuildingMenu.Mode.Inventory or BuildingMenu.Mode.Place) SelectCard(selectedSlotInd);
        else UnselectAll();
    }

    /// <summary>
    /// An index out of range is ignored and the former selection stays.
    /// </summary>
    public void SelectCard(int index)
    {
        if (index < 0 || index >= cards.Count) return;
        selectedSlotInd = index;
        selectedCard = cards[index];
        for (int i = 0; i < cards.Count; i++) cards[i].SetSelectedState(i == index);
    }

    public void UnselectAll()
    {
        foreach (var card in cards) card.SetSelectedState(false);
    }

    /// <summary>
    /// While true, slot and catalogue taps are ignored. Enabling reloads the slots from the
    /// preferences, which drops parts that were set for now only.
    /// </summary>
    public void Disable(bool state)
    {
        disable = state;
        if (!state) InitialFill();
    }

    /// <summary>
    /// The stored identifiers are blanked first, so the refill finds nothing and leaves the slots
    /// empty.
    /// </summary>
    public void Clear()
    {
        for (int i = 0; i < cards.Count; i++)
        {
            Prefs.SetString(cardKey + i, "");
            cards[i].onClicked -= CardClicked;
        }
        Prefs.Save();
        InitialFill();
    }

    public void CardClicked(FastAccessCard card)
    {
        if (disable) return;
        var menu = Menu;
        if (menu == null) return;
        // Must be read before SelectCard changes selectedCard, or every permitted tap would look
        // like a second tap.
        bool wasSelected = ReferenceEquals(card, selectedCard);
        int index = GetCardIndex(card);
        // If the permission is refused, the former slot stays selected and the steps below act on
        // its part, not on the tapped one.
        if (PermisionsManager.Instance?.IsActionAllowed("SelectSlot", index) ?? true) SelectCard(index);
        var mode = menu!.CurrentMode;
        bool panel = mode is BuildingMenu.Mode.Assistants or BuildingMenu.Mode.Inventory;
        var part = selectedCard != null ? selectedCard!.Part : null;
        if (part != null)
        {
            // With the assistants or the catalogue open, a tap just selects the slot, ready to be
            // filled.
            if (panel) return;
            // A second tap on the chosen slot while placing leaves placement instead of selecting
            // the part again.
            if (mode == BuildingMenu.Mode.Place && wasSelected)
            {
                menu.SelectNoneMode(true);
                return;
            }
            menu.SelectBuildingPart(part, false);
            Analytics.SendEntry("objects_interactions/object_choose_fast_panel/" + BuildingPartsManager.AnalyticsName(part!));
            return;
        }
        if (!panel) menu.FillModeButton();
    }

    /// <summary>A catalogue button was tapped: its part goes into the selected slot, or its unlock view opens.</summary>
    public void OnPartSelected(BuildMenuButton button)
    {
        if (disable || button.buildingPart == null) return;
        var part = button.buildingPart!;
        if (!(PermisionsManager.Instance?.IsActionAllowed("SelectPart", part) ?? true)) return;
        var menu = Menu;
        if (menu != null && menu!.IsBuildingPartAvailable(part))
        {
            if (selectedCard != null) SetCardPart(selectedCard!, button);
            Analytics.SendEntry("objects_interactions/object_choose_inventory/" + BuildingPartsManager.AnalyticsName(part));
            return;
        }
        menu?.OpenNewBuildingPart(part);
        Analytics.SendEntry("objects_interactions/object_locked_tap/" + BuildingPartsManager.AnalyticsName(part));
    }

    /// <summary>Fills a slot and keeps it in the preferences at once.</summary>
    public void SetCardPart(FastAccessCard card, BuildMenuButton button)
    {
        card.SetPart(button);
        int index = GetCardIndex(card);
        // A card outside the row, or a button without a part, changes the look but is not stored.
        if (index < 0 || button.buildingPart == null) return;
        Prefs.SetString(cardKey + index, button.buildingPart!.m_GeneralSettings.m_Identifier);
        Prefs.Save();
    }

    /// <summary>Fills a slot for now only; the preferences keep what the player chose.</summary>
    public void SetCardPart(int index, BuildingPart part)
    {
        var card = GetCard(index);
        card?.SetPart(Menu?.GetBuildingPartButton(part));
    }

    /// <summary>
    /// Stores the part in the slot, selects the slot and starts placing the part, without asking
    /// for permissions. The menu selects the part even if the index is out of range.
    /// </summary>
    public void ForceSelect(BuildingPart part, int index)
    {
        var card = GetCard(index);
        var button = Menu?.GetBuildingPartButton(part);
        if (card != null && button != null) SetCardPart(card!, button!);
        SelectCard(index);
        Menu?.SelectBuildingPart(part, false);
    }

    public FastAccessCard? GetCard(int index) => index >= 0 && index < cards.Count ? cards[index] : null;

    public int GetCardIndex(FastAccessCard? card) => card == null ? -1 : cards.IndexOf(card!);

    /// <summary>
    /// Compares identifiers rather than references and skips hidden slots, such as the last one
    /// while an offer covers it.
    /// </summary>
    public FastAccessCard? GetPartCard(BuildingPart? part)
    {
        if (part == null) return null;
        foreach (var card in cards)
            if (card.gameObject.activeSelf && card.Part != null && card.Part!.m_GeneralSettings.m_Identifier == part!.m_GeneralSettings.m_Identifier) return card;
        return null;
    }

    /// <summary>
    /// Gives the first visible empty slot, or -1 when there is none.
    /// </summary>
    public int GetFreeCardInd()
    {
        for (int i = 0; i < cards.Count; i++)
            if (cards[i].gameObject.activeSelf && cards[i].Part == null) return i;
        return -1;
    }

    /// <summary>
    /// Shows the first n slots: 4 of 5 hides index 4. Hidden slots keep their part and their stored
    /// identifier.
    /// </summary>
    public void SetCardsNum(int n)
    {
        for (int i = 0; i < cards.Count; i++) cards[i].gameObject.SetActive(i < n);
    }
}
