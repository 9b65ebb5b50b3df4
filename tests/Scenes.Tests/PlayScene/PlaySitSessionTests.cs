using Engine;
using Keldra.Interactions;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlaySitSessionTests : ScenesFixture
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "PlayScene", "play-sit-session.txt");

    [Fact]
    public void The_scripted_session_places_a_chair_from_the_fast_access_bar_and_sits_on_it()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Boot");
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Load(Script)));
        Runtime.Frames(648);
        var communicator = EngineObject.FindFirstObjectByType<InteractionCommunicator>()!;
        var mode = global::BuildingMenu.Instance!.CurrentMode;
        var view = GameObject.Find("Player")!.GetComponentInChildren<Camera>()!.transform;
        Assert.True(communicator.GetFirstInterface("Act") is SitdownInterface, $"bound {communicator.GetFirstInterface("Act")} by {communicator.GetFirstAbility("Act")}, view {view.position} {view.forward}, mode {mode}");
        Runtime.Frames(100);
        Assert.Contains("player_sit_down", File.ReadAllText(Analytics.LogPath));
    }
}
