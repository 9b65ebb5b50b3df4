/*
 * Checks that LoadingSaveFilePanel stays up for its minimum time even when the load itself is
 * quicker, and that a load without the panel leaves it hidden. Time is measured unscaled, so the
 * game's time scale cannot affect it.
 */
using Engine;
using Engine.UI;
using Game.Tests.building.saves;
using Keldra.Core;
using TestSupport;

namespace Game.Tests.ui;

public class LoadingSaveFilePanelTests : GameFixture
{
    [Fact]
    public void A_load_with_the_panel_covers_the_screen_for_at_least_its_minimum_time_then_goes_back()
    {
        using var _ = MainThread.Use();
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build(init: false);
        var panel = SaveWorld.LoadingPanel();
        var panelGo = panel.gameObject;
        var ui = UIManager.Instance!;

        world.Saves.LoadDefaultScene(showLoadingPanel: true, loadPlayerPosition: false);
        Assert.True(panelGo.activeSelf);
        Assert.NotEqual("", panel.loadingText!.text);
        float shownAt = Time.unscaledTime;
        SaveWorld.RunUntil(() => !panelGo.activeSelf);
        // The extra 0.2 seconds leaves room for the frames between the deadline and the hiding.
        Assert.InRange(Time.unscaledTime - shownAt, panel.minLoadTime, panel.minLoadTime + 0.2f);
        Assert.Null(ui.CurrentView);

        world.Saves.LoadDefaultScene(showLoadingPanel: false, loadPlayerPosition: false);
        Assert.False(panelGo.activeSelf);
    }
}
