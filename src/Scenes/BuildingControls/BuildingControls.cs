/*
 * Builds the play scene's building interface in code and connects it to a BuildingMenu. Build is
 * the entry point: it creates the buttons, panels and pop-ups, collects the switchable ones by
 * object name in a dictionary, and turns the ModeElements table into the menu's list of what each
 * mode shows. The private helpers make single pieces and, where needed, store references in the
 * menu passed to them. Names tie this together, so an object's name must match its entry in
 * ModeElements. The order inside Build matters, because later steps read what earlier ones put in
 * the menu or the dictionary.
 */
using _Game.Scripts.SceneWeight;
using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;

namespace Quabo.Scenes.BuildingControls;

/// <summary>
/// The play scene's building controls on the HUD: the mode buttons, the capacity counter, the fast-access bar with
/// its offer, the catalogue panel, the hint and the missing-part pop-up; and the capacity and unlock views under the
/// screen manager. Everything is laid out for a 16:9 window at the HUD's reference size.
/// </summary>
public static class BuildingControls
{
    static readonly Color Panel = new(0.08f, 0.10f, 0.14f, 0.88f);
    static readonly Color Face = new(0.16f, 0.19f, 0.25f, 0.92f);
    static readonly Color Accent = new(1f, 0.78f, 0.3f, 1f);
    static readonly Color Cell = new(0.2f, 0.23f, 0.3f, 0.9f);

    /// <summary>The heads-up action buttons each mode shows, by name.</summary>
    static readonly Dictionary<BuildingMenu.Mode, string[]> ModeElements = new()
    {
        [BuildingMenu.Mode.Playmode] = new[] { "BuildButton", "InventoryButton", "TeamButton", "FastBuildButton", "FastAccessBar", "SceneWeightView",
            "Jump", "Act", "Activate", "Crouch", "Telekinesis", "Drop", "Info", "StopCommand", "ExperimentsButton" },
        [BuildingMenu.Mode.EditSelect] = new[] { "EditButton", "InventoryButton", "DestroyModeButton", "FastAccessBar", "SceneWeightView", "Jump", "Act", "Crouch" },
        [BuildingMenu.Mode.EditPlace] = new[] { "CancelButton", "RotateButton", "EditorButtons", "SceneWeightView", "Jump", "Act", "Crouch" },
        [BuildingMenu.Mode.Place] = new[] { "EditButton", "InventoryButton", "DestroyModeButton", "CancelButton", "RotateButton", "EditorButtons", "FastAccessBar", "SceneWeightView", "Jump", "Act", "Crouch", "ExperimentsButton" },
        [BuildingMenu.Mode.Destroy] = new[] { "BuildButton", "DeleteButton", "FastAccessBar", "SceneWeightView", "Jump", "Act", "Crouch" },
        [BuildingMenu.Mode.Assistants] = new[] { "TeamButton", "AssistantsPanel", "SceneWeightView", "Jump", "Act", "Crouch", "StopCommand" },
        [BuildingMenu.Mode.Inventory] = new[] { "InventoryButton", "InventoryPanel", "FastAccessBar", "SceneWeightView" },
        [BuildingMenu.Mode.FastBuild] = new[] { "EditButton", "SceneWeightView", "Jump", "Act", "Crouch", "ExperimentsButton" },
    };

    /// <summary>Elements that mean nothing without a preview under the aim.</summary>
    static readonly string[] NeedPreview = { "RotateButton", "DeleteButton" };

    /// <summary>
    /// Hands back the pieces a caller may want to connect further; Menu is the same object that was
    /// passed to Build.
    /// </summary>
    public sealed class Result
    {
        public required BuildingMenu Menu { get; init; }
        public required FastAccessPanel Bar { get; init; }
        public required SceneWeightView Counter { get; init; }
    }

