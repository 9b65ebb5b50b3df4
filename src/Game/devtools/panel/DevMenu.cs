/*
 * Drives the developer panel through its life. OnLaunch fills sectionsMap, then widgetsMap, and
 * only then builds the pages, because a page's SetWidgets opens a section with BeginGroup and
 * copies prototypes with AddWidget, which read those two maps. From then on Update watches for the
 * opening gesture, and a scene load builds the pages if that has not happened yet and injects the
 * new scene's dependencies. BeginGroup, AddWidget and EndGroup share currentSection, so a page has
 * to call them in that order.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Hollin;

namespace Tespa.DevPanel;

/// <summary>
/// The developer panel: an overlay above every screen with a close button, one tab per section, a header naming the
/// selected section and a scrolling list per section, filled by the pages (<see cref="DevMenuBehaviour"/>) found by
/// a type scan and built once. A second root holds the floating overlay widgets, which stay while the panel hides.
/// Built from its template and launched by the game's start-up; it opens by its gesture (held keys or four fingers).
/// </summary>
public class DevMenu : SelfInstancingMono
{
    public const string SceneContextNotFound = "SceneContext for DevMenu Behaviours not found";

    public static event Action<bool>? OnStateChanged;

    /// <summary>
    /// The event is static and would keep its subscribers beyond the life of one panel, so a reset
    /// drops them.
    /// </summary>
    static DevMenu() => Runtime.RegisterReset(static () => OnStateChanged = null);

    [NonSerializedField] public List<OverlayWidget> overlayWidgets = new();
    public GameObject? menuVisualRoot;
    public TabControl? tabControl;
    public Button? closeButton;
    public Image? background;
    public Image? topPanel;
    public Canvas? selfCanvas;
    public GameObject? overlayVisualRoot;
    [NonSerializedField] public Section? currentSection;
    [NonSerializedField] public Dictionary<string, Section> sectionsMap = new();
    [NonSerializedField] public Dictionary<Type, Widget> widgetsMap = new();
    /// <summary>
    /// Null means the pages have not been built; InitializeBehaviours relies on this to build them
    /// once.
    /// </summary>
    [NonSerializedField] public List<DevMenuBehaviour>? behaviours;

    /// <summary>Holder of the widget prototypes (inactive), copied from by the sections.</summary>
    public GameObject? widgetPrototypes;
    /// <summary>The memory block's template, for pages that show it.</summary>
    public GameObject? memoryBlockTemplate;

    protected override bool ShouldCreateSelfInstanceAutomatically => false;
    protected override bool ShouldBeCreatedFromPrefab => true;

    public bool IsShown => menuVisualRoot is not null && menuVisualRoot.activeSelf;

    protected override void OnLaunch()
    {
        if (IsEmptyObject) return;
        closeButton?.onClick.AddListener(() => SwitchMenuState(false));
        SceneManager.sceneLoaded += OnSceneLoadedHandler;
        // The panel's buttons need an EventSystem to receive input. One is made only when the
        // scene has none, so a scene's own is not doubled.
        if (EventSystem.current is null && FindFirstObjectByType<EventSystem>() is null)
            new GameObject("EventSystem").AddComponent<EventSystem>();
        var settings = DevMenuSettings.Instance;
        if (selfCanvas is not null)
        {
            // Without the override the sorting order set next would not count for a canvas nested
            // in another.
            selfCanvas.overrideSorting = true;
            selfCanvas.sortingOrder = settings.SortingOrder;
        }
        InitializeSections();
        InitializeWidgets();
        InitializeBehaviours();
        DontDestroyOnLoad(gameObject);
        // Hiding goes through SwitchMenuState, so subscribers to OnStateChanged also get a first
        // false at launch.
        SwitchMenuState(false);
        if (background is not null) background.color = settings.BackgroundColor;
        if (topPanel is not null) topPanel.color = settings.TopPanelColor;
    }

    /// <summary>
    /// The scene event outlives the panel and would go on calling a destroyed object.
    /// </summary>
    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoadedHandler;

    protected override void Update() => HandleUserInput();

    /// <summary>
    /// The gestures only open the panel; closing is left to the close button. While a gesture is
    /// held this repeats every frame, so handlers of OnStateChanged must accept true several times
    /// in a row.
    /// </summary>
    void HandleUserInput()
    {
        var settings = DevMenuSettings.Instance;
        if (settings.UseLegacyInputKeys)
        {
            var keys = settings.PressedLegacyInputKeys;
            bool all = true;
            for (int i = keys.Count - 1; i >= 0; i--)
                if (!Input.GetKey(keys[i])) { all = false; break; }
            if (all)
            {
                SwitchMenuState(true);
                return;
            }
        }
        if (settings.UseTouches && Input.touchCount >= settings.MinTouchesCount) SwitchMenuState(true);
    }

    public void SwitchMenuState(bool enabled)
    {
        menuVisualRoot?.SetActive(enabled);
        OnStateChanged?.Invoke(enabled);
    }

    void OnSceneLoadedHandler(Scene scene, LoadSceneMode mode)
    {
        InitializeBehaviours();
        ForceInjectIntoBehaviours();
    }

    void InitializeSections()
    {
        sectionsMap = new Dictionary<string, Section>();
        var collection = Resources.Load<SectionsCollection>(nameof(SectionsCollection));
        if (collection is not null && tabControl is not null)
            foreach (var template in collection.Items)
            {
                // The asset keeps its records; the panel works on its own copies.
                var section = new Section(template.Name, template.Icon);
                tabControl.AddSection(section, out var container);
                section.SetSectionContainer(container);
                AddSection(section);
            }
        // Comes after the loop so that the tab control already knows the sections.
        tabControl?.Initialize(0);
    }

    /// <summary>One prototype per concrete widget class, from the template's holder.</summary>
    void InitializeWidgets()
    {
        widgetsMap = new Dictionary<Type, Widget>();
        if (widgetPrototypes is null) return;
        var t = widgetPrototypes.transform;
        // Looks at direct children of the holder and keys them by their exact class. A widget
        // nested inside a prototype, such as the colour widget's alpha slider, is therefore not
        // registered, and of two prototypes of one class the first is kept.
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.GetComponent<Widget>() is { } prototype) widgetsMap.TryAdd(prototype.GetType(), prototype);
    }

    void InitializeBehaviours()
    {
        if (behaviours is not null) return;
        var settings = DevMenuSettings.Instance;
        var context = SceneContext.Find();
        // Returns with behaviours still null, so the next scene load tries again once a context
        // exists.
        if (context is null && settings.UseInjection)
        {
            EngineLog.LogError(SceneContextNotFound);
            return;
        }
        behaviours = new List<DevMenuBehaviour>();
        foreach (var type in typeof(DevMenuBehaviour).GetImplementations())
        {
            var page = (DevMenuBehaviour)Activator.CreateInstance(type)!;
            page.DevMenu = this;
            if (settings.UseInjection)
            {
                // A page whose injection fails is logged and still gets its widgets.
                try { context!.Container.Inject(page); }
                catch (Exception e) { EngineLog.LogError(e); }
            }
            page.SetWidgets();
            behaviours.Add(page);
        }
    }

    /// <summary>
    /// Pages outlive scenes, so their injected members would otherwise keep pointing at the
    /// container of an earlier one.
    /// </summary>
    void ForceInjectIntoBehaviours()
    {
        if (!DevMenuSettings.Instance.UseInjection || behaviours is null) return;
        var context = SceneContext.Find();
        if (context is null)
        {
            EngineLog.LogError(SceneContextNotFound);
            return;
        }
        foreach (var page in behaviours)
        {
            try { context.Container.Inject(page); }
            catch (Exception e) { EngineLog.LogWarning(e); }
        }
    }

    /// <summary>
    /// An unknown name leaves currentSection as it was. Groups do not nest: a second BeginGroup
    /// replaces the first.
    /// </summary>
    public void BeginGroup(string name)
    {
        if (!sectionsMap.TryGetValue(name, out var section))
        {
            EngineLog.LogError("Section with name <b>" + name + "</b> does not exists!");
            return;
        }
        currentSection = section;
    }

    public void EndGroup()
    {
        if (currentSection is null)
        {
            EngineLog.LogError("Attempt to end group without BeginGroup!");
            return;
        }
        currentSection = null;
    }

    /// <summary>
    /// T needs a prototype in widgetsMap, as the indexer throws for a missing key. With no section
    /// open the widget goes to the first section in the map, and null comes back only when there
    /// are no sections.
    /// </summary>
    public T? AddWidget<T>(string? label) where T : Widget
    {
        if (currentSection is not null) return currentSection.AddWidget<T>(widgetsMap[typeof(T)], label);
        EngineLog.LogError("Attempt to create " + typeof(T).Name + " without section!");
        if (sectionsMap.Count == 0) return null;
        Section first = null!;
        foreach (var s in sectionsMap.Values) { first = s; break; }
        EngineLog.LogWarning("New widget was placed in the \"" + first.Name + "\" section.");
        return first.AddWidget<T>(widgetsMap[typeof(T)], label);
    }

    public bool TryAddWidget<T>(out T? widget, string? label) where T : Widget
    {
        widget = AddWidget<T>(label);
        return widget is not null;
    }

    /// <summary>
    /// Overlay widgets skip the sections and hang under overlayVisualRoot, outside menuVisualRoot,
    /// so hiding the panel leaves them on screen. A missing prototype gives false and creates
    /// nothing.
    /// </summary>
    public bool TryAddOverlayWidget<T>(out T? overlayWidget) where T : OverlayWidget
    {
        overlayWidget = null;
        if (!widgetsMap.TryGetValue(typeof(T), out var prototype)) return false;
        var copy = Instantiate(prototype.gameObject);
        copy.name = typeof(T).Name;
        if (copy.GetComponent<T>() is not { } widget)
        {
            Destroy(copy);
            return false;
        }
        var rt = copy.GetComponent<RectTransform>()!;
        rt.SetParent(overlayVisualRoot!.transform, false);
        rt.anchoredPosition = Vector2.Zero;
        copy.transform.localPosition = Vector3.Zero;
        // The count is read before the widget is added, so the first gets 0, the second 1,
        // matching its place in overlayWidgets.
        widget.Initialize(overlayWidgets.Count);
        overlayWidgets.Add(widget);
        overlayWidget = widget;
        return true;
    }

    /// <summary>
    /// The first section under a name keeps it; a later one is logged and not entered in the map.
    /// </summary>
    public void AddSection(Section section)
    {
        if (!sectionsMap.TryAdd(section.Name, section))
            EngineLog.LogError("View with name <b>" + section.Name + "</b> already exists!");
    }
}
