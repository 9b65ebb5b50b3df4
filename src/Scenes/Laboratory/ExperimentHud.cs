/*
 * Builds the experiment UI in code and hands its pieces to the objects that drive it. Build is the
 * entry point: it makes the list button and the run's HUD, then BuildingPanel, Banner and Views
 * add the part cards, the stage banner and the dialogs, which all start hidden. The
 * ActiveExperimentController instance must exist beforehand, because its fields receive the texts,
 * bar, stop button, panel and banner. Click handlers look up the UI manager or the running
 * experiment when pressed, not at build time. View, TextButton and Label are the shared factories
 * beneath the larger pieces.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;
using Quabo.Scenes.BuildingControls;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// What the player sees of experiments: the "Experiments" button left of the settings button, the run's HUD under
/// the capacity counter (title, stage line, progress bar, stop button), its part cards and instant-build buttons
/// in the fast-access bar's place, the stage banner, and the list, stop question, done dialog and money refusals.
/// Built before the building controls, so the catalogue draws over the run's HUD and the mode lists find the button.
/// </summary>
public static class ExperimentHud
{
    /// <summary>
    /// The children in Build are placed with literal numbers that assume this size: 420 wide
    /// reaches 210 either side of the centre, so the texts at -200 to 100 and the stop button at
    /// 113 to 203 just fit. A narrower HUD means moving them by hand.
    /// </summary>
    public static readonly Vector2 HudSize = new(420, 100);
    public static readonly Vector2 HudPosition = new(0, -190);
    public static readonly Vector2 ButtonSize = new(100, 100);
    /// <summary>
    /// Counts from the safe area's top-right corner, because Build moves the button's anchors
    /// there. HudDailyTasks places its button 120 units further left at the same height, so moving
    /// one means checking the other.
    /// </summary>
    public static readonly Vector2 ButtonPosition = new(-330, -210);

    static readonly Color Panel = new(0.08f, 0.10f, 0.14f, 0.88f);
    static readonly Color Face = new(0.20f, 0.24f, 0.32f, 0.95f);
    static readonly Color Accent = new(0.35f, 0.72f, 1f, 1f);
    /// <summary>
    /// Equal in value to Accent but used only for the instant-build button with a price, so either
    /// colour can change without the other.
    /// </summary>
    static readonly Color Crystal = new(0.35f, 0.72f, 1f, 1f);
    static readonly Color Advert = new(0.45f, 0.30f, 0.62f, 1f);
    static readonly Color Stop = new(0.70f, 0.22f, 0.20f, 1f);

    /// <summary>
    /// Panel and Banner are the same objects as Run.buildingPanel and Run.stepDonePanel, and List
    /// is the menu the caller passed in.
    /// </summary>
    public sealed class Result
    {
        public required ActiveExperimentController Run { get; init; }
        public required ActiveExperimentBuildingPanel Panel { get; init; }
        public required ExperimentStepDonePanel Banner { get; init; }
        public required ExperimentsMenu List { get; init; }
    }

    /// <summary>
    /// The list menu is supplied by the caller and only furnished here. What shows during play goes
    /// under safeArea, while the list and the dialogs go under viewRoot.
    /// </summary>
    public static Result Build(Transform safeArea, Transform viewRoot, BuildingMenu menu, ExperimentsMenu list)
    {
        EnsurePreviewMaterial();
        // The controller must already exist: the null-forgiving mark only silences the compiler,
        // so without an instance the next line throws.
        var run = ActiveExperimentController.Instance!;
        run.buildingMenu = menu;

        var button = TextButton("ExperimentsButton", safeArea, ButtonSize, ButtonPosition, "ui/experiments", "Experiments", 17, Face);
        var brt = button.GetComponent<RectTransform>()!;
        // Pinning both anchors to (1, 1) makes ButtonPosition an offset from the top-right corner,
        // so the button keeps its distance from that corner when the width changes.
        brt.anchorMin = brt.anchorMax = new Vector2(1, 1);
        // The manager is looked up at the click, so it may be created after this HUD; while there
        // is none, a click does nothing.
        button.onClick.AddListener(() => UIManager.Instance?.Show<ExperimentsMenu>(true, ExperimentsMenu.ViewId));

        var hud = UiRect.Create("ExperimentHud", safeArea, new Vector2(0.5f, 1), new Vector2(0.5f, 1), HudSize, HudPosition);
        var hudImage = hud.gameObject.AddComponent<Image>();
        hudImage.color = Panel;
        // The backdrop, bar and texts ignore the pointer, so in this HUD only the stop button
        // takes clicks and the rest does not block what lies beneath.
        hudImage.raycastTarget = false;
        run.currentExperimentText = Label("ExperimentTitle", hud, new Vector2(300, 34), new Vector2(-50, 28), "", 22);
        run.currentStepDescr = Label("ExperimentStepText", hud, new Vector2(300, 28), new Vector2(-50, -4), "", 18);
        var bar = UiRect.Create("ExperimentProgress", hud, new Vector2(300, 16), new Vector2(-50, -34));
        var barBack = bar.gameObject.AddComponent<Image>();
        barBack.color = new Color(0, 0, 0, 0.6f);
        barBack.raycastTarget = false;
        var fill = UiRect.Create("Fill", bar, new Vector2(300, 16), Vector2.Zero);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = Accent;
        // A filled image draws only the share given by fillAmount: 0 shows nothing, 0.5 shows 150
        // of the 300 units. The run therefore receives this Image as its experimentSlider, not a
        // Slider component.
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        fillImage.fillAmount = 0f;
        fillImage.raycastTarget = false;
        run.experimentSliderParent = bar.gameObject;
        run.experimentSlider = fillImage;
        var stop = TextButton("ExperimentStopButton", hud, new Vector2(90, 80), new Vector2(158, 0), "ui/stop", "Stop", 20, Stop);
        stop.onClick.AddListener(() =>
        {
            // Read at the click, so the button stops whichever experiment is running then; with
            // none running, the click is ignored.
            var current = run.currentExperiment;
            if (current != null) list.StopExperiment(current, false);
        });
        run.interruptButton = stop.gameObject;
        // Hides the track and the fill together, since the fill is a child of the bar; the run
        // holds this same object as experimentSliderParent.
        bar.gameObject.SetActive(false);

        var panel = BuildingPanel(safeArea, menu);
        panel.gameObject.SetActive(false);
        run.buildingPanel = panel;
        run.stepDonePanel = Banner(safeArea);

        Views(viewRoot, list);
        return new Result { Run = run, Panel = panel, Banner = run.stepDonePanel, List = list };
    }

    static ActiveExperimentBuildingPanel BuildingPanel(Transform parent, BuildingMenu menu)
    {
        // The fast-access bar's place and size, drawn over it.
        const float step = 106f;
        // The strip is seven steps wide, 742 units; four steps hold part cards and the remaining
        // three hold the instant-build button.
        const int slots = 4;
        var rt = UiRect.Create("ExperimentBuildingPanel", parent, new Vector2(step * 7, 100), new Vector2(-225, 58));
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        var back = rt.gameObject.AddComponent<Image>();
        back.color = Panel.WithAlpha(1f);
        var panel = rt.gameObject.AddComponent<ActiveExperimentBuildingPanel>();
        panel.buildingMenu = menu;
        // Child positions count from the strip's centre, so the left edge is -371. Card 0 lands at
        // -371 + 53 = -318 and card 3 at 0. The build button centres at -371 + 583 + 40 = 252 and
        // spans 152 to 352, clear of the last card and inside the right edge at 371.
        float left = -step * 7 / 2f;
        for (int i = 0; i < slots; i++)
        {
            var card = UiRect.Create("ExperimentPartCard" + i, rt.transform, new Vector2(96, 96), new Vector2(left + step * (i + 0.5f), 0));
            var background = card.gameObject.AddComponent<Image>();
            var cardButton = card.gameObject.AddComponent<Button>();
            var view = card.gameObject.AddComponent<FastAccessCard>();
            view.background = background;
            var frame = UiRect.Create("Selected", card.transform, new Vector2(104, 104), Vector2.Zero);
            var frameImage = frame.gameObject.AddComponent<Image>();
            frameImage.color = Accent.WithAlpha(0.5f);
            frameImage.raycastTarget = false;
            // Keeps the frame behind the icon, which is added next. At 104 units against the
            // card's 96, the frame shows a 4-unit rim on each side and tints the card through its
            // half transparency.
            frame.transform.SetAsFirstSibling();
            view.selectedFrame = frame.gameObject;
            var icon = UiRect.Create("Icon", card.transform, new Vector2(72, 72), new Vector2(0, 6));
            view.icon = icon.gameObject.AddComponent<Image>();
            view.icon.raycastTarget = false;
            // Puts the card in its empty, unselected state, which has to wait until the
            // background, frame and icon above are assigned.
            view.SetPart(null);
            view.SetSelectedState(false);
            panel.cards.Add(new ActiveExperimentBuildingPanel.Card { card = view, button = cardButton, frame = frame.gameObject });
        }
        var hard = TextButton("InstantBuildHard", rt.transform, new Vector2(200, 90), new Vector2(left + step * 5.5f + 40, 0), "ui/instant_build", "Build all", 18, Crystal);
        var price = Label("InstantBuildHardPrice", hard.transform, new Vector2(190, 26), new Vector2(0, -30), "-0", 18);
        price.color = Color.white;
        // TextButton centres its caption over the whole button, so it is lifted here to leave room
        // for the price at -30. The lookup depends on the child name "Label" that TextButton
        // gives; renaming it there would make this line throw.
        hard.transform.Find("Label")!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 12);
        panel.instantBuildHard = hard;
        panel.instantBuildHardPriceText = price;
        // Shares its place with the priced button above and would cover it if both were active, so
        // only one of the two should be shown at a time. Both start hidden.
        var reward = TextButton("InstantBuildReward", rt.transform, new Vector2(200, 90), new Vector2(left + step * 5.5f + 40, 0), "ui/instant_build_ad", "Build all (AD)", 18, Advert);
        panel.instantBuildReward = reward;
        hard.gameObject.SetActive(false);
        reward.gameObject.SetActive(false);
        // Comes last, when the cards, both buttons and the price text are assigned, so that what
        // it wires up already exists.
        panel.Wire();
        return panel;
    }

    static ExperimentStepDonePanel Banner(Transform parent)
    {
        var rt = UiRect.Create("ExperimentStepDonePanel", parent, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(640, 120), new Vector2(0, -330));
        var image = rt.gameObject.AddComponent<Image>();
        image.color = Panel;
        image.raycastTarget = false;
        var banner = rt.gameObject.AddComponent<ExperimentStepDonePanel>();
        var icon = UiRect.Create("Icon", rt, new Vector2(90, 90), new Vector2(-260, 0)).gameObject.AddComponent<Image>();
        icon.raycastTarget = false;
        banner.icon = icon;
        banner.experimentName = Label("ExperimentName", rt, new Vector2(460, 40), new Vector2(40, 25), "", 26);
        banner.lblInfo = Label("Info", rt, new Vector2(460, 34), new Vector2(40, -22), "", 22);
        // StepDone spans x 100 to 300 and FullDone -190 to 270 on the same row, so they would
        // overlap if shown together. Each goes into its own list, which lets the banner switch
        // between a finished stage and a finished experiment.
        var stepDone = Label("StepDone", rt, new Vector2(200, 24), new Vector2(200, -48), "", 16);
        var fullDone = Label("FullDone", rt, new Vector2(460, 24), new Vector2(40, -48), LocalizationManager.GetTranslation("ui/experiment_done", "Experiment done!"), 18);
        fullDone.color = Accent;
        banner.stepDoneObjects.Add(stepDone.gameObject);
        banner.fullDoneObjects.Add(fullDone.gameObject);
        rt.gameObject.SetActive(false);
        return banner;
    }

    static void Views(Transform viewRoot, ExperimentsMenu list)
    {
        // The list lives under the view root; its rows are copies of a hidden row.
        list.transform.SetParent(viewRoot, false);
        // The menu may arrive with or without a rect and an image: existing ones are kept and
        // missing ones added, but size and position are overwritten either way.
        var listRect = list.GetComponent<RectTransform>() ?? list.gameObject.AddComponent<RectTransform>();
        listRect.sizeDelta = new Vector2(720, 760);
        listRect.anchoredPosition = Vector2.Zero;
        if (list.GetComponent<Image>() == null) list.gameObject.AddComponent<Image>().color = Panel;
        // The translation is read once, at build time, whereas button captions carry a
        // LocalizedLabel with their key.
        Label("Heading", list.transform, new Vector2(680, 50), new Vector2(0, 340), LocalizationManager.GetTranslation("ui/experiments", "Experiments"), 30);
        // Spans y -280 to 300, between the heading's lower edge at 315 and the close button's
        // upper edge at -300.
        var rows = UiRect.Create("Rows", list.transform, new Vector2(680, 580), new Vector2(0, 10));
        list.listRoot = rows;
        var row = UiRect.Create("Row", list.transform, new Vector2(680, 60), Vector2.Zero);
        // The template hangs under the menu and not under Rows, so it is not one of the list's
        // entries. Its top-centre anchors make a row's position count from the top of its
        // container.
        row.anchorMin = row.anchorMax = new Vector2(0.5f, 1);
        row.gameObject.AddComponent<Image>().color = Face;
        Label("Title", row, new Vector2(480, 50), new Vector2(-90, 0), "", 22, TextAnchor.MiddleLeft);
        TextButton("Start", row, new Vector2(160, 50), new Vector2(250, 0), "ui/experiment_start", "Start", 20, Accent);
        row.gameObject.SetActive(false);
        list.rowTemplate = row.gameObject;
        list.closeButton = TextButton("ExperimentsClose", list.transform, new Vector2(200, 60), new Vector2(0, -330), "ui/close", "Close", 22, Face);
        list.gameObject.SetActive(false);

        var confirm = View<ConfirmExperimentMenu>("ConfirmExperimentMenu", viewRoot, "ui/experiment_stop_question", "Stop the experiment? Its parts will be removed.");
        confirm.viewID = ConfirmExperimentMenu.ViewId;
        confirm.yesButton = TextButton("ConfirmYes", confirm.transform, new Vector2(200, 70), new Vector2(-120, -120), "ui/yes", "Yes", 24, Stop);
        confirm.noButton = TextButton("ConfirmNo", confirm.transform, new Vector2(200, 70), new Vector2(120, -120), "ui/no", "No", 24, Face);
        // The empty key makes TextButton skip the LocalizedLabel, so the "X" is the same in each
        // language.
        confirm.closeButton = TextButton("ConfirmClose", confirm.transform, new Vector2(60, 60), new Vector2(280, 160), "", "X", 24, Face);
        // Needs the three buttons above to be assigned first.
        confirm.Wire();
        list.confirmMenu = confirm;

        var done = View<ExperimentDoneMenu>("ExperimentDoneMenu", viewRoot, "ui/experiment_done", "Experiment done!");
        done.title = Label("Title", done.transform, new Vector2(600, 40), new Vector2(0, 60), "", 28);
        done.rewards = Label("Rewards", done.transform, new Vector2(600, 40), new Vector2(0, 0), "", 26);
        done.closeButton = TextButton("ExperimentDoneClose", done.transform, new Vector2(220, 70), new Vector2(0, -130), "ui/ok", "OK", 24, Accent);

        // One menu type serves both currencies: the loop makes two separate objects, told apart by
        // their viewID, each with its own heading.
        foreach (var (id, key, fallback) in new[] { (NotEnoughMoneyMenu.CoinsViewId, "ui/not_enough_coins", "Not enough coins"), (NotEnoughMoneyMenu.CrystalsViewId, "ui/not_enough_crystals", "Not enough crystals") })
        {
            var money = View<NotEnoughMoneyMenu>("NotEnoughMoney" + id, viewRoot, key, fallback);
            money.viewID = id;
            money.closeButton = TextButton("NotEnoughMoneyClose", money.transform, new Vector2(220, 70), new Vector2(0, -130), "ui/ok", "OK", 24, Face);
        }
    }

    /// <summary>
    /// Returns the view hidden, with only a backdrop and a heading. The caller must still assign
    /// the buttons and texts the view uses before it is shown.
    /// </summary>
    static T View<T>(string name, Transform viewRoot, string key, string fallback) where T : Behaviour
    {
        var rt = UiRect.Create(name, viewRoot, new Vector2(640, 400), Vector2.Zero);
        rt.gameObject.AddComponent<Image>().color = Panel;
        Label("Heading", rt.transform, new Vector2(600, 50), new Vector2(0, 150), LocalizationManager.GetTranslation(key, fallback), 26);
        var view = rt.gameObject.AddComponent<T>();
        rt.gameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// The button sits on the same object as its coloured face, so hiding the returned button's
    /// object hides face and caption together. The caption shows the fallback at once, and a
    /// non-empty key adds the component that localizes it.
    /// </summary>
    static Button TextButton(string name, Transform parent, Vector2 size, Vector2 position, string key, string fallback, int fontSize, Color face)
    {
        var rt = UiRect.Create(name, parent, size, position);
        rt.gameObject.AddComponent<Image>().color = face;
        var text = Label("Label", rt.transform, size, Vector2.Zero, fallback, fontSize);
        if (key.Length > 0)
        {
            var localized = text.gameObject.AddComponent<LocalizedLabel>();
            localized.key = key;
            localized.fallback = fallback;
        }
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Shows the value exactly as given, so callers pass text that is already translated or fill it
    /// in later. It ignores the pointer, which lets a click on a caption reach the button beneath.
    /// </summary>
    static Text Label(string name, Transform parent, Vector2 size, Vector2 position, string value, int fontSize, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var rt = UiRect.Create(name, parent, size, position);
        var text = rt.gameObject.AddComponent<Text>();
        text.text = value;
        text.fontSize = fontSize;
        text.alignment = anchor;
        text.color = Color.white;
        text.raycastTarget = false;
        return text;
    }

    static void EnsurePreviewMaterial()
    {
        // Registers the plain translucent material only when nothing loads from that path, so a
        // material already provided there takes precedence.
        if (Resources.Load<Material>(ExperimentZone.PreviewMaterialPath) != null) return;
        Resources.RegisterAsset(ExperimentZone.PreviewMaterialPath,
            new Material(new Color(0.45f, 0.8f, 1f, 0.45f), MaterialShader.Unlit) { name = "ExperimentPreview" });
    }
}
