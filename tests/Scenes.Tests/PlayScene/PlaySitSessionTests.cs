using System.Text.RegularExpressions;
using _Game.Scripts.SceneWeight;
using Engine;
using Keldra.Interactions;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlaySitSessionTests : ScenesFixture
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "PlayScene", "play-sit-session.txt");

    /// <summary>The frame of the session's last look before it presses E on the seat.</summary>
    const int SeatInView = 788;

    [Fact]
    public void The_scripted_session_places_a_chair_from_the_fast_access_bar_and_sits_on_it()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Boot");
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        // The first start loads its preset scene and lets physics settle behind the fade before the player acts.
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Runtime.Frames(60);

        // The script counts frames from the start of the run; it is replayed from now, whenever the settling ended.
        var text = File.ReadAllText(Script);
        int first = InputScript.Parse(text).Events[0].Frame;
        int shift = Time.frameCount + 1 - first;
        var shifted = Regex.Replace(text, @"^(\d+)", m => (int.Parse(m.Value) + shift).ToString(), RegexOptions.Multiline);
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse(shifted, Script)));
        Runtime.Frames(SeatInView + shift - Time.frameCount);

        var communicator = EngineObject.FindFirstObjectByType<InteractionCommunicator>()!;
        var mode = global::BuildingMenu.Instance!.CurrentMode;
        var view = GameObject.Find("Player")!.GetComponentInChildren<Camera>()!.transform;
        Assert.True(communicator.GetFirstInterface("Act") is SitdownInterface, $"bound {communicator.GetFirstInterface("Act")} by {communicator.GetFirstAbility("Act")}, view {view.position} {view.forward}, mode {mode}");
        Runtime.Frames(100);
        Assert.Contains("player_sit_down", File.ReadAllText(Analytics.LogPath));
    }
}