    /// <summary>
    /// Fills the given menu by appending to its categories, modes, elements and no-preview list, so
    /// it is meant to run once for a menu: a second call would add the entries again.
    /// </summary>
    public static Result Build(BuildingMenu menu, SceneWeightManager capacity, Transform hudSafeArea, Transform viewRoot, BuildingPlacer? placer)
    {
        var settings = Resources.Load<BuildingMenuSettings>(BuildingMenuSettings.ResourcePath) ?? new BuildingMenuSettings();
        var items = Resources.Load<ShopItemsDatabase>(ShopItemsDatabase.ResourcePath);
        // Becomes null when the database is missing or holds no item with this id, whereas the
        // settings above fall back to a fresh object.
        capacity.weightItemConfig = items?.items.Find(i => i.id == "Capacity");
        capacity.buildingMenu = menu;
        menu.placeObjectSound = BuildingSounds.Place;

        var elements = new Dictionary<string, GameObject>();
        // Registers an object under its own name, the string ModeElements uses. A second object
        // with the same name would replace the first, and the menu would then no longer switch
        // that one.
        void Element(GameObject go) => elements[go.name] = go;

        // The buttons stand in a column of five places, 120 apart from -110 to -590. Several share
        // a place, such as Build with Done and Fast build with Cancel and Delete. That works
        // because no mode in ModeElements lists two buttons of the same place, a rule to keep when
        // adding one.
        Element(ModeButton("BuildButton", hudSafeArea, new Vector2(110, -110), L("ui/build", "Build"), menu.OpenMenu).gameObject);
        Element(ModeButton("EditButton", hudSafeArea, new Vector2(110, -110), L("ui/build_done", "Done"), menu.EditModeButton).gameObject);
        Element(ModeButton("InventoryButton", hudSafeArea, new Vector2(110, -230), L("ui/parts", "Parts"), menu.FillModeButton).gameObject);
        Element(ModeButton("TeamButton", hudSafeArea, new Vector2(110, -350), L("ui/team", "Team"), menu.AssModeButton).gameObject);
        Element(ModeButton("DestroyModeButton", hudSafeArea, new Vector2(110, -350), L("ui/remove", "Remove"), menu.SelectDestroyMode).gameObject);
        Element(ModeButton("FastBuildButton", hudSafeArea, new Vector2(110, -470), L("ui/fast_build", "Fast build"), menu.SelectFastBuildMode).gameObject);
        Element(ModeButton("CancelButton", hudSafeArea, new Vector2(110, -470), L("ui/cancel", "Cancel"), menu.Cancel).gameObject);
        Element(ModeButton("RotateButton", hudSafeArea, new Vector2(110, -590), L("ui/turn", "Turn"), menu.RotatePreviewY).gameObject);
        Element(ModeButton("DeleteButton", hudSafeArea, new Vector2(110, -470), L("ui/delete", "Delete"), menu.Destroy).gameObject);
        // A thin strip on the build button. It starts disabled, with its image handed to
        // BuildButtonHandler, and takes no raycasts, so it does not get between the pointer and
        // the button.
        var tint = UiRect.Create("Tint", elements["BuildButton"].transform, new Vector2(96, 8), new Vector2(0, -40));
        var tintImage = tint.gameObject.AddComponent<Image>();
        tintImage.raycastTarget = false;
        tintImage.enabled = false;
        tint.gameObject.AddComponent<BuildButtonHandler>().image = tintImage;

        var counter = Counter(hudSafeArea, menu);
        Element(counter.gameObject);
        capacity.sceneWeightView = counter;

        // Must come before the build badge below, which collects its checkers from the categories
        // this call adds to the menu.
        var catalogue = Catalogue(hudSafeArea, menu, settings);
        Element(catalogue);
        // The build button carries a badge while any category has a part not seen yet.
        var buildBadge = elements["BuildButton"].AddComponent<NotifyBuilderButtonChecker>();
        buildBadge.notifyIcons.Add(Badge("Notify", elements["BuildButton"].transform, new Vector2(62, 32)));
        // The array is fixed at this moment, so a category added to the menu afterwards would not
        // count for the badge. The non-null marks hold because Catalogue gives each category a
        // button with a checker on it.
        buildBadge.checkers = menu.categories.Select(c => c.button!.GetComponent<NotifyCategoryChecker>()!).ToArray();
        var (bar, barGo) = FastAccessBar(hudSafeArea, menu, settings.fastAccessSlots);
        Element(barGo);

        // The hint and the pop-up are made after the panels and the bar, so as later siblings they
        // are drawn over them.
        menu.hint = Hint(hudSafeArea);
        menu.missinPartPopup = MissingPopup(hudSafeArea);
        Views(viewRoot);

        // The action buttons of the HUD are shown and hidden by mode as well. Buttons whose own controller shows
        // them by what is in reach sit in a holder: the mode switches the holder, the controller the button, so
        // neither undoes the other.
        foreach (var (name, members) in ControlledButtons)
            if (hudSafeArea.Find(name) != null) elements[name] = Holder(hudSafeArea, name, members);
        // Picks up elements that were on the HUD before this call. Names already in the dictionary
        // are skipped, which keeps the holders made just above, and names the HUD does not have
        // are left out.
        foreach (var names in ModeElements.Values)
            foreach (var name in names)
                if (!elements.ContainsKey(name) && hudSafeArea.Find(name) is { } found) elements[name] = found.gameObject;
        menu.allElements.AddRange(elements.Values);
        // A name without an object is passed over, so the table may list elements that a given HUD
        // lacks. Each mode still gets its entry, even if some of its elements are missing.
        foreach (var (mode, names) in ModeElements)
        {
            var entry = new BuildingMenu.ModeSettings { mode = mode };
            foreach (var name in names)
                if (elements.TryGetValue(name, out var go)) entry.uiElements.Add(go);
            menu.modes.Add(entry);
        }
        // The indexer throws for a name that is not in the dictionary. Both names in NeedPreview
        // are built above, and a new one must be built or found by this point too.
        foreach (var name in NeedPreview) menu.toHideNoPreview.Add(elements[name]);
        // Until the menu starts, play mode's elements are the ones on screen.
        foreach (var (name, go) in elements) go.SetActive(Array.IndexOf(ModeElements[BuildingMenu.Mode.Playmode], name) >= 0);
        return new Result { Menu = menu, Bar = bar, Counter = counter };
    }

