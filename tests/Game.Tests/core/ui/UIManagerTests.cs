/*
 * Drives UIManager as a history of open views with more views waiting to be shown after it. The
 * constructor builds a root object holding four inactive views and a manager wired to that root,
 * and two listeners write each shown or hidden report into one shared list, so tests can check
 * order as well as state. A test then opens, overlays, schedules, queues, hides or goes back, and
 * reads the result from CurrentView, the call counters in the views and the list. xUnit creates a
 * new instance per test, so these fields start fresh for each one.
 */
using Engine;
using Grevil;
using Keldra.Core;

namespace Game.Tests.Core.Ui;

public class UIManagerTests : GameFixture
{
    /// <summary>
    /// Show and Hide still call the base, so the view keeps its normal behaviour while it counts.
    /// Initialize counts and does nothing else.
    /// </summary>
    class TestView : View
    {
        public int shows, hides, initializations;
        /// <summary>
        /// Read through canBeHidden at the moment the manager asks, so a test can make a view
        /// refuse to close while it is already open and release it later.
        /// </summary>
        public bool hideable = true;
        public override bool canBeHidden => hideable;
        public override void Initialize() => initializations++;
        public override void Show() { shows++; base.Show(); }
        public override void Hide() { hides++; base.Hide(); }
    }

    /// <summary>
    /// Each view has its own class because the generic calls, such as Show&lt;ShopView&gt;(),
    /// choose a view by its type.
    /// </summary>
    sealed class ShopView : TestView;
    sealed class SettingsView : TestView;
    sealed class LevelsView : TestView;
    sealed class SavesView : TestView;
    sealed class BackMenu : Menu;

    readonly UIManager ui;
    readonly ShopView shop;
    readonly SettingsView settings;
    readonly LevelsView levels;
    readonly SavesView saves;
    /// <summary>
    /// Tests clear this after their set-up steps, so that the comparison covers the step under test
    /// and nothing before it.
    /// </summary>
    readonly List<string> events = new();
    readonly TransitionCondition enter, exit;

    public UIManagerTests()
    {
        var root = new GameObject("ViewRoot");
        shop = AddView<ShopView>(root, "shop");
        settings = AddView<SettingsView>(root, "settings");
        levels = AddView<LevelsView>(root, "levels");
        saves = AddView<SavesView>(root, "saves");
        enter = new GameObject("enter").AddComponent<TransitionCondition>();
        exit = new GameObject("exit").AddComponent<TransitionCondition>();

        var go = new GameObject("UIManager");
        // The object is inactive while the component is added and its fields are filled in. The
        // manager therefore wakes at SetActive(true), when the root and both conditions are in
        // place. Adding it to an active object would start it with no root.
        go.SetActive(false);
        ui = go.AddComponent<UIManager>();
        ui.root = root.transform;
        ui.enterMenuCondition = enter;
        ui.exitMenuCondition = exit;
        go.SetActive(true);
        ui.OnViewShown.AddListener(v => events.Add("shown " + v.viewID));
        ui.OnViewHidden.AddListener(v => events.Add("hidden " + v.viewID));
    }

    static T AddView<T>(GameObject root, string id) where T : View
    {
        var go = new GameObject(id);
        go.transform.SetParent(root.transform, false);
        // Views start out hidden, so the manager has to find them on inactive objects.
        go.SetActive(false);
        var v = go.AddComponent<T>();
        v.viewID = id;
        return v;
    }

    [Fact]
    public void Collects_every_view_under_the_root_once_inactive_ones_included()
    {
        // A view collected twice would show 2 here.
        Assert.Equal(1, shop.initializations);
        Assert.Equal(1, saves.initializations);
        Assert.Same(levels, ui.GetView("levels"));
        Assert.False(ui.IsShowingSomething);
    }

