/*
 * Creates the settings, save and load interface in code and hands back the few parts a caller
 * needs. Build prepares the canvas, makes the drop-down, the fade and the HUD button, then lets
 * BuildSaveControls add the save strip and the menus it opens. Each panel under the view root is
 * filled, wired to its component through fields and left inactive until something shows it.
 * Creation order matters, because later siblings draw over earlier ones: dialogs are made after
 * the menus they belong to. Dialog, Label, NameField and TextButton are the shared building
 * blocks.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The screens the stuck button needs: the fade panel and the settings drop-down under the screen manager's view
/// root, and the HUD button at the top right that opens the drop-down.
/// </summary>
public static class SettingsViews
{
    /// <summary>
    /// Background of the drop-down and the larger menus; the alpha of 0.85 lets the scene show
    /// through a little. Dialogs use their own darker, nearly solid colour so that they stand out
    /// from the menu beneath.
    /// </summary>
    static readonly Color Panel = new(0.10f, 0.12f, 0.16f, 0.85f);
    /// <summary>
    /// Default face of buttons, also used for the name field, the slot rows and the preset tiles.
    /// </summary>
    static readonly Color Face = new(0.22f, 0.26f, 0.32f, 1f);

    /// <summary>
    /// The handles a caller gets from Build. The save and load menus are not among them: they are
    /// reached through fields on the drop-down and on each other.
    /// </summary>
    public sealed class Result
    {
        public required FadePanel Fade { get; init; }
        public required DropDownMenu DropDown { get; init; }
        public required Button SettingsButton { get; init; }
        public required Button StuckButton { get; init; }
    }

    /// <summary>
    /// Makes a fresh set of objects on each call and does not look for earlier ones, so a second
    /// call on the same roots would leave duplicates. The panels go under viewRoot; the settings
    /// button alone goes under hudSafeArea.
    /// </summary>
    public static Result Build(Transform viewRoot, Transform hudSafeArea)
    {
        // Views draw above the HUD: the fade covers everything.
        var canvas = viewRoot.GetComponentInParent<Canvas>();
        // Without a canvas above the view root this setup is skipped and the panels are still
        // built.
        if (canvas != null)
        {
            canvas.sortingOrder = 10;
            // A canvas without a raycaster gives its buttons no pointer events; the check avoids
            // adding a second one.
            if (canvas.GetComponent<GraphicRaycaster>() == null) canvas.gameObject.AddComponent<GraphicRaycaster>();
            var scaler = canvas.GetComponent<CanvasScaler>();
            if (scaler != null)
            {
                // The reference size is read from PlayerHud instead of being repeated here, so a
                // change there rescales these views too.
                scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
                scaler.referenceResolution = PlayerHud.Reference;
                // Half-way between following the screen's width (0) and its height (1).
                scaler.matchWidthOrHeight = 0.5f;
            }
        }

        // A view root that has no RectTransform is left as it is.
        if (viewRoot.GetComponent<RectTransform>() is { } rootRect)
        {
            // Anchors at opposite corners with a zero sizeDelta make the root exactly as large as
            // its parent. The fade and the loading cover stretch over this root, so they cover no
            // more than it does.
            rootRect.anchorMin = Vector2.Zero;
            rootRect.anchorMax = Vector2.One;
            rootRect.sizeDelta = Vector2.Zero;
        }

        // Just under the settings button, which stays free to close the menu again.
        var menuRect = UiRect.Create("DropDownMenu", viewRoot, new Vector2(360, 140), new Vector2(-230, -330));
        // With both anchors in the top right corner the position counts from there. Taking centred
        // pivots, the menu spans 330 - 70 = 260 to 400 below the top, and the settings button ends
        // at 210 + 50 = 260, so the two meet without overlapping. Move one and the other must
        // follow.
        menuRect.anchorMin = menuRect.anchorMax = Vector2.One;
        menuRect.gameObject.AddComponent<Image>().color = Panel;
        var menu = menuRect.gameObject.AddComponent<DropDownMenu>();
        var stuck = TextButton("StuckButton", menuRect, new Vector2(320, 100), Vector2.Zero, "I'm stuck");
        // The behaviour sits on the button's own object and is told which button to serve; no
        // click listener is added here.
        var unstuck = stuck.gameObject.AddComponent<UnstuckButton>();
        unstuck.button = stuck;
        unstuck.analyticsKey = "foot";
        // Hiding this object also hides whatever is parented to it, including the save strip added
        // further down.
        menuRect.gameObject.SetActive(false);

        // Zero size with the anchors stretched below means no margin on any side. Created after
        // the drop-down, it draws over it.
        var fadeRect = UiRect.Create("FadePanel", viewRoot, Vector2.Zero, Vector2.Zero);
        fadeRect.anchorMin = Vector2.Zero;
        fadeRect.anchorMax = Vector2.One;
        var black = fadeRect.gameObject.AddComponent<Image>();
        // Black with zero alpha: activating the panel darkens nothing until the alpha is raised.
        black.color = new Color(0f, 0f, 0f, 0f);
        var fade = fadeRect.gameObject.AddComponent<FadePanel>();
        fade.image = black;
        fadeRect.gameObject.SetActive(false);

        var settings = TextButton("SettingsButton", hudSafeArea, new Vector2(100, 100), new Vector2(-90, -210), "Settings", 17);
        var rt = settings.GetComponent<RectTransform>()!;
        // The same corner as the drop-down's anchors, though under a different parent, so the
        // offsets of the two line up only while both parents share that corner.
        rt.anchorMin = rt.anchorMax = Vector2.One;
        // The toggle reads the menu's real active state and keeps no flag of its own, so the next
        // press still does the right thing after the menu was closed by other means.
        settings.onClick.AddListener(() => { if (menu.gameObject.activeSelf) menu.HideDropDownMenu(); else menu.Show(); });

        // Runs once the drop-down exists, since the strip becomes its child and the menus are
        // stored in its fields.
        BuildSaveControls(viewRoot, menuRect, menu);

        return new Result { Fade = fade, DropDown = menu, SettingsButton = settings, StuckButton = stuck };
    }

    /// <summary>
    /// The scene-save buttons in a strip under the drop-down (shown and hidden with it) and the save panel that takes
    /// a name from the text entry.
    /// </summary>
    static void BuildSaveControls(Transform viewRoot, RectTransform menuRect, DropDownMenu dropDown)
    {
        // Placed against the centre of the 140 high drop-down: the strip runs from -235 + 165 =
        // -70, the drop-down's lower edge, down to -400. A change to either height needs a new
        // offset here.
        var strip = UiRect.Create("SaveButtons", menuRect, new Vector2(360, 330), new Vector2(0, -235));
        strip.gameObject.AddComponent<Image>().color = Panel;
        // Five buttons 56 high at steps of 64 leave gaps of 8. Their centres run from 128 to -128,
        // so the column fills 312 of the strip's 330.
        var saveScene = TextButton("SaveSceneButton", strip, new Vector2(320, 56), new Vector2(0, 128), "Save scene");
        var checkpointSave = TextButton("CheckpointSaveButton", strip, new Vector2(320, 56), new Vector2(0, 64), "Store checkpoint");
        var checkpointLoad = TextButton("CheckpointLoadButton", strip, new Vector2(320, 56), new Vector2(0, 0), "Restore checkpoint");
        var clear = TextButton("ClearSceneButton", strip, new Vector2(320, 56), new Vector2(0, -64), "Clear scene");
        // The controller is looked up at the moment of the press, so it may appear after this
        // interface is built; while there is none, the press does nothing.
        checkpointSave.onClick.AddListener(() => SaveController.Instance?.SaveCheckPoint());
        // The returned value is discarded, so the button neither waits for the load nor reacts to
        // its result.
        checkpointLoad.onClick.AddListener(() => _ = SaveController.Instance?.LoadCheckPoint());
        var loadScene = TextButton("LoadSceneButton", strip, new Vector2(320, 56), new Vector2(0, -128), "Load scene");

        var loadMenu = BuildLoadMenu(viewRoot);
        // The listener is bound to the drop-down and not to the load menu, so it is enough that
        // the loadMenu field is filled before the first press.
        loadScene.onClick.AddListener(dropDown.OpenLoadMenu);
        dropDown.loadMenu = loadMenu;

        var panel = BuildSavePanel(viewRoot);
        saveScene.onClick.AddListener(dropDown.OpenSaveMenu);
        dropDown.savePanel = panel;

        // Made after the load and save menus so that it covers them when shown.
        BuildLoadingPanel(viewRoot);
        // Made after the save panel, so the progress and the notice draw over it.
        panel.saveProgressMenu = BuildSaveProgress(viewRoot);

        var clearButton = clear.gameObject.AddComponent<ClearAllSceneButton>();
        clearButton.button = clear;
        clearButton.analyticsKey = "clear_scene";
        // Clearing goes through a confirmation: the component gets the popup that asks, and no
        // listener here clears anything directly.
        clearButton.popup = BuildClearConfirm(viewRoot);
    }

    /// <summary>
    /// The load menu: the presets in a row along the top, the slots in a scrolling column below, both made from the
    /// templates kept in an inactive holder.
    /// </summary>
    static LoadMenu BuildLoadMenu(Transform viewRoot)
    {
        var loadRect = UiRect.Create("LoadMenu", viewRoot, new Vector2(660, 660), Vector2.Zero);
        loadRect.gameObject.AddComponent<Image>().color = Panel;
        var loadMenu = loadRect.gameObject.AddComponent<LoadMenu>();
        // A stretched container for what the player sees. As mainPanel it can be hidden or shown
        // apart from the menu object that carries the component.
        var main = UiRect.Create("MainPanel", loadRect, Vector2.Zero, Vector2.Zero);
        main.anchorMin = Vector2.Zero;
        main.anchorMax = Vector2.One;
        loadMenu.mainPanel = main.gameObject;
        Label("Title", main, new Vector2(600, 40), new Vector2(0, 300), 28).text = "Load a scene";

        // The row does not wrap. Tiles 140 wide with gaps of 10 take 590 for four and 740 for
        // five, against a width of 620, so a fifth preset needs narrower tiles or another layout.
        var presets = UiRect.Create("SceneCasts", main, new Vector2(620, 120), new Vector2(0, 210));
        var row = presets.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10;
        row.childAlignment = TextAnchor.MiddleCenter;
        // With control and expansion off, each tile keeps the size its template gave it and spare
        // room is not shared out between them.
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        loadMenu.loadSceneCastButtonContainer = presets;

        var scroll = UiRect.Create("Slots", main, new Vector2(580, 380), new Vector2(0, -40));
        scroll.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.25f);
        var scrollRect = scroll.gameObject.AddComponent<ScrollRect>();
        // Slots scroll up and down only, and clamping stops the list at its ends instead of
        // letting it be pulled past them.
        scrollRect.horizontal = false;
        scrollRect.movementType = ScrollRect.MovementType.Clamped;
        var viewport = UiRect.Create("Viewport", scroll, Vector2.Zero, Vector2.Zero);
        viewport.anchorMin = Vector2.Zero;
        viewport.anchorMax = Vector2.One;
        // Cuts off the rows that lie outside the viewport; without it they would draw over the
        // presets and the close button.
        viewport.gameObject.AddComponent<RectMask>();
        var content = UiRect.Create("Content", viewport, Vector2.Zero, Vector2.Zero);
        // Anchored along the top edge with the pivot there too, so the content takes the
        // viewport's width and grows downwards while the first slot stays at the top.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 8;
        column.padding = new RectOffset(10, 10, 10, 10);
        column.childAlignment = TextAnchor.UpperCenter;
        // Rows keep their template size of 540 by 72, which with the padding of 10 on each side
        // takes 560 of the 580 available.
        column.childControlWidth = column.childControlHeight = false;
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        // The content starts with no height, so the fitter has to set it from the rows or there
        // would be nothing to scroll. Four rows need 20 + 288 + 24 = 332 and fit in 380; five need
        // 412 and scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scrollRect.viewport = viewport;
        scrollRect.content = content;
        loadMenu.loadSlotContainer = content;

        var closeLoad = TextButton("CloseButton", main, new Vector2(220, 56), new Vector2(0, -280), "Close");
        closeLoad.onClick.AddListener(loadMenu.Close);

        // The holder is inactive but the templates in it are not: they stay unseen here, while a
        // copy placed under an active parent shows without being switched on. Deactivating a
        // template itself would carry over to its copies.
        var templates = UiRect.Create("Templates", loadRect, Vector2.Zero, Vector2.Zero);
        templates.gameObject.SetActive(false);
        loadMenu.loadButton = SlotButtonTemplate(templates);
        loadMenu.loadSceneCastButton = PresetButtonTemplate(templates);

        loadRect.gameObject.SetActive(false);
        // These screens are siblings of the load menu and not its children. They draw above it
        // because they come later, and they can stay open when it is hidden.
        loadMenu.saveDescriptionMenu = BuildSlotScreens(viewRoot, loadMenu);
        loadMenu.loadSceneCastMenu = BuildPresetConfirm(viewRoot);
        return loadMenu;
    }

    /// <summary>A slot row: the thumbnail at the left, the name and date beside it.</summary>
    static LoadButton SlotButtonTemplate(Transform parent)
    {
        var size = new Vector2(540, 72);
        var rt = UiRect.Create("SlotButton", parent, size, Vector2.Zero);
        rt.gameObject.AddComponent<Image>().color = Face;
        var button = rt.gameObject.AddComponent<Button>();
        // The row height of 72 gives a width of 72 * 316 / 181, about 125.7; the picture is 64
        // high.
        var picture = UiRect.Create("Picture", rt, new Vector2(size.Y * 316f / 181f, size.Y - 8), new Vector2(4, 0));
        // Anchor and pivot at the middle of the left edge make the x position the distance from
        // the row's left side to the picture's.
        picture.anchorMin = picture.anchorMax = picture.pivot = new Vector2(0f, 0.5f);
        var image = picture.gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        // The label starts at 125.7 + 16 = 141.7, which is 12 past the picture's right edge, and
        // its width of about 390.3 ends 8 short of the row's end. Both follow from the picture's
        // width, so resizing the row needs no change here.
        var label = UiRect.Create("Label", rt, new Vector2(size.X - picture.sizeDelta.X - 24, size.Y), new Vector2(picture.sizeDelta.X + 16, 0));
        label.anchorMin = label.anchorMax = label.pivot = new Vector2(0f, 0.5f);
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleLeft;
        text.color = Color.white;
        text.raycastTarget = false;
        // Slot names come from the player, so any markup typed into one is shown as plain
        // characters.
        text.supportRichText = false;
        var slot = rt.gameObject.AddComponent<LoadButton>();
        // These references point to parts inside the row itself, so the row is complete as a unit
        // when it is copied.
        slot.mainImage = image;
        slot.text = text;
        slot.button = button;
        return slot;
    }

    /// <summary>A preset tile: its picture with its title under it.</summary>
    static LoadSceneCastButton PresetButtonTemplate(Transform parent)
    {
        var size = new Vector2(140, 110);
        var rt = UiRect.Create("SceneCastButton", parent, size, Vector2.Zero);
        rt.gameObject.AddComponent<Image>().color = Face;
        var button = rt.gameObject.AddComponent<Button>();
        // The picture is 128 by 70 and raised by 14, so it covers -21 to 49 of a tile that runs
        // from -55 to 55. The title below it is centred at -55 + 17 = -38 and covers -53 to -23.
        var picture = UiRect.Create("Picture", rt, new Vector2(size.X - 12, size.Y - 40), new Vector2(0, 14));
        var image = picture.gameObject.AddComponent<Image>();
        image.color = new Color(0f, 0f, 0f, 0.4f);
        image.raycastTarget = false;
        var title = Label("Title", rt, new Vector2(size.X - 8, 30), new Vector2(0, -(size.Y / 2f) + 17), 17);
        var preset = rt.gameObject.AddComponent<LoadSceneCastButton>();
        preset.mainImage = image;
        preset.text = title;
        preset.loadButton = button;
        return preset;
    }

    /// <summary>
    /// The save pop-up: the name field fed by the text entry, its error line, the save and cancel buttons, and the
    /// error notice that shows under it when a save is refused.
    /// </summary>
    static SavePanel BuildSavePanel(Transform viewRoot)
    {
        var panelRect = UiRect.Create("SavePanel", viewRoot, new Vector2(560, 300), Vector2.Zero);
        panelRect.gameObject.AddComponent<Image>().color = Panel;
        var panel = panelRect.gameObject.AddComponent<SavePanel>();
        Label("Title", panelRect, new Vector2(480, 40), new Vector2(0, 118), 26).text = "Save the scene";
        panel.inputField = NameField(panelRect, new Vector2(0, 56));
        var error = Label("NotValidSaveNameText", panelRect, new Vector2(480, 36), new Vector2(0, 4), 20);
        error.color = new Color(1f, 0.45f, 0.4f);
        panel.notValidSaveNameText = error;
        var make = TextButton("MakeSaveButton", panelRect, new Vector2(220, 64), new Vector2(-120, -80), "Save");
        panel.closeButton = TextButton("CloseButton", panelRect, new Vector2(220, 64), new Vector2(120, -80), "Cancel");
        panel.makeSaveButton = make;
        panel.makeSaveImage = make.GetComponent<Image>();
        // The button's face is its sprite: green when a name is there to save, grey before.
        panel.makeSaveImage!.color = Color.white;
        // The image multiplies its colour into the sprite, so the white set above leaves these two
        // as they are. With the usual button colour the green's 0.45 would drop to about 0.12.
        panel.saveIcon = Solid(new Color(0.16f, 0.45f, 0.25f, 1f));
        panel.greyIcon = Solid(new Color(0.35f, 0.35f, 0.38f, 1f));
        panelRect.gameObject.SetActive(false);

        // A sibling of the save panel, so it can be shown whether or not the panel is. The panel's
        // lower edge is at -150 and this notice starts at -206 + 48 = -158, a gap of 8.
        var failRect = UiRect.Create("SaveErrorMenu", viewRoot, new Vector2(560, 96), new Vector2(0, -206));
        failRect.gameObject.AddComponent<Image>().color = new Color(0.30f, 0.08f, 0.08f, 0.95f);
        panel.saveErrorMenu = failRect.gameObject.AddComponent<SaveErrorMenu>();
        Label("Title", failRect, new Vector2(520, 36), new Vector2(0, 18), 24).text = "The scene was not saved";
        Label("Text", failRect, new Vector2(520, 30), new Vector2(0, -20), 18).text = "Every earlier save is kept. Try again in a moment.";
        failRect.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>A small flat sprite of one colour.</summary>
    static Sprite Solid(Color colour)
    {
        // Each call creates its own texture, so call it once per colour while building and keep
        // the sprite.
        var texture = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) texture.SetPixel(x, y, colour);
        // SetPixel changes only the copy in memory; Apply sends it to the graphics card, and
        // without it the colour would not appear.
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
    }

    /// <summary>The slot's own screen with its rename, delete and load dialogs, which draw above it.</summary>
    static SaveDescriptionMenu BuildSlotScreens(Transform viewRoot, LoadMenu loadMenu)
    {
        var rect = UiRect.Create("SaveDescriptionMenu", viewRoot, new Vector2(600, 520), Vector2.Zero);
        rect.gameObject.AddComponent<Image>().color = Panel;
        var menu = rect.gameObject.AddComponent<SaveDescriptionMenu>();
        var picture = UiRect.Create("Portrait", rect, new Vector2(316, 181), new Vector2(0, 140));
        menu.savePortraitImage = picture.gameObject.AddComponent<Image>();
        menu.saveNameText = Label("SaveName", rect, new Vector2(560, 44), new Vector2(0, 10), 30);
        menu.saveDataText = Label("SaveDate", rect, new Vector2(560, 32), new Vector2(0, -34), 20);
        // Three buttons 170 wide at steps of 190 leave gaps of 20 and take 550 of the panel's 600.
        menu.renameSaveButton = TextButton("RenameSaveButton", rect, new Vector2(170, 56), new Vector2(-190, -110), "Rename");
        menu.deleteSaveButton = TextButton("DeleteSaveButton", rect, new Vector2(170, 56), new Vector2(0, -110), "Delete");
        menu.loadSaveButton = TextButton("LoadSaveButton", rect, new Vector2(170, 56), new Vector2(190, -110), "Load");
        menu.returnToSavePanelButton = TextButton("ReturnButton", rect, new Vector2(220, 56), new Vector2(0, -200), "Back");
        // The two menus refer to each other: this link leads back to the list, and BuildLoadMenu
        // stores the menu returned here.
        menu.loadMenu = loadMenu;
        rect.gameObject.SetActive(false);

        // The three dialogs follow the same steps: make the frame, add the component, hand it the
        // close button, fill it, then hide it.
        var (renameRect, renameClose) = Dialog("RenameSaveMenu", viewRoot, "New name");
        var rename = renameRect.gameObject.AddComponent<RenameSaveMenu>();
        rename.closeButton = renameClose;
        rename.inputField = NameField(renameRect, new Vector2(0, 30));
        rename.notValidSaveNameText = Label("NotValidSaveNameText", renameRect, new Vector2(480, 30), new Vector2(0, -22), 20);
        // Red like the error line in the save panel; the two are separate literals, so change both
        // together.
        rename.notValidSaveNameText.color = new Color(1f, 0.45f, 0.4f);
        rename.renameButton = TextButton("RenameButton", renameRect, new Vector2(220, 56), new Vector2(0, -82), "Rename");
        rename.renameImage = rename.renameButton.GetComponent<Image>();
        renameRect.gameObject.SetActive(false);

        var (deleteRect, deleteClose) = Dialog("DeleteSaveWarningMenu", viewRoot, "Delete this save?");
        var delete = deleteRect.gameObject.AddComponent<DeleteSaveWarningMenu>();
        delete.closeButton = deleteClose;
        delete.deleteSaveWarningText = Label("SaveName", deleteRect, new Vector2(480, 40), new Vector2(0, 10), 26);
        delete.deleteSaveButton = TextButton("DeleteButton", deleteRect, new Vector2(200, 56), new Vector2(-115, -82), "Delete");
        delete.returnButton = TextButton("ReturnButton", deleteRect, new Vector2(200, 56), new Vector2(115, -82), "Keep");
        deleteRect.gameObject.SetActive(false);

        var (warnRect, warnClose) = Dialog("LoadWarningMenu", viewRoot, "Load this save?");
        var warn = warnRect.gameObject.AddComponent<LoadWarningMenu>();
        warn.closeButton = warnClose;
        warn.loadWarningText = Label("SaveName", warnRect, new Vector2(480, 40), new Vector2(0, 34), 26);
        Label("Hint", warnRect, new Vector2(480, 30), new Vector2(0, -8), 18).text = "The scene you have built now is replaced.";
        warn.loadButton = TextButton("LoadButton", warnRect, new Vector2(200, 56), new Vector2(-115, -82), "Load");
        warn.returnButton = TextButton("ReturnButton", warnRect, new Vector2(200, 56), new Vector2(115, -82), "Back");
        warnRect.gameObject.SetActive(false);

        // Linked once the dialogs are complete; through these fields the slot's screen reaches
        // them.
        menu.renameSaveMenu = rename;
        menu.deleteSaveWarningMenu = delete;
        menu.loadWarningMenu = warn;
        return menu;
    }

    /// <summary>A turning square while the slot is written, then a short "saved" notice.</summary>
    static SaveProgressMenu BuildSaveProgress(Transform viewRoot)
    {
        var rect = UiRect.Create("SaveProgressMenu", viewRoot, new Vector2(320, 160), Vector2.Zero);
        rect.gameObject.AddComponent<Image>().color = Panel;
        var progress = rect.gameObject.AddComponent<SaveProgressMenu>();
        var icon = UiRect.Create("SaveProgressIcon", rect, new Vector2(48, 48), new Vector2(0, 20));
        icon.gameObject.AddComponent<Image>().color = new Color(0.9f, 0.75f, 0.2f, 1f);
        progress.saveProgressIcon = icon;
        Label("Text", rect, new Vector2(300, 36), new Vector2(0, -45), 22).text = "Saving...";
        rect.gameObject.SetActive(false);

        // Kept outside the progress panel, because a child would vanish together with it when the
        // progress is hidden.
        var doneRect = UiRect.Create("SaveCompletePanel", viewRoot, new Vector2(320, 100), Vector2.Zero);
        doneRect.gameObject.AddComponent<Image>().color = Panel;
        var done = doneRect.gameObject.AddComponent<SaveCompletePanel>();
        Label("Text", doneRect, new Vector2(300, 40), Vector2.Zero, 24).text = "The scene is saved";
        doneRect.gameObject.SetActive(false);
        progress.saveCompletePanel = done;
        return progress;
    }

    /// <summary>The full-screen cover while a scene loads: a turning wheel and a tip.</summary>
    static void BuildLoadingPanel(Transform viewRoot)
    {
        // Zero size with stretched anchors fills the view root, and the background's alpha of 1
        // hides the scene completely.
        var rect = UiRect.Create("LoadingSaveFilePanel", viewRoot, Vector2.Zero, Vector2.Zero);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.gameObject.AddComponent<Image>().color = new Color(0.06f, 0.07f, 0.09f, 1f);
        var panel = rect.gameObject.AddComponent<LoadingSaveFilePanel>();
        var wheel = UiRect.Create("RotatingWheel", rect, new Vector2(64, 64), new Vector2(0, 40));
        wheel.gameObject.AddComponent<Image>().color = new Color(0.9f, 0.75f, 0.2f, 1f);
        panel.rotatingWheel = wheel;
        panel.loadingText = Label("LoadingText", rect, new Vector2(900, 60), new Vector2(0, -60), 24);
        var bar = UiRect.Create("ProgressBar", rect, new Vector2(480, 14), new Vector2(0, -120));
        bar.gameObject.AddComponent<Image>().color = new Color(0.18f, 0.2f, 0.24f, 1f);
        // Stretched over the whole bar, so resizing the bar resizes the fill with it.
        var fill = UiRect.Create("ProgressFill", bar, Vector2.Zero, Vector2.Zero);
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = new Color(0.9f, 0.75f, 0.2f, 1f);
        // fillAmount has an effect only in the Filled mode. Starting at 0, the bar is empty when
        // the cover first appears.
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        fillImage.fillAmount = 0f;
        panel.progressFill = fillImage;
        panel.progressText = Label("ProgressText", rect, new Vector2(200, 30), new Vector2(0, -150), 20);
        panel.progressText.text = "";
        rect.gameObject.SetActive(false);
    }

    /// <summary>
    /// Puts a picture and a load button into a common dialog frame. Which preset it concerns is not
    /// set here: the component receives the image and the buttons, and one dialog serves every
    /// tile.
    /// </summary>
    static LoadSceneCastMenu BuildPresetConfirm(Transform viewRoot)
    {
        var (rect, close) = Dialog("LoadSceneCastMenu", viewRoot, "Load this scene?");
        var popup = rect.gameObject.AddComponent<LoadSceneCastMenu>();
        popup.closeButton = close;
        var picture = UiRect.Create("Picture", rect, new Vector2(158, 90), new Vector2(0, 20));
        popup.mainImage = picture.gameObject.AddComponent<Image>();
        popup.loadButton = TextButton("LoadButton", rect, new Vector2(220, 56), new Vector2(0, -90), "Load");
        rect.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Wires both answers and the close cross to the popup component and adds no listeners, so what
    /// a press does is decided there.
    /// </summary>
    static ApproveClearScenePopup BuildClearConfirm(Transform viewRoot)
    {
        var (rect, close) = Dialog("ApproveClearScenePopup", viewRoot, "Clear the whole scene?");
        var popup = rect.gameObject.AddComponent<ApproveClearScenePopup>();
        popup.closeButton = close;
        Label("Hint", rect, new Vector2(480, 40), new Vector2(0, 10), 20).text = "Every placed part is removed.";
        popup.clearButton = TextButton("ClearButton", rect, new Vector2(200, 56), new Vector2(-115, -82), "Clear");
        popup.backButton = TextButton("BackButton", rect, new Vector2(200, 56), new Vector2(115, -82), "Back");
        rect.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>A dialog panel with its question at the top and a close cross in its corner.</summary>
    static (RectTransform Rect, Button Close) Dialog(string name, Transform viewRoot, string question)
    {
        // The frame is returned still active and without a component; each caller adds its own,
        // fills in the rest and then hides it.
        var rect = UiRect.Create(name, viewRoot, new Vector2(540, 270), Vector2.Zero);
        rect.gameObject.AddComponent<Image>().color = new Color(0.08f, 0.10f, 0.13f, 0.97f);
        Label("Question", rect, new Vector2(460, 40), new Vector2(-10, 90), 24).text = question;
        // The cross is 44 wide and sits 12 in from the top and right edges: 236 + 22 = 258 of 270,
        // and 101 + 22 = 123 of 135.
        var close = TextButton("CloseButton", rect, new Vector2(44, 44), new Vector2(236, 101), "X");
        return (rect, close);
    }

    /// <summary>
    /// Builds the field shared by the save panel and the rename dialog. It returns the field for
    /// the caller to store, since the menu's component has to put the typed name into it.
    /// </summary>
    static InputField NameField(RectTransform parent, Vector2 position)
    {
        var fieldRect = UiRect.Create("NameInput", parent, new Vector2(440, 56), position);
        fieldRect.gameObject.AddComponent<Image>().color = Face;
        var field = fieldRect.gameObject.AddComponent<InputField>();
        // The text entry types the name; the field only shows it.
        field.readOnly = true;
        // The same limit as the text entry, so a name accepted there is not cut short here.
        field.characterLimit = TouchScreenKeyboard.MaxCharacters;
        var shown = Label("Text", fieldRect, Vector2.Zero, Vector2.Zero, 26);
        var rt = shown.GetComponent<RectTransform>()!;
        // The text is created with no size and takes the field's by stretching.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        field.textComponent = shown;
        return field;
    }

    /// <summary>
    /// Makes centred white text that ignores the pointer and shows markup literally, which matters
    /// because some labels carry save names. It starts without a caption; callers set the text on
    /// the returned component or leave it to the menu.
    /// </summary>
    static Text Label(string name, Transform parent, Vector2 size, Vector2 position, int fontSize)
    {
        var rt = UiRect.Create(name, parent, size, position);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        text.supportRichText = false;
        return text;
    }

    /// <summary>A plain button with a centred caption; <paramref name="face"/> is its colour (the menus' own by default).</summary>
    internal static Button TextButton(string name, Transform parent, Vector2 size, Vector2 position, string caption, int fontSize = 22, Color? face = null)
    {
        var rt = UiRect.Create(name, parent, size, position);
        var image = rt.gameObject.AddComponent<Image>();
        // The default is null because a colour cannot be a compile-time constant; null then
        // selects the shared face.
        image.color = face ?? Face;
        var button = rt.gameObject.AddComponent<Button>();
        // The caption stretches over the button, so it stays centred at any size. It takes no
        // pointer events, which leaves the face image to receive the press.
        var label = UiRect.Create("Label", rt, Vector2.Zero, Vector2.Zero);
        label.anchorMin = Vector2.Zero;
        label.anchorMax = Vector2.One;
        var text = label.gameObject.AddComponent<Text>();
        text.text = caption;
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        return button;
    }
}
