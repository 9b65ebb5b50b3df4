/*
 * Builds a command panel in code for tests that need one without a scene. Make creates the panel
 * component on an inactive holder, fills in its cards, template and holders, then activates it and
 * calls Init before returning it. Card makes one command card, and Tap clicks the card that the
 * panel finds by id.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.teammates.commands;

/// <summary>A team panel with plain cards: selection cards and state cards by id, a stop card, the panel object and a card template.</summary>
public static class PanelRig
{
    public static CommandsUI Make(BuildingMenu? menu, string[] selection, string[] state)
    {
        var holder = new GameObject("CommandsUI");
        // Kept inactive until all references are set, so the component does not become active half
        // wired.
        holder.SetActive(false);
        var ui = holder.AddComponent<CommandsUI>();
        ui.buildingMenu = menu;
        ui.assistantsPanel = new GameObject("AssistantsPanel");
        foreach (var id in selection) ui.commandCards.Add(Card(id, false));
        foreach (var id in state) ui.commandCards.Add(Card(id, true));
        // The stop card is held in its own field and is not added to commandCards.
        ui.stopCommandsCard = Card("Stop", false);
        ui.stopCommandsCard.isStopActivityCommand = true;
        var template = new GameObject("CardTemplate");
        // The template is a pattern for teammate cards, so it stays inactive itself.
        template.SetActive(false);
        var card = template.AddComponent<ExecuterCard>();
        card.lblName = new GameObject("Name").AddComponent<Text>();
        card.lblName.transform.SetParent(template.transform, false);
        card.button = template.AddComponent<Button>();
        var frame = new GameObject("Frame");
        frame.transform.SetParent(template.transform, false);
        card.frame = frame.AddComponent<Image>();
        var lockIcon = new GameObject("Lock");
        lockIcon.transform.SetParent(template.transform, false);
        card.icnLock = lockIcon;
        ui.cardPrefab = card;
        ui.teammateCardHolders.Add(new GameObject("Holder1").transform);
        ui.teammateCardHolders.Add(new GameObject("Holder2").transform);
        holder.SetActive(true);
        // Init comes last because the cards, the prefab and both holders must be in place by then.
        ui.Init();
        return ui;
    }

    /// <summary>
    /// The state flag becomes syncState, which is what sets state cards apart from selection cards.
    /// The name key is built from the id, so "Patrol" gives "name/Patrol".
    /// </summary>
    public static CommandCard Card(string id, bool state)
    {
        var go = new GameObject("CommandCard_" + id);
        var card = go.AddComponent<CommandCard>();
        card.commandID = id;
        card.syncState = state;
        card.button = go.AddComponent<Button>();
        var frame = new GameObject("Frame");
        frame.transform.SetParent(go.transform, false);
        card.frame = frame.AddComponent<Image>();
        card.panelNameKey = "name/" + id;
        return card;
    }

    /// <summary>Taps the card with the id through its button.</summary>
    public static void Tap(CommandsUI ui, string id) => ui.GetCommandCard(id)!.Clicked();
}