    [Fact]
    public void Going_back_hides_the_top_view_and_shows_the_one_below_again()
    {
        ui.Show<ShopView>();
        ui.Show<SettingsView>();
        events.Clear();

        ui.GoBack();

        // The closing view is reported before the one that returns, and listeners may depend on
        // that order.
        Assert.Equal(new[] { "hidden settings", "shown shop" }, events);
        Assert.Same(shop, ui.CurrentView);
        Assert.True(shop.gameObject.activeSelf);
        Assert.False(settings.gameObject.activeSelf);
        // One show comes from opening the shop and the second from its return after settings
        // closed.
        Assert.Equal(2, shop.shows);
    }

    [Fact]
    public void An_overlay_leaves_the_view_below_visible_and_unreported()
    {
        ui.Show<ShopView>();
        events.Clear();

        ui.ShowOverlay<SettingsView>();
        Assert.True(shop.gameObject.activeSelf);
        // An overlay hides nothing, so there is no "hidden shop" entry, unlike after a plain Show.
        Assert.Equal(new[] { "shown settings" }, events);

        ui.GoBack();
        Assert.False(settings.gameObject.activeSelf);
        // The shop stayed visible throughout, yet its Show runs again when the overlay closes.
        // Show on a view must therefore cope with being called while already visible.
        Assert.Equal(2, shop.shows);
        Assert.Same(shop, ui.CurrentView);
    }

    [Fact]
    public void A_view_that_refuses_to_hide_turns_shows_into_schedule_entries_and_blocks_going_back()
    {
        ui.Show<ShopView>();
        shop.hideable = false;

        // The shop refuses to hide, so this request waits instead of being shown. With the next
        // two calls the waiting order is settings, levels: asking for settings again neither adds
        // an entry nor moves the first one, as the closes below show.
        ui.Show<SettingsView>();
        ui.Schedule<LevelsView>();
        ui.Schedule<SettingsView>();
        ui.GoBack();

        Assert.Same(shop, ui.CurrentView);
        Assert.Equal(0, settings.shows);
        // The blocked GoBack stopped before calling Hide, so the refusing view sees no call at
        // all.
        Assert.Equal(0, shop.hides);

        shop.hideable = true;
        ui.GoBack();
        Assert.Same(settings, ui.CurrentView);

        // The other scheduled view comes next, once this one closes.
        ui.GoBack();
        Assert.Same(levels, ui.CurrentView);
        ui.GoBack();
        Assert.False(ui.IsShowingSomething);
    }

    [Fact]
    public void An_overlay_is_shown_even_over_a_view_that_refuses_to_hide()
    {
        ui.Show<ShopView>();
        shop.hideable = false;

        // A plain Show would wait here. An overlay does not need the shop to close, so the refusal
        // does not hold it up.
        ui.ShowOverlay<SettingsView>();

        Assert.Same(settings, ui.CurrentView);
        Assert.True(shop.gameObject.activeSelf);
    }

    [Fact]
    public void Closing_the_last_view_sets_the_exit_condition_and_a_second_back_does_nothing()
    {
        ui.Show<ShopView>();
        // The two conditions are kept opposite: enter is set while a view is open, exit once the
        // last one closes, and setting one clears the other.
        Assert.True(enter.state);
        Assert.False(exit.state);

        ui.GoBack();
        Assert.False(ui.IsShowingSomething);
        Assert.True(exit.state);
        Assert.False(enter.state);
        events.Clear();

        // With nothing open, going back makes no reports and no further Hide call, so the count
        // stays at 1.
        ui.GoBack();
        Assert.Empty(events);
        Assert.Equal(1, shop.hides);
    }

    [Fact]
    public void A_queued_view_waits_below_the_whole_history()
    {
        ui.Show<ShopView>();
        ui.Show<SettingsView>();
        ui.Show<LevelsView>();

        // Queue returns the view it found even though that view is not on screen yet.
        Assert.Same(saves, ui.Queue<SavesView>());
        Assert.Same(levels, ui.CurrentView);

        var order = new List<View?>();
        for (int i = 0; i < 3; i++)
        {
            // The history is shop, settings, levels. The first step closes levels and gives
            // settings, the second gives shop, and the third empties the history, which lets the
            // queued saves view in.
            ui.GoBack();
            order.Add(ui.CurrentView);
        }
        Assert.Equal(new View[] { settings, shop, saves }, order);
    }

