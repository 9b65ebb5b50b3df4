/*
 * Replays a scripted input file that places a chair and sits on it. It stops just before E is
 * pressed to check that "Act" is bound to a seat, then runs on and looks for the sit event in the
 * analytics log.
 */
using _Game.Scripts.SceneWeight;
using Engine;
using Keldra.Interactions;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlaySitSessionTests : ScenesFixture
{

    /// <summary>The frame of the session's last look before it presses E on the seat.</summary>
    const int SeatInView = 788;

    [Fact]
    public void The_scripted_session_places_a_chair_from_the_fast_access_bar_and_sits_on_it()
    {
        int shift = PlaySession.Replay("play-sit-session.txt");
        // Frames already run are subtracted: with a shift of 200 the target is frame 988 of the
        // run.
        Runtime.Frames(SeatInView + shift - Time.frameCount);

        var communicator = EngineObject.FindFirstObjectByType<InteractionCommunicator>()!;
        var mode = global::BuildingMenu.Instance!.CurrentMode;
        var view = GameObject.Find("Player")!.GetComponentInChildren<Camera>()!.transform;
        Assert.True(communicator.GetFirstInterface("Act") is SitdownInterface, $"bound {communicator.GetFirstInterface("Act")} by {communicator.GetFirstAbility("Act")}, view {view.position} {view.forward}, mode {mode}");
        Runtime.Frames(100);
        Assert.Contains("player_sit_down", File.ReadAllText(Analytics.LogPath));
    }
}
