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
    static readonly Color Panel = new(0.10f, 0.12f, 0.16f, 0.85f);
    static readonly Color Face = new(0.22f, 0.26f, 0.32f, 1f);

    public sealed class Result
    {
        public required FadePanel Fade { get; init; }
        public required DropDownMenu DropDown { get; init; }
        public required Button SettingsButton { get; init; }
        public required Button StuckButton { get; init; }
    }

    public static Result Build(Transform viewRoot, Transform hudSafeArea)
    {
        // Views draw above the HUD: the fade covers everything.
        var canvas = viewRoot.GetComponentInParent<Canvas>();
        if (canvas != null)
        {
            canvas.sortingOrder = 10;
            if (canvas.GetComponent<GraphicRaycaster>() == null) canvas.gameObject.AddComponent<GraphicRaycaster>();
            var scaler = canvas.GetComponent<CanvasScaler>();
            if (scaler != null)
            {
                scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
                scaler.referenceResolution = PlayerHud.Reference;
                scaler.matchWidthOrHeight = 0.5f;
            }
        }

        if (viewRoot.GetComponent<RectTransform>() is { } rootRect)
        {
            rootRect.anchorMin = Vector2.Zero;
            rootRect.anchorMax = Vector2.One;
            rootRect.sizeDelta = Vector2.Zero;
        }

        // Just under the settings button, which stays free to close the menu again.
        var menuRect = UiRect.Create("DropDownMenu", viewRoot, new Vector2(360, 140), new Vector2(-230, -330));
        menuRect.anchorMin = menuRect.anchorMax = Vector2.One;
        menuRect.gameObject.AddComponent<Image>().color = Panel;
        var menu = menuRect.gameObject.AddComponent<DropDownMenu>();
        var stuck = TextButton("StuckButton", menuRect, new Vector2(320, 100), Vector2.Zero, "I'm stuck");
        var unstuck = stuck.gameObject.AddComponent<UnstuckButton>();
        unstuck.button = stuck;
        unstuck.analyticsKey = "foot";
        menuRect.gameObject.SetActive(false);

        var fadeRect = UiRect.Create("FadePanel", viewRoot, Vector2.Zero, Vector2.Zero);
        fadeRect.anchorMin = Vector2.Zero;
        fadeRect.anchorMax = Vector2.One;
        var black = fadeRect.gameObject.AddComponent<Image>();
        black.color = new Color(0f, 0f, 0f, 0f);
        var fade = fadeRect.gameObject.AddComponent<FadePanel>();
        fade.image = black;
        fadeRect.gameObject.SetActive(false);

        var settings = TextButton("SettingsButton", hudSafeArea, new Vector2(100, 100), new Vector2(-90, -210), "Settings", 17);
        var rt = settings.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = Vector2.One;
        settings.onClick.AddListener(() => { if (menu.gameObject.activeSelf) menu.HideDropDownMenu(); else menu.Show(); });

        BuildSaveControls(viewRoot, menuRect);

        return new Result { Fade = fade, DropDown = menu, SettingsButton = settings, StuckButton = stuck };
    }

    /// <summary>
    /// The scene-save buttons in a strip under the drop-down (shown and hidden with it) and the save panel that takes
    /// a name from the text entry.
    /// </summary>
    static void BuildSaveControls(Transform viewRoot, RectTransform menuRect)
    {
        var strip = UiRect.Create("SaveButtons", menuRect, new Vector2(360, 330), new Vector2(0, -235));
        strip.gameObject.AddComponent<Image>().color = Panel;
        var saveScene = TextButton("SaveSceneButton", strip, new Vector2(320, 56), new Vector2(0, 128), "Save scene");
        var checkpointSave = TextButton("CheckpointSaveButton", strip, new Vector2(320, 56), new Vector2(0, 64), "Store checkpoint");
        var checkpointLoad = TextButton("CheckpointLoadButton", strip, new Vector2(320, 56), new Vector2(0, 0), "Restore checkpoint");
        var clear = TextButton("ClearSceneButton", strip, new Vector2(320, 56), new Vector2(0, -64), "Clear scene");
        checkpointSave.onClick.AddListener(() => SaveController.Instance?.SaveCheckPoint());
        checkpointLoad.onClick.AddListener(() => _ = SaveController.Instance?.LoadCheckPoint());
        var loadScene = TextButton("LoadSceneButton", strip, new Vector2(320, 56), new Vector2(0, -128), "Load scene");

        var loadRect = UiRect.Create("LoadMenu", viewRoot, new Vector2(640, 640), Vector2.Zero);
        loadRect.gameObject.AddComponent<Image>().color = Panel;
        var loadMenu = loadRect.gameObject.AddComponent<LoadMenu>();
        var presets = UiRect.Create("SceneCasts", loadRect, new Vector2(600, 120), new Vector2(0, 240));
        loadMenu.loadSceneCastButtonContainer = presets;
        var list = UiRect.Create("Slots", loadRect, new Vector2(560, 380), new Vector2(0, -10));
        loadMenu.loadSlotContainer = list;
        var closeLoad = TextButton("CloseButton", loadRect, new Vector2(220, 56), new Vector2(0, -280), "Close");
        closeLoad.onClick.AddListener(loadMenu.Close);
        loadScene.onClick.AddListener(loadMenu.Show);
        loadRect.gameObject.SetActive(false);
        loadMenu.saveDescriptionMenu = BuildSlotScreens(viewRoot, loadMenu);
        loadMenu.loadSceneCastMenu = BuildPresetConfirm(viewRoot);

        var panelRect = UiRect.Create("SavePanel", viewRoot, new Vector2(560, 300), Vector2.Zero);
        panelRect.gameObject.AddComponent<Image>().color = Panel;
        var panel = panelRect.gameObject.AddComponent<SavePanel>();
        var fieldRect = UiRect.Create("NameInput", panelRect, new Vector2(480, 64), new Vector2(0, 70));
        fieldRect.gameObject.AddComponent<Image>().color = Face;
        var field = fieldRect.gameObject.AddComponent<InputField>();
        // The text entry types the name; the field only shows it.
        field.readOnly = true;
        field.characterLimit = TouchScreenKeyboard.MaxCharacters;
        var fieldText = UiRect.Create("Text", fieldRect, Vector2.Zero, Vector2.Zero);
        fieldText.anchorMin = Vector2.Zero;
        fieldText.anchorMax = Vector2.One;
        var shown = fieldText.gameObject.AddComponent<Text>();
        shown.fontSize = 28;
        shown.alignment = TextAnchor.MiddleCenter;
        shown.color = Color.white;
        field.textComponent = shown;
        var errorRect = UiRect.Create("NotValidSaveNameText", panelRect, new Vector2(480, 36), new Vector2(0, 18));
        var error = errorRect.gameObject.AddComponent<Text>();
        error.fontSize = 20;
        error.alignment = TextAnchor.MiddleCenter;
        error.color = new Color(1f, 0.45f, 0.4f);
        var make = TextButton("MakeSaveButton", panelRect, new Vector2(220, 64), new Vector2(-120, -80), "Save");
        var close = TextButton("CloseButton", panelRect, new Vector2(220, 64), new Vector2(120, -80), "Cancel");
        var failRect = UiRect.Create("SaveErrorMenu", panelRect, new Vector2(480, 40), new Vector2(0, -130));
        var fail = failRect.gameObject.AddComponent<Text>();
        fail.text = "The scene could not be saved";
        fail.fontSize = 20;
        fail.alignment = TextAnchor.MiddleCenter;
        fail.color = new Color(1f, 0.45f, 0.4f);
        failRect.gameObject.SetActive(false);
        panel.inputField = field;
        panel.notValidSaveNameText = error;
        panel.makeSaveButton = make;
        panel.makeSaveImage = make.GetComponent<Image>();
        panel.saveErrorMenu = failRect.gameObject;
        close.onClick.AddListener(panel.Close);
        saveScene.onClick.AddListener(panel.Show);
        panelRect.gameObject.SetActive(false);

        BuildLoadingPanel(viewRoot);
        panel.saveProgressMenu = BuildSaveProgress(viewRoot);

        var clearButton = clear.gameObject.AddComponent<ClearAllSceneButton>();
        clearButton.button = clear;
        clearButton.analyticsKey = "clear_scene";
        clearButton.popup = BuildClearConfirm(viewRoot);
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
        menu.renameSaveButton = TextButton("RenameSaveButton", rect, new Vector2(170, 56), new Vector2(-190, -110), "Rename");
        menu.deleteSaveButton = TextButton("DeleteSaveButton", rect, new Vector2(170, 56), new Vector2(0, -110), "Delete");
        menu.loadSaveButton = TextButton("LoadSaveButton", rect, new Vector2(170, 56), new Vector2(190, -110), "Load");
        menu.returnToSavePanelButton = TextButton("ReturnButton", rect, new Vector2(220, 56), new Vector2(0, -200), "Back");
        menu.loadMenu = loadMenu;
        rect.gameObject.SetActive(false);

        var (renameRect, renameClose) = Dialog("RenameSaveMenu", viewRoot, "New name");
        var rename = renameRect.gameObject.AddComponent<RenameSaveMenu>();
        rename.closeButton = renameClose;
        rename.inputField = NameField(renameRect, new Vector2(0, 30));
        rename.notValidSaveNameText = Label("NotValidSaveNameText", renameRect, new Vector2(480, 30), new Vector2(0, -22), 20);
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
        var fill = UiRect.Create("ProgressFill", bar, Vector2.Zero, Vector2.Zero);
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = new Color(0.9f, 0.75f, 0.2f, 1f);
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        fillImage.fillAmount = 0f;
        panel.progressFill = fillImage;
        panel.progressText = Label("ProgressText", rect, new Vector2(200, 30), new Vector2(0, -150), 20);
        panel.progressText.text = "";
        rect.gameObject.SetActive(false);
    }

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
        var rect = UiRect.Create(name, viewRoot, new Vector2(540, 270), Vector2.Zero);
        rect.gameObject.AddComponent<Image>().color = new Color(0.08f, 0.10f, 0.13f, 0.97f);
        Label("Question", rect, new Vector2(460, 40), new Vector2(-10, 90), 24).text = question;
        var close = TextButton("CloseButton", rect, new Vector2(44, 44), new Vector2(236, 101), "X");
        return (rect, close);
    }

    static InputField NameField(RectTransform parent, Vector2 position)
    {
        var fieldRect = UiRect.Create("NameInput", parent, new Vector2(440, 56), position);
        fieldRect.gameObject.AddComponent<Image>().color = Face;
        var field = fieldRect.gameObject.AddComponent<InputField>();
        // The text entry types the name; the field only shows it.
        field.readOnly = true;
        field.characterLimit = TouchScreenKeyboard.MaxCharacters;
        var shown = Label("Text", fieldRect, Vector2.Zero, Vector2.Zero, 26);
        var rt = shown.GetComponent<RectTransform>()!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        field.textComponent = shown;
        return field;
    }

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

    static Button TextButton(string name, Transform parent, Vector2 size, Vector2 position, string caption, int fontSize = 22)
    {
        var rt = UiRect.Create(name, parent, size, position);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = Face;
        var button = rt.gameObject.AddComponent<Button>();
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
