/*
 * Links a fixed row of cards to the building menu and decides which instant-build button a run
 * offers. SetBuildingParts looks up the menu button for each part and stores it on the card; a
 * click on the card then passes that button's part back to the menu. Wire must have run before
 * clicks arrive, and Start sees to it. ChooseInstantBuildType keeps the last draws in
 * prevInstantBuildTypes, which later draws depend on.
 */
using Engine;
using Engine.UI;

/// <summary>
/// The run's row of part cards and its two instant-build buttons: before the zone stands the cards offer the zone,
/// during the build they show the part placed last. One instant-build button is offered per run, drawn by chance,
/// never the same kind three times running.
/// </summary>
public class ActiveExperimentBuildingPanel : Behaviour
{
    [Serializable]
    public class Card
    {
        public FastAccessCard? card;
        public Button? button;
        public BuildMenuButton? partButton;
        public GameObject? frame;
    }

    public BuildingMenu? buildingMenu;
    public List<Card> cards = new();
    public bool disableClicks;
    public Button? instantBuildHard;
    public Text? instantBuildHardPriceText;
    public Button? instantBuildReward;
    public float rewardChance = 0.4f;
    public List<int> prevInstantBuildTypes = new();
    /// <summary>The draw; tests put a fixed one here.</summary>
    public Func<float> random = static () => (float)Random.Shared.NextDouble();
    bool wired;

    BuildingMenu? Menu => buildingMenu != null ? buildingMenu : BuildingMenu.Instance;

    protected override void Start() => Wire();

    public void Wire()
    {
        // Wire is public and Start calls it too; the flag keeps a second call from doubling the
        // click listeners.
        if (wired) return;
        wired = true;
        foreach (var card in cards)
        {
            var c = card;
            c.button?.onClick.AddListener(() => ButtonClicked(c));
            c.frame?.SetActive(false);
        }
    }

    public void ButtonClicked(int index)
    {
        if (index >= 0 && index < cards.Count) ButtonClicked(cards[index]);
    }

    public void ButtonClicked(Card card)
    {
        // A click counts only while the panel is active, clicks are allowed and the card holds a
        // part. Past this check the clicked card alone keeps its frame.
        if (disableClicks || !gameObject.activeInHierarchy || card.partButton == null) return;
        Menu?.SelectBuildingPart(card.partButton.buildingPart, false);
        foreach (var c in cards) c.frame?.SetActive(ReferenceEquals(c, card));
    }

    /// <summary>
    /// Fills the cards from the left. Parts beyond the last card are left out, and cards beyond the
    /// last part get null, so an empty list clears the row.
    /// </summary>
    public void SetBuildingParts(List<BuildingPart> parts)
    {
        var menu = Menu;
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            var button = i < parts.Count && menu != null ? menu.GetBuildingPartButton(parts[i].m_GeneralSettings.m_Identifier) : null;
            card.card?.SetPart(button);
            card.partButton = button;
        }
        var selected = menu?.selectedPart;
        foreach (var card in cards)
        {
            var shown = card.card?.Part;
            // Compared by identifier because a shown part and the selected one may be different
            // objects of the same kind.
            card.frame?.SetActive(shown != null && selected != null && shown.m_GeneralSettings.m_Identifier == selected.m_GeneralSettings.m_Identifier);
        }
    }

    public void SetSelectedCard(int index)
    {
        if (index >= 0 && index < cards.Count) cards[index].card?.SetSelectedState(true);
    }

    public void DisableInstantBuild()
    {
        instantBuildHard?.gameObject.SetActive(false);
        instantBuildReward?.gameObject.SetActive(false);
    }

    /// <summary>1 offers crystals, 0 the advert.</summary>
    public int ChooseInstantBuildType(int price)
    {
        UpdateInstantBuildPrice(price);
        // With a chance of 0.4 a draw of 0.4 or more gives 1, and a draw of 0.39 gives 0.
        int result = random() >= rewardChance ? 1 : 0;
        if (prevInstantBuildTypes.Count > 1)
        {
            int last = prevInstantBuildTypes[^1];
            // Two equal entries force the other kind: after 1, 1 a draw of 0.9 would give 1 again
            // but is turned to 0. The oldest entry then goes, so the list stays at two, here 1, 0.
            if (prevInstantBuildTypes[^2] == last) result = 1 - last;
            prevInstantBuildTypes.RemoveAt(0);
        }
        instantBuildHard?.gameObject.SetActive(result == 1);
        instantBuildReward?.gameObject.SetActive(result == 0);
        prevInstantBuildTypes.Add(result);
        return result;
    }

    public void UpdateInstantBuildPrice(int price)
    {
        if (instantBuildHardPriceText != null) instantBuildHardPriceText.text = "-" + price;
    }
}
