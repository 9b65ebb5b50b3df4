/*
 * Builds the team screen's objects in code and hands them to a CommandsUI, which does the work at
 * run time. Build goes down the panel from the top, calling one helper for each kind of card or
 * display, and stores each finished view in a field of the ui. It then adds what lies outside the
 * panel, hooks up the callbacks and hides the panel last. Two small behaviours stay active
 * afterwards: PanelStateRelay reports the panel's visibility to the ui, and CardBlink pulses the
 * frames of command cards. The command cards share one cached animator controller.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Quabo.Scenes.BuildingControls;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The team screen of the HUD as the editor lays it out: a row of teammate cards in two holders, the command
/// cards and the stop card, the selected teammate with its walk/run switch, the selected command's description,
/// the locked-card bubble, and a small display of the selected teammate on the HUD while the panel is folded away.
/// </summary>
public static class TeamPanel
{
    static readonly Color Back = new(0.07f, 0.09f, 0.13f, 0.96f);
    static readonly Color Cell = new(0.17f, 0.2f, 0.27f, 0.95f);
    static readonly Color Strip = new(0.28f, 0.52f, 0.9f, 0.9f);
    static readonly Color StateStrip = new(0.3f, 0.75f, 0.45f, 0.9f);
    static readonly Color StopStrip = new(0.9f, 0.36f, 0.3f, 0.9f);
    static readonly Color Accent = new(1f, 0.78f, 0.3f, 1f);
    static readonly Color Muted = new(0.75f, 0.78f, 0.85f, 1f);

    /// <summary>A command card: its id, whether it is carried out on the tap, the localisation keys' stem and its English title.</summary>
    public sealed record CardEntry(string Id, bool State, string Key, string Title);

    /// <summary>
    /// The order is the layout: the grid takes four to a row, so the first four fill the upper row
    /// and the last three share the lower one with the stop card. Each Id also picks the card's
    /// picture and equals a handler key in TeamCommands, so a renamed Id has to change there too.
    /// </summary>
    public static readonly CardEntry[] Cards =
    {
        new("MoveToPoint", false, "move_to_point", "Go to"),
        new("Patrol", false, "patrol", "Patrol"),
        new("Use", false, "use", "Use"),
        new("Take", false, "take", "Take"),
        new("Follow", true, "follow", "Follow me"),
        new("Dance", true, "dance", "Dance"),
        new("Sleep", true, "sleep", "Sleep"),
    };

    /// <summary>
    /// A column down the left of the view, right of the mode buttons, ending short of the screen's centre and of the
    /// action labels by the main button: the teammate at work stays in sight while the panel is open. It starts below
    /// the wallet counters, as the catalogue does.
    /// </summary>
    public const float Width = 474f, Height = 912f, Left = 200f, Top = 130f;

    /// <summary>
    /// Inner is the usable width inside the panel, 9 units short of each side. Rows have to fit it:
    /// three teammate cards take 3 * 138 + 2 * 12 = 438, four command cards 4 * 106 + 3 * 10 = 454.
    /// </summary>
    const float CardW = 138f, CardH = 150f, CommandW = 106f, CommandH = 112f, Inner = 456f;

    /// <summary>
    /// Fills the ui passed in and returns the same object. Offsets inside the panel are measured
    /// from its centre, so its upper edge is at +456 and its lower at -456. The lowest block is
    /// centred at 456 - 848 = -392 and ends at -452, which leaves 4 units: anything made taller
    /// must take its room from another block.
    /// </summary>
    public static CommandsUI Build(CommandsUI ui, Transform safeArea, BuildingMenu menu)
    {
        ui.buildingMenu = menu;
        // The panel comes back after an order; it leaves the view's centre free to watch it carried out.
        ui.closeAfterCommand = false;
        var topLeft = new Vector2(0f, 1f);
        // The anchor is the view's top left corner while the position is that of the panel's
        // centre, hence the half sizes: x = 200 + 237 = 437 and y = -130 - 456 = -586.
        var panel = UiRect.Create("AssistantsPanel", safeArea, topLeft, topLeft, new Vector2(Width, Height), new Vector2(Left + Width / 2, -Top - Height / 2));
        var back = panel.gameObject.AddComponent<Image>();
        back.color = Back;
        ui.assistantsPanel = panel.gameObject;
        float top = Height / 2;
        var title = Label(panel, "Title", new Vector2(Inner, 46), new Vector2(0, top - 36), "team/title", "Team", 32, TextAnchor.MiddleLeft);
        title.fontStyle = Text.FontStyle.Bold;
        Label(panel, "Hint", new Vector2(Inner, 30), new Vector2(0, top - 74), "team/hint", "Pick a teammate, then a command", 19, TextAnchor.MiddleLeft).color = Muted;

        // Three cards to a holder, the holders one above the other.
        foreach (var y in new[] { top - 172f, top - 328f })
        {
            // The number is read before the holder joins the list, so the names run
            // TeammateCards1, TeammateCards2. The centres lie 156 apart, which leaves 6 units
            // between the 150-high cards of the two rows.
            var holder = UiRect.Create("TeammateCards" + (ui.teammateCardHolders.Count + 1), panel, new Vector2(Inner, CardH + 10), new Vector2(0, y));
            var row = holder.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 12;
            row.childAlignment = TextAnchor.MiddleCenter;
            // The group only places the cards. With control or forced expansion on, it would
            // override the CardW by CardH size that the card's children are laid out for.
            row.childControlWidth = row.childControlHeight = false;
            row.childForceExpandWidth = row.childForceExpandHeight = false;
            ui.teammateCardHolders.Add(holder);
        }
        // Parented to the panel but not to a holder, so the hidden template takes no place in a
        // row.
        ui.cardPrefab = TeammateCardTemplate(panel);

        // Four to a row: the aimed commands, then those carried out on the tap and the stop card.
        var commands = UiRect.Create("CommandCards", panel, new Vector2(Inner, CommandH * 2 + 10), new Vector2(0, top - 532));
        var grid = commands.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(CommandW, CommandH);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        grid.childAlignment = TextAnchor.UpperCenter;
        foreach (var card in Cards)
            ui.commandCards.Add(CommandCardView(commands, "CommandCard_" + card.Id, card.Id, card.State, "team/cmd_" + card.Key, card.State ? StateStrip : Strip));
        // Added after the loop so that it lands in the eighth and last grid cell. It is kept out
        // of commandCards and reaches the ui through stopCommandsCard.
        var stop = CommandCardView(commands, "StopCommandsCard", "Stop", false, "team/cmd_stop", StopStrip);
        stop.isStopActivityCommand = true;
        // Called after the flag and the gradient image are set, so the card's colours are in place
        // by then.
        stop.GetColors();
        ui.stopCommandsCard = stop;

        ui.selectedExecuterUI = SelectedDisplay(panel, "SelectedExecuter", new Vector2(0, top - 722), new Vector2(Inner, 120), false);
        // Under the description of a selected command, which shows only while one is selected.
        var howTo = UiRect.Create("HowTo", panel, new Vector2(Inner, 120), new Vector2(0, top - 848));
        howTo.gameObject.AddComponent<Image>().color = Cell;
        Label(howTo, "Text", new Vector2(Inner - 30, 104), Vector2.Zero, "team/how_to",
            "Go to, Patrol, Use and Take fold the panel away: aim and press the action button. Follow me, Dance and Sleep start at once; tap again to stop.", 18, TextAnchor.MiddleLeft).color = Muted;
        // Same place and size as the how-to box and created after it, so it covers that text while
        // shown.
        ui.commandPanel = DescriptionPanel(panel, new Vector2(0, top - 848), new Vector2(Inner, 120));

        // A child of the safe area rather than of the panel, and created after it, so it draws
        // over the cards and is not bound to the panel's bounds.
        var bubble = UiRect.Create("LockedCardInfo", safeArea, new Vector2(300, 70), Vector2.Zero);
        bubble.gameObject.AddComponent<Image>().color = new Color(0.98f, 0.95f, 0.85f, 0.97f);
        var bubbleText = Label(bubble, "Text", new Vector2(280, 60), Vector2.Zero, "", "", 22, TextAnchor.MiddleCenter);
        bubbleText.color = new Color(0.12f, 0.12f, 0.15f, 1f);
        bubble.gameObject.SetActive(false);
        ui.lockedCardInfoTag = bubble.gameObject;
        ui.lockedCardInfo = bubbleText;

        // The HUD's display of who is being commanded, while the panel is folded away to aim.
        var hudDisplay = SelectedDisplay(safeArea, "SelectedExecuterHUD", new Vector2(-360, 330), new Vector2(420, 120), true);
        var rt = hudDisplay.GetComponent<RectTransform>()!;
        // The anchor moves to the bottom centre, so the position is set anew against it and
        // replaces the one given at creation. The display then spans x from -280 to 140 and y from
        // 30 to 150.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(-70, 90);
        hudDisplay.gameObject.SetActive(false);
        ui.selectedExecuterHUD = hudDisplay;
        panel.gameObject.AddComponent<PanelStateRelay>().commandsUI = ui;
        // Leaving team mode with the panel folded away takes the HUD's display along.
        var panelObject = panel.gameObject;
        // The mode passed in is ignored: the ui is told the panel's own active flag as it is at
        // that moment. That covers a mode change while the panel is already hidden, when no
        // OnDisable follows.
        menu.onModeChanged.AddListener(_ => ui.PanelEnabledState(panelObject.activeSelf));
        // Hidden last, once the ui's fields are filled, because disabling the panel can call back
        // into the ui through the relay.
        panel.gameObject.SetActive(false);
        return ui;
    }

    /// <summary>Tells the panel when it is folded away or shown again.</summary>
    public sealed class PanelStateRelay : Behaviour
    {
        public CommandsUI? commandsUI;

        /// <summary>
        /// The field is assigned only after the component has been added, so an enable during
        /// AddComponent finds null and is passed over.
        /// </summary>
        protected override void OnEnable() => commandsUI?.PanelEnabledState(true);

        protected override void OnDisable()
        {
            // Disabling also happens while a scene is torn down, when the CommandsUI may have been
            // destroyed before the panel; hence the liveness check besides the null check.
            if (commandsUI != null && IsAlive(commandsUI)) commandsUI.PanelEnabledState(false);
        }
    }

    /// <summary>
    /// Children draw in the order they are made: the frame lies behind the face and is 8 units
    /// larger, so a rim of 4 shows around it, and the lock covers everything. The root stays
    /// inactive as a template, so a copy has to be activated before it shows.
    /// </summary>
    static ExecuterCard TeammateCardTemplate(Transform panel)
    {
        var root = UiRect.Create("TeammateCard", panel, new Vector2(CardW, CardH), Vector2.Zero);
        var frame = Box(root, "Frame", new Vector2(CardW + 8, CardH + 8), Vector2.Zero, Accent);
        var face = Box(root, "Face", new Vector2(CardW, CardH), Vector2.Zero, Cell);
        // Box turns raycasts off, so the face has to turn them on again or the card's button would
        // get no taps.
        face.raycastTarget = true;
        var icon = Box(root, "Icon", new Vector2(92, 92), new Vector2(0, 18), Color.white);
        var name = Label(root, "Name", new Vector2(CardW - 6, 34), new Vector2(0, -54), "", "", 21, TextAnchor.MiddleCenter);
        name.fontStyle = Text.FontStyle.Bold;
        var locked = UiRect.Create("Lock", root, new Vector2(CardW, CardH), Vector2.Zero);
        Box(locked, "Shade", new Vector2(CardW, CardH), Vector2.Zero, new Color(0.05f, 0.06f, 0.08f, 0.72f));
        var lockIcon = Box(locked, "LockIcon", new Vector2(58, 58), new Vector2(0, 26), Accent);
        lockIcon.sprite = HudSprites.Lock();
        var level = Label(locked, "OpenLevel", new Vector2(CardW - 6, 32), new Vector2(0, -20), "", "", 21, TextAnchor.MiddleCenter);
        level.color = Accent;
        var card = root.gameObject.AddComponent<ExecuterCard>();
        card.frame = frame;
        card.icon = icon;
        card.lblName = name;
        // The container is handed over, not the lock picture, so switching this one object shows
        // or hides the shade, the lock and the level together.
        card.icnLock = locked.gameObject;
        card.lblOpenLevel = level;
        card.button = root.gameObject.AddComponent<Button>();
        card.button.targetGraphic = face;
        card.button.onClick.AddPersistentListener(card, nameof(card.Clicked));
        frame.gameObject.SetActive(false);
        root.gameObject.SetActive(false);
        return card;
    }

    /// <summary>
    /// Builds an aimed, an instant or the stop card; the caller's flag, key and strip colour make
    /// the difference. The key serves as the title on the card and in the description panel, and
    /// with "_desc" added as the description: "team/cmd_follow" gives "team/cmd_follow_desc".
    /// </summary>
    static CommandCard CommandCardView(Transform parent, string name, string id, bool state, string key, Color strip)
    {
        var root = UiRect.Create(name, parent, new Vector2(CommandW, CommandH), Vector2.Zero);
        var frame = Box(root, "Frame", new Vector2(CommandW + 8, CommandH + 8), Vector2.Zero, Accent);
        var face = Box(root, "Face", new Vector2(CommandW, CommandH), Vector2.Zero, Cell);
        face.raycastTarget = true;
        // Centred at 56 - 4 = 52 and 8 high, the strip ends flush with the card's upper edge.
        var gradient = Box(root, "Gradient", new Vector2(CommandW, 8), new Vector2(0, CommandH / 2 - 4), strip);
        var icon = Box(root, "Icon", new Vector2(58, 58), new Vector2(0, 14), Color.white);
        icon.sprite = HudSprites.Command(id);
        // Long titles (and other languages) shrink to the card rather than run over its neighbours.
        var title = Label(root, "Title", new Vector2(CommandW - 6, 32), new Vector2(0, -36), "", "", 19, TextAnchor.MiddleCenter);
        title.fontStyle = Text.FontStyle.Bold;
        title.horizontalOverflow = Text.HorizontalWrapMode.Overflow;
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 12;
        title.resizeTextMaxSize = 19;
        var card = root.gameObject.AddComponent<CommandCard>();
        card.commandID = id;
        card.syncState = state;
        card.locKey = key;
        card.panelNameKey = key;
        card.panelDescKey = key + "_desc";
        card.frame = frame;
        card.icon = icon;
        card.gradient = gradient;
        card.image = face;
        card.lblTitle = title;
        card.button = root.gameObject.AddComponent<Button>();
        card.button.targetGraphic = face;
        card.button.onClick.AddPersistentListener(card, nameof(card.Clicked));
        var animator = root.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = BlinkController();
        card.anim = animator;
        root.gameObject.AddComponent<CardBlink>().card = card;
        frame.gameObject.SetActive(false);
        return card;
    }

    /// <summary>
    /// One asset serves all command cards. Each card has its own Animator, and the flag's value
    /// lives there, so cards can blink independently.
    /// </summary>
    static AnimatorControllerAsset? blink;

    static AnimatorControllerAsset BlinkController()
    {
        if (blink != null) return blink;
        blink = new AnimatorControllerAsset("CommandCard");
        blink.AddParameter("Blink", AnimatorControllerParameterType.Bool);
        // The state has no clip: the controller exists to hold the Blink flag, and CardBlink does
        // the visible pulsing.
        blink.AddLayer("Base Layer").AddState("Idle");
        blink.layers[0].defaultState = "Idle";
        return blink;
    }

    /// <summary>A lit card's frame pulses while its animator's blink flag is up.</summary>
    public sealed class CardBlink : Behaviour
    {
        public CommandCard? card;

        protected override void Update()
        {
            if (card?.frame == null || card.anim == null) return;
            // The alpha swings between 0.65 - 0.35 = 0.3 and 1, once in 2π / 5, about 1.26 s.
            // Unscaled time keeps it going while the game's time is stopped. With the flag down it
            // goes back to 1, so a frame isn't left half faded.
            float a = card.anim.GetBool(card.BLINK_KEY) ? 0.65f + 0.35f * MathF.Sin(Time.unscaledTime * 5f) : 1f;
            var c = card.frame.color;
            card.frame.color = new Color(c.r, c.g, c.b, a);
        }
    }

    /// <summary>
    /// Lays out portrait, name and state from the size. Compact is the HUD form, without the run
    /// switch and with the panel's darker background.
    /// </summary>
    static SelectedExecuterUI SelectedDisplay(Transform parent, string name, Vector2 position, Vector2 size, bool compact)
    {
        var root = UiRect.Create(name, parent, size, position);
        root.gameObject.AddComponent<Image>().color = compact ? Back : Cell;
        float portrait = size.Y - 24;
        float left = -size.X / 2 + 12 + portrait / 2;
        var icon = Box(root, "Icon", new Vector2(portrait, portrait), new Vector2(left, 0), Color.white);
        float textX = left + portrait / 2 + 14;
        // Takes off the portrait, its margins, the gap of 14 and the right side: 160 for the run
        // switch, or 12 when compact. At 456 by 120 the portrait is 96 and the text 162 wide, from
        // -106 to 56; the switch begins at 66. The compact 420 leaves 274 for the text.
        float textWidth = size.X - portrait - 24 - 14 - (compact ? 12 : 160);
        var nameLabel = Label(root, "Name", new Vector2(textWidth, 40), new Vector2(textX + textWidth / 2, size.Y / 2 - 34), "", "", compact ? 26 : 28, TextAnchor.MiddleLeft);
        nameLabel.fontStyle = Text.FontStyle.Bold;
        var state = Label(root, "State", new Vector2(textWidth, 56), new Vector2(textX + textWidth / 2, size.Y / 2 - 84), "", "", 20, TextAnchor.UpperLeft);
        state.color = Muted;
        var view = root.gameObject.AddComponent<SelectedExecuterUI>();
        view.icon = icon;
        view.lblName = nameLabel;
        view.lblState = state;
        if (!compact) RunSwitch(root, view, new Vector2(size.X / 2 - 84, 0));
        return view;
    }

    /// <summary>
    /// Both halves belong to one button, so a tap on either calls SwitchRunState and does not say
    /// which half was hit.
    /// </summary>
    static void RunSwitch(Transform parent, SelectedExecuterUI view, Vector2 position)
    {
        var root = UiRect.Create("RunSwitch", parent, new Vector2(156, 104), position);
        var face = root.gameObject.AddComponent<Image>();
        // All but invisible, but it is the graphic that takes the taps for the whole switch, since
        // the pictures and labels above it have raycasts off.
        face.color = new Color(0f, 0f, 0f, 0.01f);
        // Each half is 76 wide and centred 40 from the middle, which leaves a gap of 4 between
        // them and fills the 156 of the root.
        foreach (var (run, x) in new[] { (false, -40f), (true, 40f) })
        {
            var gradient = Box(root, run ? "RunGradient" : "WalkGradient", new Vector2(76, 102), new Vector2(x, 0), Color.white);
            var icon = Box(root, run ? "RunIcon" : "WalkIcon", new Vector2(60, 60), new Vector2(x, 14), Color.white);
            icon.sprite = HudSprites.Pace(run);
            Label(root, run ? "RunLabel" : "WalkLabel", new Vector2(78, 30), new Vector2(x, -30), run ? "team/run" : "team/walk", run ? "Run" : "Walk", 20, TextAnchor.MiddleCenter);
            var bar = Box(root, run ? "RunImg" : "WalkImg", new Vector2(70, 6), new Vector2(x, -50), Color.white);
            if (run)
            {
                view.runGradient = gradient;
                view.runIcon = icon;
                view.runImg = bar;
            }
            else
            {
                view.walkGradient = gradient;
                view.walkIcon = icon;
                view.walkImg = bar;
            }
        }
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddPersistentListener(view, nameof(view.SwitchRunState));
    }

    /// <summary>
    /// Starts hidden. At a width of 456 the icon spans -214 to -158 and the texts -138 to 218, so a
    /// wider icon needs the texts' offset of 40 and their width changed too.
    /// </summary>
    static CommandPanel DescriptionPanel(Transform panel, Vector2 position, Vector2 size)
    {
        var root = UiRect.Create("CommandPanel", panel, size, position);
        root.gameObject.AddComponent<Image>().color = Cell;
        var view = root.gameObject.AddComponent<CommandPanel>();
        float x = -size.X / 2;
        view.icon = Box(root, "Icon", new Vector2(56, 56), new Vector2(x + 42, 22), Color.white);
        view.commandName = Label(root, "Name", new Vector2(size.X - 100, 36), new Vector2(40, 36), "", "", 26, TextAnchor.MiddleLeft);
        view.commandName.fontStyle = Text.FontStyle.Bold;
        view.commandName.color = Accent;
        view.commandDescription = Label(root, "Description", new Vector2(size.X - 100, 74), new Vector2(40, -18), "", "", 18, TextAnchor.UpperLeft);
        root.gameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// Raycasts are off so that decoration doesn't take taps meant for the button's face; a caller
    /// that needs them turns them on.
    /// </summary>
    static Image Box(Transform parent, string name, Vector2 size, Vector2 position, Color color)
    {
        var rt = UiRect.Create(name, parent, size, position);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// The fallback is set as the text at once and also given to the LocalizedLabel. With a null or
    /// empty key no LocalizedLabel is added, which leaves the text for other code to write.
    /// </summary>
    static Text Label(Transform parent, string name, Vector2 size, Vector2 position, string key, string fallback, int fontSize, TextAnchor anchor)
    {
        var rt = UiRect.Create(name, parent, size, position);
        var text = rt.gameObject.AddComponent<Text>();
        text.text = fallback;
        text.fontSize = fontSize;
        text.alignment = anchor;
        text.color = Color.white;
        text.raycastTarget = false;
        if (!string.IsNullOrEmpty(key))
        {
            var localized = rt.gameObject.AddComponent<LocalizedLabel>();
            localized.key = key;
            localized.fallback = fallback;
        }
        return text;
    }
}
