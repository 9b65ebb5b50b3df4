/*
 * Exercises the self-promotion screen both directly through LocalAd.Show and through the provider,
 * which adds the holding of sound and time and the completion callbacks. Each test starts the hub,
 * shows the screen and then reads its state from the shared LocalAd instance. Checked are the
 * choice of game, the layout, the countdown to the close button and the store link.
 */
using Dovrane.Master;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Tests.services.platform;
using Newtonsoft.Json.Linq;

namespace Game.Tests.services.hub;

/// <summary>The self-promotion screen, shown through the provider as the dev hook shows it.</summary>
public class LocalAdTests : GameFixture
{
    /// <summary>
    /// Read only after a Show. The name covers the engine's Screen class in here, which is why the
    /// size is set through Engine.Screen.
    /// </summary>
    static LocalAd Screen => LocalAd.instance!;

    /// <summary>
    /// A missing object counts as inactive, and so does one whose parent is switched off.
    /// </summary>
    static bool Active(GameObject? go) => go != null && go!.activeInHierarchy;

    [Fact]
    public void The_screen_skips_this_game_and_shows_its_sister_game_each_time()
    {
        AdsHub.Start();
        LocalAd.Show();
        Assert.Equal(1, Screen.index);
        Assert.Equal("com.quabo.blocks", Screen.ads[Screen.index].applicationIdentifier);
        // Entry 0 is this very game, so the choice has to move on to entry 1.
        Assert.Equal(Application.identifier, Screen.ads[0].applicationIdentifier);
        Assert.True(Active(Screen.ads[1].horizontalObj));
        Assert.False(Active(Screen.ads[0].horizontalObj));
        Screen.Hide();
        LocalAd.Show();
        Assert.Equal(1, Screen.index);
    }

    [Fact]
    public void A_tall_screen_takes_the_tall_layout_once_the_screen_has_started()
    {
        Engine.Screen.SetSize(720, 1280);
        AdsHub.Start();
        LocalAd.Show();
        // The orientation is settled when the screen starts, a frame after the first Show, so the
        // tall layout is checked on the second one.
        Runtime.Frame();
        Assert.True(Screen.verticalOrientation);
        Screen.Hide();
        Assert.False(Active(Screen.ads[1].horizontalObj));
        LocalAd.Show();
        Assert.True(Active(Screen.ads[1].verticalObj));
        Assert.False(Active(Screen.ads[1].horizontalObj));
    }

    [Fact]
    public void Shown_by_the_provider_it_holds_sound_and_time_counts_whole_seconds_of_real_time_and_gives_everything_back()
    {
        AdsHub.Start();
        // Values other than 1, so that giving back the old ones can be told from a reset to the
        // defaults.
        AudioListener.volume = 0.8f;
        Time.timeScale = 0.5f;
        string? completed = null;
        int called = 0;
        AdsHub.Provider.OnLocalAdCompleted += p => completed = p;
        AdsHub.Provider.ShowLocalAd(() => called++, "menu");
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(AudioListener.pause);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("6", Screen.timerText!.text);
        Runtime.Frames(90);
        // 90 frames are 1.5 s; of 6 s 4.5 are left, shown rounded down as 4. Time scale is 0, so
        // this is real time.
        Assert.Equal("4", Screen.timerText!.text);
        // 358 frames are 5.97 s, just short of the end; three more make 6.02 s and bring the close
        // button.
        Runtime.Frames(268);
        Assert.False(Active(Screen.closeAdButton!.gameObject));
        Runtime.Frames(3);
        Assert.True(Active(Screen.closeAdButton!.gameObject));
        Assert.False(Active(Screen.timerText!.gameObject));

        Assert.True(UiAutomation.Click(LocalAd.TemplateName + "(Clone)/" + LocalAdTemplate.CloseButtonName));
        Assert.False(LocalAd.IsShowing);
        Assert.Equal(0.8f, AudioListener.volume);
        Assert.False(AudioListener.pause);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal("menu", completed);
        Assert.Equal(1, called);
    }

    [Fact]
    public void Get_it_writes_the_escaped_store_link_to_the_outbox_and_opens_nothing_for_an_empty_identifier()
    {
        AdsHub.Start();
        LocalAd.Show();
        var opened = new List<string>();
        Application.UrlOpened += opened.Add;
        // The & and = would otherwise start a new query parameter, so they must arrive as %26 and
        // %3D.
        Screen.ads[1].applicationIdentifier = "com.quabo.blocks&x=1";
        Screen.GoToUrl();
        Screen.ads[1].applicationIdentifier = "";
        Screen.GoToUrl();
        // Single also proves that the second call, with the empty identifier, wrote nothing.
        var line = JObject.Parse(Assert.Single(File.ReadAllLines(PlatformLog.FilePath)));
        Assert.Equal("url", (string)line["service"]!);
        Assert.Equal("open", (string)line["call"]!);
        Assert.Equal("https://store.invalid/store/apps/details?id=com.quabo.blocks%26x%3D1", (string)line["url"]!);
        Assert.Equal(new[] { "https://store.invalid/store/apps/details?id=com.quabo.blocks%26x%3D1" }, opened);
    }
}
