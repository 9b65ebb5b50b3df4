using Dovrane.Master;
using Engine;
using Engine.UI;
using Game.Tests.services.platform;

namespace Game.Tests.services.hub;

/// <summary>The landed advert callers, the rewarded button and the tool lock, over the hub and its stand-in.</summary>
public class AdCallersTests : GameFixture
{
    /// <summary>
    /// Filling is not immediate, so frames are stepped until a rewarded advert reports ready, up to
    /// 600. Tapping before that would find nothing to show.
    /// </summary>
    static StandInAdSdk FilledHub()
    {
        var sdk = AdsHub.Start();
        AdsHub.FillAll(sdk);
        Runtime.FramesUntil(() => Ads.IsAdReady(AdType.Rewarded), 600);
        return sdk;
    }

    static AdButton NewButton(out int[] rewards)
    {
        var go = new GameObject("AdButton_test");
        go.AddComponent<RectTransform>();
        go.AddComponent<Button>();
        var ad = go.AddComponent<AdButton>();
        // A lambda cannot capture an out parameter, so the count lives in a one-element array that
        // the listener and the caller share.
        var got = new int[1];
        ad.onClick.AddListener(() => got[0]++);
        rewards = got;
        // Gives the button a frame to start before it is tapped.
        Runtime.Frame();
        return ad;
    }

    /// <summary>
    /// The point at which the advert counts as watched lies between 200 and 330 frames. Payment
    /// arrives after the close and not while the advert is open, and a paid button is locked
    /// afterwards while an unpaid one can be tapped again.
    /// </summary>
    [Theory]
    [InlineData(330, 1)]
    [InlineData(200, 0)]
    public void The_rewarded_button_pays_for_a_watched_advert_and_not_for_one_closed_early(int framesBeforeClose, int paid)
    {
        var sdk = FilledHub();
        var button = NewButton(out var rewards);
        button.Tap();
        Assert.True(sdk.Screen.IsOpen);
        Assert.Equal("rew_button_1.0.0", sdk.Screen.Placement);
        Runtime.Frames(framesBeforeClose);
        sdk.Screen.Close();
        Runtime.Frame();
        Assert.Equal(paid, rewards[0]);
        Assert.Equal(paid == 1, button.IsLocked);
    }

    /// <summary>
    /// The hub is not filled here, so the reward cannot have come from an advert. It is paid inside
    /// the tap, with no frame in between.
    /// </summary>
    [Fact]
    public void In_skip_mode_the_button_pays_without_an_advert()
    {
        var sdk = AdsHub.Start();
        Ads.SetSkipMode(true);
        var button = NewButton(out var rewards);
        button.Tap();
        Assert.Equal(1, rewards[0]);
        Assert.False(sdk.Screen.IsOpen);
    }

    /// <summary>
    /// A watched advert writes 1 to the preferences and switches the lock object off. Closing early
    /// leaves both as they were, so the lock can be tried again.
    /// </summary>
    [Theory]
    [InlineData(330, 1)]
    [InlineData(200, 0)]
    public void The_tool_lock_opens_for_a_watched_advert_only(int framesBeforeClose, int unlocked)
    {
        var sdk = FilledHub();
        var go = new GameObject("Lock");
        var toolLock = go.AddComponent<ToolWeaponLock>();
        Runtime.Frame();
        toolLock.OnInteract(null);
        Assert.Equal("open_toolweapon_1.0.0", sdk.Screen.Placement);
        Runtime.Frames(framesBeforeClose);
        sdk.Screen.Close();
        Runtime.Frame();
        Assert.Equal(unlocked, Prefs.GetInt(ToolWeaponLock.toolUnlockPrefsKey, 0));
        Assert.Equal(unlocked == 0, go.activeSelf);
    }
}