    [Fact]
    public void Queue_with_an_empty_history_shows_at_once()
    {
        // There is no open view to wait for, so no GoBack is needed before the shop appears.
        ui.Queue<ShopView>();
        Assert.Same(shop, ui.CurrentView);
    }

    [Fact]
    public void Hiding_a_view_that_is_only_in_the_history_takes_it_out_without_touching_the_current_one()
    {
        ui.Show<ShopView>();
        ui.Show<SettingsView>();
        ui.Show<LevelsView>();
        events.Clear();

        // The history goes from shop, settings, levels to shop, levels. Settings is reported as
        // hidden although levels had already replaced it, and the later GoBack lands on shop.
        ui.Hide<SettingsView>();

        Assert.Equal(new[] { "hidden settings" }, events);
        Assert.Same(levels, ui.CurrentView);
        ui.GoBack();
        Assert.Same(shop, ui.CurrentView);
    }

    [Fact]
    public void Hiding_the_current_view_goes_back()
    {
        ui.Show<ShopView>();
        ui.Show<SettingsView>();
        // Hiding the top view takes the same path as GoBack, so the view below returns instead of
        // the screen being left empty.
        ui.Hide(settings);
        Assert.Same(shop, ui.CurrentView);
    }

    [Fact]
    public void Show_without_keeping_history_does_not_come_back()
    {
        ui.Show<ShopView>();
        // The flag concerns the view being replaced: shop drops out of the history, so a single
        // GoBack closes settings and leaves nothing open.
        ui.Show<SettingsView>(keepInHistory: false);
        ui.GoBack();
        Assert.False(ui.IsShowingSomething);
    }

    [Fact]
    public void Lookups_by_class_and_id()
    {
        Assert.Same(shop, ui.GetView<ShopView>());
        // An id that matches no view falls back to the class. An id that belongs to a view of
        // another class gives null, and Show then opens nothing. Lookup by id alone has no class
        // to fall back on and throws.
        Assert.Same(shop, ui.GetView<ShopView>("unknown id"));
        Assert.Same(settings, ui.GetView<TestView>("settings"));
        Assert.Null(ui.GetView<BackMenu>());
        Assert.Null(ui.Show<ShopView>(id: "settings"));
        Assert.False(ui.IsShowingSomething);
        var e = Assert.Throws<KeyNotFoundException>(() => ui.GetView("nope"));
        Assert.Equal("View with id nope not found", e.Message);
    }

    [Fact]
    public void Named_buttons_are_found_switched_and_a_missing_one_is_logged()
    {
        var log = CaptureLog();
        var a = new GameObject("a");
        var b = new GameObject("b");
        ui.buttons.Add(new UIManager.ButtonSettings { buttonName = "Build", button = a });
        // Both entries share one name on purpose: TryGetButton returns the first match, while
        // SetButtonState switches every match.
        ui.buttons.Add(new UIManager.ButtonSettings { buttonName = "Build", button = b });

        Assert.True(ui.TryGetButton("Build", out var found));
        Assert.Same(a, found);
        ui.SetButtonState("Build", false);
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);

        Assert.False(ui.TryGetButton("Shop", out var missing));
        Assert.Null(missing);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == "Button Shop not found");
    }

    [Fact]
    public void A_menu_goes_back_and_then_tells_its_listeners()
    {
        var menuGo = new GameObject("menu");
        var menu = menuGo.AddComponent<BackMenu>();
        ui.Show<ShopView>();
        ui.Show(menu);
        View? currentWhenTold = null;
        // The listener records which view is current at the moment it is told. Seeing the shop
        // proves that the menu had already closed; told too early, it would see the menu itself.
        menu.onGoBackPressed.AddListener(() => currentWhenTold = ui.CurrentView);

        menu.GoBack();

        Assert.Same(shop, currentWhenTold);
    }
}