    /// <summary>Buttons that a controller of their own shows and hides, with the twins and companions it switches.</summary>
    static readonly (string name, string[] members)[] ControlledButtons =
    {
        ("Activate", new[] { "Activate", "Activate Inactive" }),
        ("StopCommand", new[] { "StopCommand", "PathDone", "CancelCommand", "ExitTeamMode" }),
        ("Telekinesis", new[] { "Telekinesis" }),
        ("Drop", new[] { "Drop" }),
    };

    /// <summary>
    /// Moves a group of buttons under a new object that can be switched as a whole, and returns
    /// that object. The button called name must be a child of the safe area, which Build checks
    /// before calling.
    /// </summary>
    static GameObject Holder(Transform safeArea, string name, string[] members)
    {
        var holder = UiRect.Stretch(name + " Holder", safeArea);
        // Takes over the button's place among its siblings, so the drawing order against the rest
        // of the HUD stays as it was. This has to be read before the button is moved away.
        holder.transform.SetSiblingIndex(safeArea.Find(name)!.GetSiblingIndex());
        // Members the HUD lacks are skipped. The move keeps the local values, and since the
        // stretched holder covers the same area as the old parent, the buttons stay where they
        // were on screen.
        foreach (var member in members)
            if (safeArea.Find(member) is { } button) button.SetParent(holder.transform, false);
        return holder.gameObject;
    }

