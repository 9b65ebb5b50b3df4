/*
 * Puts daily tasks into a scene by building their UI in code and joining it to the
 * DailyTasksManager the caller passes in. Build works in order: timer and pool on the manager,
 * then the hidden task screen, then the HUD button that opens it with the badge that refers to it,
 * and lastly the developer command. BuildScreen fills the fields of ViewTaskManager, including the
 * card template made by CardTemplate. Pictures are painted at run time from per-point shape tests,
 * and Icon keeps one sprite per family in a static cache that the pool, button and screen share.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;
using Keldra.DailyTasks;
using Quabo.Scenes.BuildingControls;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The daily tasks in the play scene: the pool on the manager with its timer, the HUD button with its badge (in
/// the row left of the settings button), the task screen under the view root and the developer hooks.
/// </summary>
public static class HudDailyTasks
{
    public const string PoolFolder = "DailyTasks";
    /// <summary>
    /// Event id by which Build picks the binding task out of the pool. The watch button's ad
    /// placement has the same text but is a separate literal, so changing one does not change the
    /// other.
    /// </summary>
    public const string BindingTaskId = "daily_reward";
    public const string ButtonName = "DailyTasksButton";
    /// <summary>From the top-right corner at the HUD's reference size.</summary>
    public static readonly Vector2 ButtonPosition = new(-450, -210);
    public static readonly Vector2 ButtonSize = new(100, 100);

    static readonly Color Panel = new(0.07f, 0.09f, 0.12f, 0.98f);
    static readonly Color CardColour = new(0.14f, 0.17f, 0.22f, 1f);
    static readonly Color Face = new(0.22f, 0.26f, 0.32f, 1f);
    static readonly Color Green = new(0.25f, 0.62f, 0.32f, 1f);
    static readonly Color Violet = new(0.48f, 0.36f, 0.80f, 1f);
    static readonly Color Red = new(1f, 0.25f, 0.2f, 1f);
    static readonly Color Bar = new(0.35f, 0.72f, 1f, 1f);

    public sealed class Result
    {
        public required DailyTasksManager Manager { get; init; }
        public required ViewTaskManager Screen { get; init; }
        public required Button Button { get; init; }
        public required DailyTaskNotifyChecker Badge { get; init; }
    }

    /// <summary>
    /// The manager must exist, while the building menu is optional. The screen is made before the
    /// button because both the click handler and the badge hold a reference to it.
    /// </summary>
    public static Result Build(GameObject hud, Transform viewRoot, DailyTasksManager manager, BuildingMenu? menu)
    {
        manager.dailyTimer = manager.GetComponent<DailyTimer>() ?? manager.gameObject.AddComponent<DailyTimer>();
        // Tasks already on the manager are kept, and the pool is loaded only into an empty list,
        // so a second Build does not add duplicates.
        if (manager.tasks.Count == 0) manager.tasks.AddRange(LoadPool());
        // Despite its name the field holds a task, not a string. It has to be set after the pool
        // is filled; a value already there wins, and it stays null when no task has the binding
        // id.
        manager.bindingTaskName ??= manager.tasks.Find(t => t.Data.eventID == BindingTaskId);

        var screen = BuildScreen(viewRoot);
        // A HUD without a "SafeArea" child gets the button directly under its root.
        var safe = hud.transform.Find("SafeArea") ?? hud.transform;
        var button = ButtonWithBadge(safe, out var badgeIcon);
        button.onClick.AddListener(() => UIManager.Instance?.Show(screen));
        var badge = button.gameObject.AddComponent<DailyTaskNotifyChecker>();
        badge.dailyTaskButton = button;
        badge.dailyTaskNotifyIcon = badgeIcon;
        badge.viewTaskManager = screen;

        // Part of play mode's HUD: the building menu shows it there and hides it in the other modes.
        if (menu != null)
        {
            // An element has to be in both lists: allElements for the menu to manage it, and the
            // play mode's uiElements for it to be shown there. Without a menu the button is
            // registered nowhere and simply stays active.
            menu.allElements.Add(button.gameObject);
            foreach (var mode in menu.modes)
                if (mode.mode == BuildingMenu.Mode.Playmode) mode.uiElements.Add(button.gameObject);
        }
        DevHooks();
        return new Result { Manager = manager, Screen = screen, Button = button, Badge = badge };
    }

    /// <summary>The pool's assets, each with the icon of its family.</summary>
    public static List<DailyTask> LoadPool()
    {
        var pool = Resources.LoadAll<DailyTask>(PoolFolder).ToList();
        // Writes the painted icon into the asset's own Data, but only where none is set, so an
        // icon supplied with the asset is kept.
        foreach (var asset in pool) asset.Data.icon ??= Icon(TaskFamily.Of(asset.Data.eventID));
        return pool;
    }

    /// <summary>
    /// Returns the button and passes its red dot out separately, because Build adds the checker
    /// that takes both.
    /// </summary>
    static Button ButtonWithBadge(Transform safe, out GameObject badge)
    {
        var rt = UiRect.Create(ButtonName, safe, Vector2.One, Vector2.One, ButtonSize, ButtonPosition);
        rt.gameObject.AddComponent<Image>().color = Face;
        var icon = UiRect.Create("Icon", rt, new Vector2(56, 56), new Vector2(0, 12)).gameObject.AddComponent<Image>();
        icon.sprite = Icon("calendar");
        icon.raycastTarget = false;
        var label = Label("Label", rt, new Vector2(96, 26), new Vector2(0, -34), 16, "daily_tasks/title", "Daily tasks");
        label.alignment = TextAnchor.MiddleCenter;
        var dot = UiRect.Create("Notify", rt, new Vector2(24, 24), new Vector2(40, 40));
        var dotImage = dot.gameObject.AddComponent<Image>();
        dotImage.color = Red;
        dotImage.raycastTarget = false;
        // Starts hidden, so no notification shows until the checker turns the dot on.
        dot.gameObject.SetActive(false);
        badge = dot.gameObject;
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Fills the fields of ViewTaskManager while the screen's object is active and hides it as the
    /// last step. Cards are not made here, only the template they are copied from. Siblings draw in
    /// creation order, so the order matters where pieces overlap.
    /// </summary>
    public static ViewTaskManager BuildScreen(Transform viewRoot)
    {
        var rt = UiRect.Stretch("ViewTaskManager", viewRoot);
        rt.gameObject.AddComponent<Image>().color = Panel;
        var screen = rt.gameObject.AddComponent<ViewTaskManager>();
        Label("Title", rt, new Vector2(800, 80), new Vector2(0, 470), 44, "daily_tasks/title", "Daily tasks").alignment = TextAnchor.MiddleCenter;

        var close = UiRect.Create("TasksCloseButton", rt, Vector2.One, Vector2.One, new Vector2(100, 100), new Vector2(-80, -70));
        close.gameObject.AddComponent<Image>().color = Face;
        Plain("Label", close, "X", 40);
        screen.closeButton = close.gameObject.AddComponent<Button>();

        // The left column spans x -870 to 370, which leaves the right side for the ring, big
        // reward and timer centred at 650.
        var content = UiRect.Create("Content", rt, new Vector2(1240, 760), new Vector2(-250, -40));
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 12;
        column.childAlignment = TextAnchor.UpperCenter;
        // The layout group only positions the cards and leaves their own size of 1200 by 136
        // alone. Five cards need 5 * 136 + 4 * 12 = 728 of the 760 units; a sixth would bring it
        // to 876 and overflow.
        column.childControlWidth = column.childControlHeight = false;
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        screen.content = content;

        // A sibling of the column, not a child, so the layout group does not move it; it covers
        // the middle of the column area when shown.
        var done = UiRect.Create("AllTasksDone", rt, new Vector2(1000, 200), new Vector2(-250, 0));
        done.gameObject.AddComponent<Image>().color = CardColour;
        Label("Text", done, new Vector2(960, 160), Vector2.Zero, 34, "daily_tasks/all_done", "All of today's tasks are done. New ones come tomorrow.").alignment = TextAnchor.MiddleCenter;
        done.gameObject.SetActive(false);
        screen.allTaskComplitedBackground = done.gameObject;

        // The claims toward the big reward, the big-reward button and the countdown in a column on the right.
        var ring = UiRect.Create("RadialProgressBar", rt, new Vector2(240, 240), new Vector2(650, 200));
        var ringBack = ring.gameObject.AddComponent<Image>();
        // The faint full circle stays visible as the track, while the coloured fill above it grows
        // with fillAmount from 0.
        ringBack.sprite = Ring(128, new Color(1f, 1f, 1f, 0.15f));
        ringBack.raycastTarget = false;
        var fill = UiRect.Stretch("Fill", ring).gameObject.AddComponent<Image>();
        fill.sprite = Ring(128, Color.white);
        fill.color = Bar;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = 2;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        // The fill is drawn as a wedge of the square: the screen's colour all round the ring leaves only the ring.
        var hole = UiRect.Stretch("RingCutout", ring).gameObject.AddComponent<Image>();
        // Inverse of Ring: the band from 0.36 to 0.48 is left open and the rest is painted in the
        // screen's colour. It must come after the fill to cover it and before the count text,
        // which would otherwise vanish behind it. The limits have to match those in Ring.
        hole.sprite = Paint("RingCutout", 128, (d, _, _) => d <= 0.48f && d >= 0.36f ? null : Panel);
        hole.raycastTarget = false;
        var radial = ring.gameObject.AddComponent<RadialProgressBar>();
        radial.filledImage = fill;
        // Both states use the same sprite, so the ring looks no different when it is full.
        radial.defaultColorSprite = fill.sprite;
        radial.fullColorSprite = fill.sprite;
        screen.radialProgressBar = radial;
        var tracked = UiRect.Create("Tracked", ring, new Vector2(200, 80), Vector2.Zero);
        screen.trackedText = Plain("TrackedText", tracked, "0 / 4", 40);

        var big = UiRect.Create("BigRewardButton", rt, new Vector2(300, 110), new Vector2(650, 0));
        var bigLook = big.gameObject.AddComponent<Image>();
        bigLook.sprite = Rounded(64, Color.white);
        // The sprite called grey is a white rounded square, and the button starts with it; the
        // green one has the same shape, so swapping them changes only the colour.
        screen.greySprite = bigLook.sprite;
        screen.greenSprite = Rounded(64, Green);
        var crystal = UiRect.Create("RewardImage", big, new Vector2(64, 64), new Vector2(-70, 0)).gameObject.AddComponent<Image>();
        crystal.sprite = Icon("crystal");
        crystal.raycastTarget = false;
        screen.quaboCoinsImage = crystal;
        // Plain stretches its text over the parent, so a sized rect is put in between to place the
        // amount beside the crystal. The timer below does the same.
        screen.bigRewardText = Plain("Amount", UiRect.Create("AmountRect", big, new Vector2(120, 60), new Vector2(40, 0)), "50", 40);
        var accept = UiRect.Create("AcceptIcon", big, new Vector2(44, 44), new Vector2(120, 30));
        Plain("Mark", accept, "✓", 36).color = Color.white;
        accept.gameObject.SetActive(false);
        screen.acceptIcon = accept.gameObject;
        var bigDot = UiRect.Create("Notify", big, new Vector2(26, 26), new Vector2(140, 45));
        var bigDotImage = bigDot.gameObject.AddComponent<Image>();
        bigDotImage.color = Red;
        bigDotImage.raycastTarget = false;
        screen.bigRewardNotifyIcon = bigDot.gameObject;
        screen.bigRewardButton = big.gameObject.AddComponent<Button>();
        // Hides the button with its tick and its red dot, which is itself left active, so the dot
        // appears with the button unless it is switched off separately.
        big.gameObject.SetActive(false);

        screen.timerDaily = Plain("TimerText", UiRect.Create("Timer", rt, new Vector2(360, 70), new Vector2(650, -150)), "", 36);

        screen.taskViewPrefab = CardTemplate(rt);
        rt.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>The card all task cards are copied from; it stays inactive outside the card column.</summary>
    static TaskView CardTemplate(Transform screen)
    {
        // Pieces run left to right across x -600 to 600: icon -580 to -480, title and progress
        // -450 to 10, coin 48 to 92, amount 90 to 190, crystals 205 to 335, button 350 to 570.
        // Widening one means shifting its neighbours.
        var rt = UiRect.Create("TaskViewTemplate", screen, new Vector2(1200, 136), Vector2.Zero);
        rt.gameObject.AddComponent<Image>().color = CardColour;
        var view = rt.gameObject.AddComponent<TaskView>();
        view.icon = UiRect.Create("TaskIcon", rt, new Vector2(100, 100), new Vector2(-530, 0)).gameObject.AddComponent<Image>();
        view.icon.raycastTarget = false;
        view.taskName = Plain("TaskTitle", UiRect.Create("TitleRect", rt, new Vector2(460, 50), new Vector2(-220, 30)), "", 30);
        view.taskName.alignment = TextAnchor.MiddleLeft;

        var sliderRect = UiRect.Create("TaskSlider", rt, new Vector2(460, 34), new Vector2(-220, -28));
        sliderRect.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.45f);
        var fillArea = UiRect.Stretch("Fill Area", sliderRect);
        var fill = UiRect.Stretch("Fill", fillArea);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = Bar;
        fillImage.raycastTarget = false;
        var slider = sliderRect.gameObject.AddComponent<Slider>();
        // The slider drives the size of this rect. It is switched to non-interactable because it
        // only displays progress and the player must not drag it.
        slider.fillRect = fill;
        slider.interactable = false;
        view.slider = slider;
        // Created after the fill area, so the numbers stay readable on top of the bar.
        view.valueText = Plain("TaskValue", UiRect.Stretch("ValueRect", sliderRect), "0 / 0", 24);

        var coin = UiRect.Create("CoinIcon", rt, new Vector2(44, 44), new Vector2(70, 0)).gameObject.AddComponent<Image>();
        coin.sprite = Icon("coin");
        coin.raycastTarget = false;
        view.rewardOnCompletion = Plain("TaskReward", UiRect.Create("RewardRect", rt, new Vector2(100, 50), new Vector2(140, 0)), "0", 30);
        view.rewardOnCompletion.alignment = TextAnchor.MiddleLeft;
        // Groups the crystal icon and its amount so that one switch hides both. TaskCrystals must
        // stay a direct child, as the badge is reached through the label's parent.
        var crystals = UiRect.Create("CrystalsBadge", rt, new Vector2(130, 56), new Vector2(270, 0));
        var crystalIcon = UiRect.Create("CrystalIcon", crystals, new Vector2(40, 40), new Vector2(-40, 0)).gameObject.AddComponent<Image>();
        crystalIcon.sprite = Icon("crystal");
        crystalIcon.raycastTarget = false;
        // The crystals badge is the label's parent, shown only for a task that pays crystals.
        view.expReward = UiRect.Create("TaskCrystals", crystals, new Vector2(70, 50), new Vector2(25, 0)).gameObject.AddComponent<Text>();
        view.expReward.fontSize = 30;
        view.expReward.color = Color.white;
        view.expReward.alignment = TextAnchor.MiddleLeft;
        view.expReward.raycastTarget = false;

        // Reroll, watch and claim come from CardButton and so share one spot on the card. If
        // several were active, the one created later would cover the others, so the card should
        // show one at a time.
        view.rerollAdButton = AdCardButton("TaskRerollButton", rt, "daily_tasks/reroll", "Swap", Violet, "daily_reroll");
        view.adButton = AdCardButton("TaskAdButton", rt, "daily_tasks/watch", "Watch", Violet, "daily_reward");
        var claim = CardButton("TaskClaimButton", rt, "daily_tasks/claim", "Claim", Green);
        view.claimButton = claim.gameObject.AddComponent<Button>();
        var mark = UiRect.Create("NotificatorMark", claim, new Vector2(24, 24), new Vector2(95, 40));
        // The mark is kept as an Image, and as a child of the claim button it disappears along
        // with it.
        view.notificatorMark = mark.gameObject.AddComponent<Image>();
        view.notificatorMark.color = Red;
        view.notificatorMark.raycastTarget = false;
        var adDot = UiRect.Create("AdNotify", view.adButton.transform, new Vector2(24, 24), new Vector2(95, 40));
        var adDotImage = adDot.gameObject.AddComponent<Image>();
        adDotImage.color = Red;
        adDotImage.raycastTarget = false;
        adDot.gameObject.SetActive(false);
        // Sits on the watch button's own object and starts with its dot hidden, like the checker
        // on the HUD button.
        var adBadge = view.adButton.gameObject.AddComponent<AdTaskNotifyChecker>();
        adBadge.adButton = view.adButton;
        adBadge.notifyIcon = adDot.gameObject;
        rt.gameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// Returns the bare coloured rect without a Button, since callers differ: AdCardButton adds
    /// Button and AdButton, while the claim button gets a Button alone.
    /// </summary>
    static RectTransform CardButton(string name, Transform card, string key, string fallback, Color colour)
    {
        var rt = UiRect.Create(name, card, new Vector2(220, 96), new Vector2(460, 0));
        rt.gameObject.AddComponent<Image>().color = colour;
        Label("Label", rt, new Vector2(210, 80), Vector2.Zero, 28, key, fallback).alignment = TextAnchor.MiddleCenter;
        return rt;
    }

    /// <summary>
    /// AdButton needs the Button beside it and the placement name under which its ad is requested;
    /// both are set here so that no caller can forget one.
    /// </summary>
    static AdButton AdCardButton(string name, Transform card, string key, string fallback, Color colour, string placement)
    {
        var rt = CardButton(name, card, key, fallback, colour);
        var button = rt.gameObject.AddComponent<Button>();
        var ad = rt.gameObject.AddComponent<AdButton>();
        ad.button = button;
        ad.placement = placement;
        return ad;
    }

    /// <summary>
    /// Makes unlocalized, centred text that fills its parent, for numbers and symbols. Its position
    /// and size come from the parent alone.
    /// </summary>
    static Text Plain(string name, Transform parent, string text, int size)
    {
        var label = UiRect.Stretch(name, parent).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Makes localized text with its own size and position. It leaves the alignment untouched, so
    /// callers set it on the returned text.
    /// </summary>
    static Text Label(string name, Transform parent, Vector2 size, Vector2 position, int fontSize, string key, string fallback)
    {
        var label = UiRect.Create(name, parent, size, position).gameObject.AddComponent<Text>();
        label.fontSize = fontSize;
        label.color = Color.white;
        label.raycastTarget = false;
        label.text = fallback;
        var localized = label.gameObject.AddComponent<LocalizedLabel>();
        localized.key = key;
        localized.fallback = fallback;
        return label;
    }

    static void DevHooks()
    {
        // The handler looks up the manager each time the command runs instead of capturing one, so
        // it follows the current scene. Actions that ran return null; refusals return a message.
        DevCommands.Register("daily", args =>
        {
            var manager = DailyTasksManager.Instance;
            if (manager == null) return "daily: no daily-task manager in this scene";
            // Each case also checks the argument count, so "refill now" falls through to the usage
            // message, as does a call without arguments.
            switch (args.Count > 0 ? args[0] : "")
            {
                case "refill" when args.Count == 1:
                    manager.UpdateDailyTaskDevMenu();
                    return null;
                case "minute" when args.Count == 1:
                    manager.UpdateTimer();
                    return null;
                case "event" when args.Count == 2:
                    // Names are case-sensitive. Enum.TryParse also accepts numbers, so "3" could
                    // pass as a defined event; the int.TryParse test turns such input away, and
                    // IsDefined rejects values that have no name.
                    if (!Enum.TryParse<TaskTypeEnum>(args[1], false, out var type) || !Enum.IsDefined(type) || int.TryParse(args[1], out _))
                        return $"daily event: '{args[1]}' is not a task event";
                    manager.DevMenuEvent(type);
                    return null;
                default:
                    return "daily: expected refill, minute or event NAME";
            }
        });
    }

    // The pictures: a family's icon is a disc in the family's colour with a lighter mark.
    static readonly Dictionary<string, Color> FamilyColours = new()
    {
        ["daily_reward"] = new Color(0.48f, 0.36f, 0.80f, 1f),
        ["daily_place_object"] = new Color(0.95f, 0.62f, 0.20f, 1f),
        ["daily_npc_command"] = new Color(0.30f, 0.70f, 0.40f, 1f),
        ["daily_activate_device"] = new Color(0.85f, 0.30f, 0.30f, 1f),
        ["daily_drive_in_car"] = new Color(0.25f, 0.55f, 0.90f, 1f),
        ["daily_car_crash"] = new Color(0.60f, 0.25f, 0.20f, 1f),
        ["daily_fill_scene_to_max"] = new Color(0.90f, 0.80f, 0.25f, 1f),
        ["expand_scene"] = new Color(0.20f, 0.75f, 0.75f, 1f),
        ["daily_enter_in_channel"] = new Color(0.90f, 0.20f, 0.35f, 1f),
        ["calendar"] = new Color(0.95f, 0.95f, 0.95f, 1f),
        ["coin"] = new Color(1f, 0.80f, 0.22f, 1f),
        ["crystal"] = new Color(0.35f, 0.72f, 1f, 1f),
    };

    /// <summary>
    /// Filled on demand by Icon and never emptied here, so sprites outlive a single Build and each
    /// family is painted once.
    /// </summary>
    static readonly Dictionary<string, Sprite> Icons = new();

    public static Sprite Icon(string family)
    {
        if (Icons.TryGetValue(family, out var cached)) return cached;
        // A family missing from the table gets white. Its lightened mark is white too, so it shows
        // as a plain disc.
        var colour = FamilyColours.GetValueOrDefault(family, Color.white);
        // Adds 0.3 to each channel and caps it at 1: the coin's (1, 0.80, 0.22) becomes (1, 1,
        // 0.52).
        var light = new Color(MathF.Min(1f, colour.r + 0.3f), MathF.Min(1f, colour.g + 0.3f), MathF.Min(1f, colour.b + 0.3f), 1f);
        // Coordinates are fractions of the size from the centre, d is the distance from it, and
        // null leaves a point empty. The crystal is a diamond: (0.18, 0.12) gives 0.5 + 0.25 =
        // 0.75, inside and light since y exceeds 0.08, while (0.18, 0.30) gives 1.125 and stays
        // empty. Other families are a disc with a light bar: (0.05, 0.2) is on the bar, (0.1, 0.2)
        // beside it.
        var sprite = Paint("Icon_" + family, 64, (d, x, y) =>
            d > 0.48f ? null : family == "crystal" ? (MathF.Abs(x) / 0.36f + MathF.Abs(y) / 0.48f > 1f ? null : y > 0.08f ? light : colour)
            : MathF.Abs(x) < 0.08f && MathF.Abs(y) < 0.3f ? light : colour);
        Icons[family] = sprite;
        return sprite;
    }

    /// <summary>
    /// Colours only the band between 0.36 and 0.48 of the size, so at 128 it is about 15 pixels
    /// thick.
    /// </summary>
    static Sprite Ring(int size, Color colour) => Paint("Ring", size, (d, _, _) => d > 0.48f || d < 0.36f ? null : colour);

    static Sprite Rounded(int size, Color colour) => Paint("Rounded", size, (_, x, y) =>
    {
        // Measures how far a point lies beyond the inner square of half-width 0.3; corners are cut
        // at radius 0.2, so straight sides reach the edge at 0.5. At (0.45, 0.45) the sum is
        // 0.045, above 0.04, so it is empty; at (0.45, 0.35) it is 0.025 and coloured.
        float ax = MathF.Max(0f, MathF.Abs(x) - 0.3f), ay = MathF.Max(0f, MathF.Abs(y) - 0.3f);
        return ax * ax + ay * ay > 0.2f * 0.2f ? null : colour;
    });

    static Sprite Paint(string name, int size, Func<float, float, float, Color?> shade) => HudWallets.Paint(name, size, shade);
}
