/*
 * Replays a session in which the player sends a teammate to the crew chair, and follows the order
 * from the bound "Act" button through the running command to the seated teammate, the log and the
 * analytics. Scripted frame numbers are passed to RunTo together with the shift that Replay
 * returns.
 */
using System.Numerics;
using Engine;
using Keldra.Interactions;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlayCrewChairSessionTests : ScenesFixture
{
    /// <summary>
    /// The scripted frame at which the player must already be aiming at the seat; the command is
    /// looked for ten frames later.
    /// </summary>
    const int Aimed = 835;

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void The_scripted_session_seats_the_commanded_teammate_on_the_crew_chair()
    {
        int shift = PlaySession.Replay("play-crew-chair-session.txt", crew: true);
        PlaySession.RunTo(Aimed, shift);
        var seat = GameObject.Find("CrewChair")!.GetComponentInChildren<SitdownInterface>()!;
        var communicator = EngineObject.FindFirstObjectByType<InteractionCommunicator>()!;
        Assert.True(ReferenceEquals(communicator.GetFirstInterface("Act"), seat), $"bound {communicator.GetFirstInterface("Act")} by {communicator.GetFirstAbility("Act")}, player at {GameObject.Find("Player")!.transform.position} looking {GameObject.Find("Player")!.GetComponentInChildren<Camera>()!.transform.forward}");
        PlaySession.RunTo(Aimed + 10, shift);
        var teammate = (Teammate)global::CommandsUI.Instance!.currentExecuter!;
        Assert.Equal("Use", teammate.currentCommandID);
        Runtime.FramesUntil(() => teammate.IsSitting, 1500);
        // A second look after 60 frames catches a teammate who sits down and gets straight up
        // again.
        Runtime.Frames(60);
        Assert.True(teammate.IsSitting, $"{teammate.teamateID} at {teammate.transform.position}");
        Assert.Same(teammate.GetComponent<TB_SitDown>(), seat.sitter);
        Assert.InRange(Flat(teammate.transform.position, seat.transform.position), 0f, 0.6f);
        var log = File.ReadAllText(Path.Combine(AppPaths.PersistentDataPath, "engine.log"));
        Assert.Contains("Disable puppet master " + teammate.teamateID, log);
        Assert.DoesNotContain(" EXCPT ", log);
        Assert.Contains("team_interaction\t{\"" + teammate.teamateID + "\":{\"use\":{\"success\"", File.ReadAllText(Analytics.LogPath));
    }
}