    static Button ModeButton(string name, Transform parent, Vector2 position, Term label, Action onClick)
    {
        var button = TextButton(name, parent, new Vector2(150, 90), position, label, 24);
        var rt = button.GetComponent<RectTransform>()!;
        // Anchors the button to the top left corner of its parent, so positions count from there:
        // (110, -110) means 110 to the right and 110 down, whatever the window's size.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Builds the plain button with the fallback text, then adds the component that follows the
    /// language. It finds the text by the child name "Label", which the overload below gives it.
    /// </summary>
    static Button TextButton(string name, Transform parent, Vector2 size, Vector2 position, Term label, int fontSize = 22)
    {
        var button = TextButton(name, parent, size, position, label.Fallback, fontSize);
        var localized = button.transform.Find("Label")!.gameObject.AddComponent<LocalizedLabel>();
        localized.key = label.Key;
        localized.fallback = label.Fallback;
        return button;
    }

    /// <summary>
    /// The version for text that is not translated here, such as the category buttons, whose label
    /// starts empty.
    /// </summary>
    static Button TextButton(string name, Transform parent, Vector2 size, Vector2 position, string label, int fontSize = 22)
    {
        var rt = UiRect.Create(name, parent, size, position);
        rt.gameObject.AddComponent<Image>().color = Face;
        var text = Label("Label", rt.transform, Vector2.Zero, Vector2.Zero, label, fontSize);
        // The label is created with no size and then stretched over the button, so the text
        // centres itself for any button size.
        Stretch(text.rectTransform);
        text.raycastTarget = false;
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>A label text that follows the language: the key, with the English text for when it has no translation.</summary>
    readonly record struct Term(string Key, string Fallback);

    /// <summary>
    /// Short form that keeps the key and its English text side by side in the layout code.
    /// </summary>
    static Term L(string key, string fallback) => new(key, fallback);

    static Text Label(string name, Transform parent, Vector2 size, Vector2 position, Term term, int fontSize, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var text = Label(name, parent, size, position, term.Fallback, fontSize, anchor);
        var localized = text.gameObject.AddComponent<LocalizedLabel>();
        localized.key = term.Key;
        localized.fallback = term.Fallback;
        return text;
    }

    /// <summary>
    /// Creates the text that the other overload and the buttons build on. It takes no raycasts, so
    /// a label lying over a button does not catch the click.
    /// </summary>
    static Text Label(string name, Transform parent, Vector2 size, Vector2 position, string value, int fontSize, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var rt = UiRect.Create(name, parent, size, position);
        var text = rt.gameObject.AddComponent<Text>();
        text.text = value;
        text.fontSize = fontSize;
        text.alignment = anchor;
        text.color = Color.white;
        text.supportRichText = true;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>
    /// Puts the anchors at the parent's corners with no extra size, so the rectangle equals the
    /// parent's and follows it when that changes.
    /// </summary>
    static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Makes the capacity counter. The whole plate is a button, handed to the view as
    /// openUpgradePanel, and the text stays empty until something fills it.
    /// </summary>
    static SceneWeightView Counter(Transform parent, BuildingMenu menu)
    {
        var rt = UiRect.Create("SceneWeightView", parent, new Vector2(230, 70), new Vector2(0, -60));
        // Anchored to the middle of the top edge, so the offset of -60 keeps it just below the
        // edge at any window height.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = Panel;
        var button = rt.gameObject.AddComponent<Button>();
        var view = rt.gameObject.AddComponent<SceneWeightView>();
        view.mainImage = image;
        view.openUpgradePanel = button;
        view.buildingMenu = menu;
        var text = Label("Count", rt.transform, Vector2.Zero, Vector2.Zero, "", 34);
        Stretch(text.rectTransform);
        view.weightText = text;
        return view;
    }

    /// <summary>
    /// Builds the catalogue panel: a title, a strip of category buttons, the scrolling list and the
    /// cell templates. It returns the panel and stores the rest in the menu; the list itself starts
    /// empty.
    /// </summary>
    static GameObject Catalogue(Transform parent, BuildingMenu menu, BuildingMenuSettings settings)
    {
        var panel = UiRect.Create("InventoryPanel", parent, new Vector2(1240, 700), new Vector2(40, 60));
        // Nearly opaque: the catalogue is read, not looked through.
        panel.gameObject.AddComponent<Image>().color = new Color(0.08f, 0.10f, 0.14f, 0.97f);

        var title = Label("CategoryTitle", panel.transform, new Vector2(600, 50), new Vector2(0, 315), "", 30);
        menu.categoryTitle = title;

        var strip = UiRect.Create("Categories", panel.transform, new Vector2(1200, 70), new Vector2(0, 250));
        int count = settings.categories.Count;
        // Buttons are at most 165 wide and shrink when the 1200 strip would overflow: 7 categories
        // keep 165, 8 give 150 and 10 give 120.
        float width = count == 0 ? 0 : MathF.Min(165f, 1200f / count);
        // Made before the buttons, so it is an earlier sibling and is drawn beneath them. It is 4
        // wider and 4 higher than a button, which leaves a rim of 2 showing on each side.
        var frame = UiRect.Create("CategoryFrame", strip.transform, new Vector2(width - 6, 64), Vector2.Zero);
        var frameImage = frame.gameObject.AddComponent<Image>();
        frameImage.color = Accent.WithAlpha(0.45f);
        frameImage.raycastTarget = false;
        menu.categoryButtonFrame = frame;
        for (int i = 0; i < count; i++)
        {
            var entry = settings.categories[i];
            // The x position counts from the middle of the strip, whose left end is -600. With 10
            // categories the first button is centred at -600 + 120 * 0.5 = -540 and the last at
            // 540.
            var button = TextButton("CategoryButton" + i, strip.transform, new Vector2(width - 10, 60), new Vector2(-600 + width * (i + 0.5f), 0), "", 19);
            // A copy for the click handler: the loop variable is shared by the handlers, so
            // without it each button would select the value i has after the loop, which is count
            // and no valid category.
            int index = i;
            button.onClick.AddListener(() => menu.SelectCategory(index));
            var category = new BuildingMenu.Category
            {
                categoryName = entry.categoryName,
                analyticsKey = entry.analyticsKey,
                button = button,
                name = button.transform.Find("Label")?.GetComponent<Text>(),
                filters = new List<string>(entry.filters),
            };
            // Places the badge 10 inside the button's right edge: for a width of 165 the edge is
            // at 77.5 and the badge is centred at 67.5.
            var notify = Badge("Notify", button.transform, new Vector2((width - 10) / 2 - 10, 22));
            var checker = button.gameObject.AddComponent<NotifyCategoryChecker>();
            checker.notifyIcon = notify;
            // The checker and the click handler both know the category by its position, so
            // menu.categories has to keep the order of the settings and be empty when this method
            // starts.
            checker.category = i;
            menu.categories.Add(category);
        }
        menu.defaultCategory = settings.defaultCategory;

        // The list: a masked viewport over a grid that grows with its cells; the wheel scrolls it.
        var scroll = UiRect.Create("PartList", panel.transform, new Vector2(1200, 560), new Vector2(0, -50));
        scroll.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.25f);
        var scrollRect = scroll.gameObject.AddComponent<ScrollRect>();
        scrollRect.horizontal = false;
        var viewport = UiRect.Create("Viewport", scroll.transform, Vector2.Zero, Vector2.Zero);
        Stretch(viewport);
        viewport.gameObject.AddComponent<RectMask>();
        // Hangs from the top edge of the viewport with its pivot there, so added rows make it grow
        // downwards and the first row stays at the top.
        var content = UiRect.Create("Content", viewport.transform, new Vector2(1200, 0), Vector2.Zero);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        // Resets the width given at creation. With anchors at both sides this value is added to
        // the parent's width, so the 1200 would make the content twice as wide as the viewport.
        content.sizeDelta = Vector2.Zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(180, 200);
        grid.spacing = new Vector2(14, 14);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Six columns fill the 1200 wide list: 6 * 180 for cells, 5 * 14 for gaps and 2 * 16 for
        // padding make 1182.
        grid.constraintCount = 6;
        grid.padding = new RectOffset(16, 16, 16, 16);
        // Sets the content's height to what the grid needs. Without it the height would stay 0 and
        // there would be nothing to scroll.
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scrollRect.viewport = viewport;
        scrollRect.content = content;
        menu.scrollRect = scrollRect;
        menu.openedPanel = content.transform;

        // The inactive holder hides the templates while they stay active in themselves, so a copy
        // placed under an active parent shows without being switched on.
        var templates = UiRect.Create("Templates", panel.transform, Vector2.Zero, Vector2.Zero);
        templates.gameObject.SetActive(false);
        menu.buttonTemplate = PartButton("OpenPartButton", templates.transform, locked: false);
        menu.closedTemplate = PartButton("LockedPartButton", templates.transform, locked: true);
        var empty = UiRect.Create("EmptyCell", templates.transform, new Vector2(180, 200), Vector2.Zero);
        empty.gameObject.AddComponent<Image>().color = Cell.WithAlpha(0.35f);
        menu.emptyTemplate = empty.gameObject;
        return panel.gameObject;
    }

    /// <summary>
    /// A small red mark that starts hidden and takes no raycasts; the component that receives it
    /// decides when it is shown.
    /// </summary>
    static GameObject Badge(string name, Transform parent, Vector2 position)
    {
        var rt = UiRect.Create(name, parent, new Vector2(22, 22), position);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new Color(1f, 0.25f, 0.2f, 1f);
        image.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>
    /// Makes one catalogue cell to serve as a template. Open and locked cells have the same parts
    /// and differ only in the shade of the background and the icon, so the code that fills them can
    /// treat them alike.
    /// </summary>
    static BuildMenuButton PartButton(string name, Transform parent, bool locked)
    {
        var rt = UiRect.Create(name, parent, new Vector2(180, 200), Vector2.Zero);
        var back = rt.gameObject.AddComponent<Image>();
        back.color = locked ? Cell * 0.7f : Cell;
        rt.gameObject.AddComponent<Button>();
        var button = rt.gameObject.AddComponent<BuildMenuButton>();
        // The default colour is read back from the image after it was set, so a locked cell
        // returns to its darker shade and not to the open one.
        button.buildingPartButtonViewHandler.Add(new BuildingPartButtonViewHandler
        {
            image = back,
            activeColor = new Color(0.35f, 0.4f, 0.5f, 1f),
            defaultColor = back.color,
            blockedColor = new Color(0.45f, 0.16f, 0.16f, 0.9f),
        });
        var outline = UiRect.Create("Outline", rt.transform, Vector2.Zero, Vector2.Zero);
        Stretch(outline);
        var outlineImage = outline.gameObject.AddComponent<Image>();
        outlineImage.color = Accent.WithAlpha(0.35f);
        outlineImage.raycastTarget = false;
        outline.gameObject.SetActive(false);
        button.outline = outline.gameObject;
        var icon = UiRect.Create("Icon", rt.transform, new Vector2(120, 120), new Vector2(0, 22));
        var iconImage = icon.gameObject.AddComponent<Image>();
        iconImage.raycastTarget = false;
        iconImage.preserveAspect = true;
        if (locked) iconImage.color = new Color(0.6f, 0.6f, 0.6f, 1f);
        button.icon = iconImage;
        button.title = Label("Title", rt.transform, new Vector2(170, 30), new Vector2(0, -60), "", 18);
        button.weight = Label("Weight", rt.transform, new Vector2(50, 30), new Vector2(60, 78), "", 20);
        button.weight.color = Accent;
        button.notifyIcon = Badge("Notify", rt.transform, new Vector2(-75, 85));
        // The three badges share one spot in the cell and start hidden, so one at a time should be
        // shown; together they would cover each other.
        button.openByReward = LockBadge(rt.transform, "LockReward", "AD");
        button.openByShop = LockBadge(rt.transform, "LockShop", "$");
        button.openByExperiment = LockBadge(rt.transform, "LockExperiment", "EXP");
        return button;
    }

    /// <summary>
    /// The label is fixed text without a translation key. The object stays hidden until the cell's
    /// owner picks the reason that applies.
    /// </summary>
    static GameObject LockBadge(Transform parent, string name, string label)
    {
        var rt = UiRect.Create(name, parent, new Vector2(64, 30), new Vector2(-50, 78));
        rt.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
        var text = Label("Label", rt.transform, Vector2.Zero, Vector2.Zero, label, 16);
        Stretch(text.rectTransform);
        text.color = Accent;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>
    /// Lays out the given number of cards from left to right, then the offer, and returns the panel
    /// with the object that the modes switch.
    /// </summary>
    static (FastAccessPanel, GameObject) FastAccessBar(Transform parent, BuildingMenu menu, int slots)
    {
        // Below the movement stick and left of the action buttons.
        const float step = 106f;
        // The bar is one step wider than its cards, which leaves half a step free at each end: 8
        // slots give 106 * 9 = 954.
        var rt = UiRect.Create("FastAccessBar", parent, new Vector2(step * (slots + 1), 100), new Vector2(-225, 58));
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        var panel = rt.gameObject.AddComponent<FastAccessPanel>();
        panel.buildingMenu = menu;
        // The left end of the row, counted from the middle of the bar. With 8 slots it is -424, so
        // the cards are centred from -371 to 371, and 96 wide cards leave gaps of 10.
        float left = -step * slots / 2f;
        for (int i = 0; i < slots; i++)
        {
            var card = UiRect.Create("FastAccessCard" + i, rt.transform, new Vector2(96, 96), new Vector2(left + step * (i + 0.5f), 0));
            var background = card.gameObject.AddComponent<Image>();
            var button = card.gameObject.AddComponent<Button>();
            var slot = card.gameObject.AddComponent<FastAccessCard>();
            button.onClick.AddListener(slot.Clicked);
            slot.background = background;
            // Larger than the card by 4 on each side, so a rim shows around it when the card is
            // selected.
            var frame = UiRect.Create("Selected", card.transform, new Vector2(104, 104), Vector2.Zero);
            var frameImage = frame.gameObject.AddComponent<Image>();
            frameImage.color = Accent.WithAlpha(0.5f);
            frameImage.raycastTarget = false;
            // Keeps the frame beneath the outline, icon and weight, which would otherwise be
            // tinted by its half-transparent colour.
            frame.transform.SetAsFirstSibling();
            slot.selectedFrame = frame.gameObject;
            var outline = UiRect.Create("Outline", card.transform, new Vector2(96, 4), new Vector2(0, -46));
            slot.outline = outline.gameObject.AddComponent<Image>();
            slot.outline.raycastTarget = false;
            var icon = UiRect.Create("Icon", card.transform, new Vector2(72, 72), new Vector2(0, 6));
            slot.icon = icon.gameObject.AddComponent<Image>();
            slot.icon.raycastTarget = false;
            var weight = UiRect.Create("WeightPanel", card.transform, new Vector2(40, 24), new Vector2(26, -32));
            var weightBack = weight.gameObject.AddComponent<Image>();
            weightBack.color = new Color(0, 0, 0, 0.55f);
            weightBack.raycastTarget = false;
            slot.weightPanel = weight.gameObject;
            slot.lblWeight = Label("Weight", weight.transform, Vector2.Zero, Vector2.Zero, "", 18);
            Stretch(slot.lblWeight.rectTransform);
            // Brings the card to its empty, unselected state. This comes last because the frame,
            // icon, outline and weight objects must be assigned before the card is asked to change
            // them.
            slot.SetPart(null);
            slot.SetSelectedState(false);
            // Added in screen order, so a card's index in the list is its place in the bar counted
            // from the left.
            panel.cards.Add(slot);
        }
        // The offer takes the last slot's place while it is shown.
        var offer = UiRect.Create("FastAccessOffer", rt.transform, new Vector2(96, 96), new Vector2(left + step * (slots - 0.5f), 0));
        // The position is the one the loop gave the card with index slots - 1, and as a later
        // sibling the offer is drawn over that card.
        offer.gameObject.AddComponent<Image>().color = new Color(0.35f, 0.22f, 0.5f, 0.95f);
        var offerButton = offer.gameObject.AddComponent<Button>();
        var ad = offer.gameObject.AddComponent<AdButton>();
        ad.button = offerButton;
        var offerIcon = UiRect.Create("Icon", offer.transform, new Vector2(68, 68), new Vector2(0, 8));
        var offerImage = offerIcon.gameObject.AddComponent<Image>();
        offerImage.raycastTarget = false;
        var adLabel = Label("Label", offer.transform, new Vector2(96, 24), new Vector2(0, -36), "AD", 16);
        adLabel.color = Accent;
        // Wider than the offer and centred 75 above its middle, so the message stands over the
        // card and not on it.
        var status = Label("Status", offer.transform, new Vector2(260, 30), new Vector2(0, 75), "", 17);
        ad.statusText = status;
        // Sits on the bar and not on the offer object, so it stays active when the offer is hidden
        // and can show it again.
        var offerLogic = rt.gameObject.AddComponent<FastAccessOffer>();
        offerLogic.fastAccessPanel = panel;
        offerLogic.offerButton = offer.gameObject;
        offerLogic.offerImage = offerImage;
        offerLogic.adButton = ad;
        offer.gameObject.SetActive(false);
        return (panel, rt.gameObject);
    }

    /// <summary>
    /// Builds the hint plate once, hidden and without text. It is placed in the middle of its
    /// parent to begin with.
    /// </summary>
    static BuildMenuButtonHint Hint(Transform parent)
    {
        var rt = UiRect.Create("PartHint", parent, new Vector2(260, 56), Vector2.Zero);
        rt.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.8f);
        var hint = rt.gameObject.AddComponent<BuildMenuButtonHint>();
        hint.lblText = Label("Text", rt.transform, Vector2.Zero, Vector2.Zero, "", 22);
        Stretch(hint.lblText.rectTransform);
        rt.gameObject.SetActive(false);
        return hint;
    }

    /// <summary>
    /// Builds the pop-up for a missing part in the middle of the screen, hidden, with its texts
    /// empty until it is opened for a particular part.
    /// </summary>
    static MissingObjectPopup MissingPopup(Transform parent)
    {
        var rt = UiRect.Create("MissingObjectPopup", parent, new Vector2(620, 420), Vector2.Zero);
        rt.gameObject.AddComponent<Image>().color = Panel;
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        var popup = rt.gameObject.AddComponent<MissingObjectPopup>();
        popup.canvasGroup = group;
        var icon = UiRect.Create("Icon", rt.transform, new Vector2(140, 140), new Vector2(0, 100));
        popup.icon = icon.gameObject.AddComponent<Image>();
        popup.lblName = Label("Name", rt.transform, new Vector2(580, 40), new Vector2(0, 0), "", 28);
        popup.lblDescription = Label("Description", rt.transform, new Vector2(580, 60), new Vector2(0, -50), "", 20);
        popup.lblStatus = Label("Status", rt.transform, new Vector2(580, 30), new Vector2(0, -95), "", 18);
        var unlock = TextButton("UnlockButton", rt.transform, new Vector2(260, 70), new Vector2(-140, -160), L("ui/unlock_advert", "Unlock (advert)"));
        var ad = unlock.gameObject.AddComponent<AdButton>();
        ad.button = unlock;
        // The advert button writes its messages into the pop-up's own status line, so both share
        // one text and the later writer wins.
        ad.statusText = popup.lblStatus;
        popup.unlockButton = ad;
        popup.closeButton = TextButton("CloseButton", rt.transform, new Vector2(200, 70), new Vector2(160, -160), L("ui/close", "Close"));
        rt.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Creates the capacity view and the three unlock views under the view root. They share the
    /// panel from ViewPanel and stay hidden; this method only adds what sets each one apart.
    /// </summary>
    static void Views(Transform viewRoot)
    {
        var room = ViewPanel<NotEnoughRoom>("NotEnoughRoom", viewRoot, L("ui/not_enough_room", "Not enough room"));
        room.viewID = NotEnoughRoom.ViewId;
        // The panel is already inactive here. Children can still be added and assigned, and they
        // appear together when the view is opened.
        room.currentCapacityText = Label("Current", room.transform, new Vector2(500, 40), new Vector2(0, 60), "", 26);
        room.nextCapacityText = Label("Next", room.transform, new Vector2(500, 40), new Vector2(0, 15), "", 26);
        room.priceText = Label("Price", room.transform, new Vector2(500, 40), new Vector2(0, -30), "", 26);
        room.statusText = Label("Status", room.transform, new Vector2(560, 30), new Vector2(0, -75), "", 18);
        room.buyButton = TextButton("BuyButton", room.transform, new Vector2(220, 70), new Vector2(-130, -140), L("ui/upgrade", "Upgrade"));
        room.closeButton = TextButton("CloseButton", room.transform, new Vector2(220, 70), new Vector2(130, -140), L("ui/close", "Close"));

        var reward = UnlockView<OpenPartByReward>("OpenPartByReward", viewRoot);
        var watch = TextButton("WatchButton", reward.transform, new Vector2(240, 70), new Vector2(-130, -140), L("ui/watch_advert", "Watch advert"));
        var ad = watch.gameObject.AddComponent<AdButton>();
        ad.button = watch;
        // Advert messages go into the line that otherwise tells how to unlock the part, so they
        // replace that text. The line exists because UnlockView ran first.
        ad.statusText = reward.lblHow;
        reward.adButton = ad;
        // Needs nothing beyond the shared content: it has the close button but no action of its
        // own, so the returned view is not kept.
        UnlockView<OpenPartByExperiment>("OpenPartByExperiment", viewRoot);
        var shop = UnlockView<OpenPartByShop>("OpenPartByShop", viewRoot);
        shop.buyButton = TextButton("BuyButton", shop.transform, new Vector2(240, 70), new Vector2(-130, -140), L("ui/buy", "Buy"));
    }

    /// <summary>
    /// Makes the common plate with a translated heading and adds the view component of the
    /// requested type. It hides the object before returning, and callers go on to fill the view's
    /// fields.
    /// </summary>
    static T ViewPanel<T>(string name, Transform viewRoot, Term heading) where T : Behaviour
    {
        var rt = UiRect.Create(name, viewRoot, new Vector2(640, 400), Vector2.Zero);
        rt.gameObject.AddComponent<Image>().color = Panel;
        Label("Heading", rt.transform, new Vector2(600, 50), new Vector2(0, 150), heading, 30);
        var view = rt.gameObject.AddComponent<T>();
        rt.gameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// Adds what the unlock views have in common through the fields of OpenNewPartMenu, which is
    /// why T is limited to it. The texts start empty.
    /// </summary>
    static T UnlockView<T>(string name, Transform viewRoot) where T : OpenNewPartMenu
    {
        var view = ViewPanel<T>(name, viewRoot, L("ui/locked_part", "Locked part"));
        view.icon = UiRect.Create("Icon", view.transform, new Vector2(110, 110), new Vector2(0, 75)).gameObject.AddComponent<Image>();
        view.lblName = Label("Name", view.transform, new Vector2(600, 36), new Vector2(0, 0), "", 26);
        view.lblDescription = Label("Description", view.transform, new Vector2(600, 30), new Vector2(0, -35), "", 18);
        view.lblHow = Label("How", view.transform, new Vector2(600, 30), new Vector2(0, -75), "", 20);
        // Placed to the right of the middle, which leaves the spot at (-130, -140) free for the
        // buy or advert button that Views adds.
        view.closeButton = TextButton("CloseButton", view.transform, new Vector2(220, 70), new Vector2(130, -140), L("ui/close", "Close"));
        return view;
    }
}
