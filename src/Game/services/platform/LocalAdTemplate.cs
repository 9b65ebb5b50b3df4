/*
 * Builds the self-promotion screen in code and registers it as a named template before the first
 * scene. Register only hands over Build; the objects come into being when the template is asked
 * for. Build makes the canvas and its LocalAd component, calls Layout twice per promotion, and
 * gives that component the layouts, timer and cross it works with. The buttons are bound to
 * LocalAd's methods by name, and both the layouts and the screen itself are returned inactive.
 */
using System.Numerics;
using Dovrane.Master;
using Engine;
using Engine.UI;

/// <summary>
/// The self-promotion screen's template: this game (which the screen skips) and its sister game, each with a wide
/// and a tall layout of picture, title and "Get it"; the countdown and the cross.
/// </summary>
public static class LocalAdTemplate
{
    /// <summary>
    /// Lower than StandInAdScreen.SortingOrder (32000), so a placeholder advert opened over this
    /// screen covers it.
    /// </summary>
    public const int SortingOrder = 30000;
    public const string TimerName = "LocalAdTimer", CloseButtonName = "LocalAdCloseButton", GetItName = "LocalAdGetIt";

    sealed record Promotion(string Name, string Identifier, string TitleKey, string Title, Color Picture);

    [LoadHook(LoadHookTime.BeforeFirstScene)]
    public static void Register()
    {
        // A template already registered under this name is kept, so a second call changes nothing.
        if (!Resources.HasTemplate(LocalAd.TemplateName)) Resources.RegisterTemplate(LocalAd.TemplateName, Build);
    }

    static GameObject Build()
    {
        var go = new GameObject(LocalAd.TemplateName);
        go.AddComponent<Canvas>().sortingOrder = SortingOrder;
        StandInUi.Scale(go);
        go.AddComponent<GraphicRaycaster>();
        UiRect.Stretch("LocalAdBackground", go.transform).gameObject.AddComponent<Image>().color = new Color(0.08f, 0.1f, 0.16f, 0.98f);
        var screen = go.AddComponent<LocalAd>();
        // The first identifier is read from the running application, so that entry matches this
        // game under whatever identifier it was built with.
        var promotions = new[]
        {
            new Promotion("Quabo", Application.identifier, "localad/quabo_title", "Quabo", new Color(0.3f, 0.55f, 0.9f, 1f)),
            new Promotion("QuaboBlocks", "com.quabo.blocks", "localad/blocks_title", "Quabo Blocks", new Color(0.95f, 0.6f, 0.2f, 1f)),
        };
        foreach (var p in promotions)
            screen.ads.Add(new LocalAd.Ads
            {
                horizontalObj = Layout(go.transform, screen, p, vertical: false),
                verticalObj = Layout(go.transform, screen, p, vertical: true),
                applicationIdentifier = p.Identifier,
                marketGameName = p.Name,
                marketGameId = p.Identifier,
            });
        var timer = StandInUi.Label(TimerName, go.transform, new Vector2(96, 96), Vector2.Zero, 44, "");
        // The timer and the cross get the same square in the same corner, so they overlap when
        // both are active.
        Corner(timer.rectTransform);
        screen.timerText = timer;
        var close = UiRect.Create(CloseButtonName, go.transform, new Vector2(96, 96), Vector2.Zero);
        Corner(close);
        close.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.25f);
        var closeButton = close.gameObject.AddComponent<Button>();
        closeButton.onClick.AddPersistentListener(screen, nameof(LocalAd.Hide));
        StandInUi.Label("Label", close, Vector2.Zero, Vector2.Zero, 48, "X").rectTransform.Fill();
        screen.closeAdButton = closeButton;
        go.SetActive(false);
        return go;
    }

    static void Corner(RectTransform rt)
    {
        // Both anchors sit on the top right corner, so the offset is measured from there. With a
        // centred pivot, a 96 unit square covers 32 to 128 units in from each edge.
        rt.anchorMin = rt.anchorMax = Vector2.One;
        rt.anchoredPosition = new Vector2(-80, -80);
    }

    /// <summary>
    /// The tall layout stacks everything on the centre line: its 520 unit picture at y 220 reaches
    /// down to -40, clear of the title at -120. The wide one puts the picture at x -420 and the
    /// text and button at x 360.
    /// </summary>
    static GameObject Layout(Transform parent, LocalAd screen, Promotion p, bool vertical)
    {
        var root = UiRect.Stretch(p.Name + (vertical ? "Vertical" : "Horizontal"), parent);
        var picture = UiRect.Create("Picture", root, vertical ? new Vector2(520, 520) : new Vector2(640, 640), vertical ? new Vector2(0, 220) : new Vector2(-420, 0));
        picture.gameObject.AddComponent<Image>().color = p.Picture;
        Text(root, "Title", p.TitleKey, p.Title, vertical ? new Vector2(0, -120) : new Vector2(360, 160), 64);
        Text(root, "Pitch", "localad/pitch", "A sandbox of blocks, built to be knocked down.", vertical ? new Vector2(0, -200) : new Vector2(360, 60), 30);
        // Each layout's button has this same name, four in the whole screen, so a search by name
        // must start from the right layout.
        var get = UiRect.Create(GetItName, root, new Vector2(360, 110), vertical ? new Vector2(0, -340) : new Vector2(360, -120));
        get.gameObject.AddComponent<Image>().color = new Color(0.25f, 0.75f, 0.35f, 1f);
        var button = get.gameObject.AddComponent<Button>();
        button.onClick.AddPersistentListener(screen, nameof(LocalAd.GoToUrl));
        Text(get, "Label", "localad/get_it", "Get it", Vector2.Zero, 40).rectTransform.Fill();
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    static Text Text(Transform parent, string name, string key, string fallback, Vector2 position, int size)
    {
        var label = StandInUi.Label(name, parent, new Vector2(900, size + 30), position, size, fallback);
        // The fallback is the label's first text; LocalAdLabel replaces it when enabled, reading
        // the key and fallback set here.
        var localized = label.gameObject.AddComponent<LocalAdLabel>();
        localized.key = key;
        localized.fallback = fallback;
        return label;
    }
}
