/*
 * Checks the pop-up that asks before a scene is cleared, first alone and then behind its button.
 * ShowPopUpMenu holds a promise that Confirm, Cancel or Close answers, and ClearAllSceneButton
 * acts on that answer. The button test runs against a loaded save world and waits with RunUntil,
 * since clearing and the advert request finish some frames later.
 */
using Engine;
using Engine.UI;
using Game.Tests.building.saves;
using TestSupport;
using Utility;

namespace Game.Tests.ui;

public class ApproveClearScenePopupTests : GameFixture
{
    [Fact]
    public void A_pop_up_answers_its_promise_and_hiding_drops_it_and_raises_close()
    {
        using var _ = MainThread.Use();
        var go = new GameObject("ApproveClearScenePopup");
        var popup = go.AddComponent<ApproveClearScenePopup>();
        go.SetActive(false);
        int closed = 0;
        popup.OnClose.AddListener(() => closed++);
        var first = new Promise<bool>();
        popup.ShowPopUpMenu(first);
        var second = new Promise<bool>();
        // Showing again replaces the held promise, so the answer goes to the second and the first
        // stays pending.
        popup.ShowPopUpMenu(second);
        popup.Confirm();
        Assert.True(second.Task is { IsCompletedSuccessfully: true, Result: true });
        Assert.False(first.Task.IsCompleted);
        // Confirm by itself leaves the window open; Hide is what closes it and raises OnClose.
        Assert.True(go.activeSelf);
        popup.Hide();
        Assert.Null(popup.promise);
        Assert.Equal(1, closed);
        popup.Resolve(false); // nothing held: nothing happens
    }

    [Theory]
    [InlineData("confirm", true)]
    [InlineData("cancel", false)]
    [InlineData("close", false)]
    public void The_clear_button_clears_only_on_yes_and_asks_for_the_interstitial_either_way(string answer, bool cleared)
    {
        using var _ = MainThread.Use();
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        // The count of parts is meaningful only once loading has ended and parts exist.
        SaveWorld.RunUntil(() => !SaveController.IsLoading && world.LiveParts().Count > 0);
        int before = world.LiveParts().Count;
        var ads = new List<string>();
        InterstitialAdsController.Requested += ads.Add;

        var popupGo = new GameObject("ApproveClearScenePopup");
        var popup = popupGo.AddComponent<ApproveClearScenePopup>();
        popupGo.SetActive(false);
        var clear = new GameObject("ClearSceneButton").AddComponent<ClearAllSceneButton>();
        clear.analyticsKey = "clear_scene";
        clear.popup = popup;
        clear.OnClick();
        Assert.True(popupGo.activeSelf);
        Assert.Contains("warning_windows_open\t{\"clear_scene\":\"window_open\"}", File.ReadAllText(Analytics.LogPath));
        // Opening the window must not ask for an advert; the request waits for the answer.
        Assert.Empty(ads);

        if (answer == "confirm") popup.Confirm(); else if (answer == "cancel") popup.Cancel(); else popup.Close();
        SaveWorld.RunUntil(() => ads.Count > 0);
        // The advert request can come while parts are still being removed, so the count waits for
        // clearing to end.
        SaveWorld.RunUntil(() => !SaveController.IsClearing);
        Assert.Equal(["ClearScene"], ads);
        Assert.False(popupGo.activeSelf);
        Assert.Equal(cleared ? 0 : before, world.LiveParts().Count);
    }
}
