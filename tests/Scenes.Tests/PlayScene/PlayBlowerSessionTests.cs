using System.Text.RegularExpressions;
using Engine;
using Engine.Effects;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlayBlowerSessionTests : ScenesFixture
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "PlayScene", "play-blower-session.txt");

    /// <summary>The frame of the session's F on the placed blower.</summary>
    const int SwitchFrame = 800;

    [Fact]
    public void The_scripted_session_places_the_air_blower_and_switches_it_on_for_its_life_time()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Boot");
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Runtime.Frames(60);

        var text = File.ReadAllText(Script);
        int first = InputScript.Parse(text).Events[0].Frame;
        int shift = Time.frameCount + 1 - first;
        var shifted = Regex.Replace(text, @"^(\d+)", m => (int.Parse(m.Value) + shift).ToString(), RegexOptions.Multiline);
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse(shifted, Script)));
        Runtime.Frames(SwitchFrame + shift - Time.frameCount + 60);

        Assert.Contains("activate_button_player_mode", File.ReadAllText(Analytics.LogPath));
        var blower = EngineObject.FindObjectsByType<Device>().Single(d => d.name == "air_blower(Clone)");
        Assert.True(blower.exhausts[0].activeSelf);
        Assert.Contains(blower.GetComponentsInChildren<ParticleSystem>(), p => p.isPlaying && p.particleCount > 0);

        Runtime.Frames(390);
        Assert.False(blower.exhausts[0].activeSelf);
        Assert.DoesNotContain(blower.GetComponentsInChildren<ParticleSystem>(true), p => p.isPlaying && p.gameObject.activeInHierarchy);
    }
}
