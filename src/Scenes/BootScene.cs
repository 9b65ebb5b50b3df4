/*
 * Builds the scene at index 0 of the build list entirely in code. Build creates the quitting and
 * frame-rate objects, then the loading screen, then the Bootstrap object with its listener, mixer
 * and ready controller. The loading screen hangs under a scaled canvas whose
 * SceneTransitionManager is handed the references it needs: the screen, the progress bar and three
 * labels. Only the title gets its text here; those three labels are left without any. Fill and
 * Label make the images and texts and switch off their raycasts.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Quabo.Scenes;

/// <summary>
/// The first scene: the start-up script with its listener and mixer, the quitting flag, the frame-rate
/// settings and the loading screen, laid out for a 1920x1080 reference canvas.
/// </summary>
public static class BootScene
{
    public static readonly SceneDefinition Definition = new("Boot", Build);

    /// <summary>
    /// Positions, sizes and font sizes below are in units of this canvas: the 1100-wide bar takes
    /// about 57% of its 1920 width.
    /// </summary>
    static readonly Vector2 Reference = new(1920, 1080);
    static readonly Color Backdrop = new(0.08f, 0.10f, 0.15f);
    static readonly Color TitleColor = new(0.96f, 0.94f, 0.88f);
    static readonly Color BarBack = new(0.18f, 0.22f, 0.30f);
    static readonly Color BarFill = new(0.30f, 0.76f, 0.96f);
    static readonly Color TipColor = new(0.80f, 0.83f, 0.88f);
    static readonly Color VersionColor = new(0.55f, 0.58f, 0.64f);

    public static void Build(Scene scene)
    {
        new GameObject("QuitingManager").AddComponent<QuitingManager>();
        new GameObject("StartProjectSettings").AddComponent<StartProjectSettings>().fps = 60;

        // Comes before Bootstrap, so the transition manager and its wired screen already exist
        // when that component is added.
        BuildLoadingScreen();

        var boot = new GameObject("Bootstrap");
        var bootstrap = boot.AddComponent<Bootstrap>();
        bootstrap.listener = boot.AddComponent<AudioListener>();
        bootstrap.audioMixer = MainMixer.Load();
        var gate = new GameObject("ReadyController");
        gate.transform.SetParent(boot.transform, false);
        bootstrap.readyController = gate.AddComponent<ReadyController>();
    }

    static void BuildLoadingScreen()
    {
        var root = new GameObject("SceneTransitionManager");
        var canvas = root.AddComponent<Canvas>();
        // Above every play-scene canvas: the screen covers the scene while it loads.
        canvas.sortingOrder = 100;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = Reference;
        // Weighs width and height equally, so neither alone decides the scale when the screen's
        // shape differs from 16:9.
        scaler.matchWidthOrHeight = 0.5f;
        var manager = root.AddComponent<SceneTransitionManager>();

        var screen = UiRect.Stretch("LoadingScreen", root.transform);
        Fill(screen, Backdrop);
        // The manager sits on the root, not on the screen, so hiding the screen leaves the
        // manager's own object active.
        manager.loadingScreen = screen.gameObject;

        var title = Label(screen, "Title", new Vector2(0, 170), new Vector2(1400, 220), 150, TitleColor, TextAnchor.MiddleCenter);
        title.font = UiFont.Bold;
        title.text = Application.productName;

        var bar = UiRect.Create("ProgressBar", screen.transform, new Vector2(1100, 36), new Vector2(0, -110));
        Fill(bar, BarBack);
        var fillArea = UiRect.Stretch("Fill Area", bar.transform);
        // Insets the fill by 5 units on each side, so the 1100x36 bar shows a rim round a 1090x26
        // area.
        fillArea.offsetMin = new Vector2(5, 5);
        fillArea.offsetMax = new Vector2(-5, -5);
        var fill = UiRect.Stretch("Fill", fillArea.transform);
        Fill(fill, BarFill);
        var slider = bar.gameObject.AddComponent<Slider>();
        // A progress display, not a control.
        slider.transition = Selectable.Transition.None;
        slider.interactable = false;
        slider.fillRect = fill;
        slider.value = 0f;
        manager.progressBar = slider;

        manager.progressText = Label(screen, "ProgressText", new Vector2(0, -50), new Vector2(400, 64), 46, TitleColor, TextAnchor.MiddleCenter);
        manager.loadingText = Label(screen, "LoadingText", new Vector2(0, -250), new Vector2(1400, 150), 40, TipColor, TextAnchor.UpperCenter);

        var version = Label(screen, "VersionText", Vector2.Zero, new Vector2(500, 48), 30, VersionColor, TextAnchor.LowerRight);
        var corner = version.rectTransform;
        // Anchor and pivot share the bottom-right corner, so the offset below puts the label's own
        // corner 36 units in and 28 up. It replaces the zero position passed to Label.
        corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(1, 0);
        corner.anchoredPosition = new Vector2(-36, 28);
        manager.versionText = version;

        // The corner label moves inward on screens with a display cutout.
        var safeArea = screen.gameObject.AddComponent<SafeArea>();
        safeArea.rightSide.Add(corner);
    }

    static void Fill(RectTransform rect, Color colour)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.color = colour;
        // Nothing on the loading screen takes a press.
        image.raycastTarget = false;
    }

    static Text Label(RectTransform parent, string name, Vector2 position, Vector2 size, int fontSize, Color colour, TextAnchor alignment)
    {
        // UiRect.Create takes size before position, the reverse of this method; both are Vector2,
        // so a mix-up would still compile.
        var text = UiRect.Create(name, parent.transform, size, position).gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = colour;
        text.alignment = alignment;
        text.raycastTarget = false;
        return text;
    }
}
