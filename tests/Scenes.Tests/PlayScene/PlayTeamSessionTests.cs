/*
 * Replays a scripted session that orders a teammate to a point on the floor. The marker's position
 * is noted at the aiming frame, the order is checked ten frames later, and the game then runs on
 * until he is near that point.
 */
using System.Numerics;
using Engine;
using Keldra.Interactions;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlayTeamSessionTests : ScenesFixture
{
    const int Aimed = 725;

    /// <summary>
    /// Leaves out Y, so a height difference between marker and teammate doesn't count.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void The_scripted_session_sends_the_second_teammate_to_the_floor_point_aimed_at()
    {
        int shift = PlaySession.Replay("play-team-session.txt", crew: true);
        PlaySession.RunTo(Aimed, shift);
        var marker = EngineObject.FindFirstObjectByType<PathPointPreview>(true)!;
        var communicator = EngineObject.FindFirstObjectByType<InteractionCommunicator>()!;
        Assert.True(marker.IsInAvailablePosition, $"marker at {marker.transform.position} active {marker.gameObject.activeSelf}, bound {communicator.GetFirstAbility("Act")}");
        // A Vector3 is a value, so the target stays fixed if the marker moves afterwards.
        var point = marker.transform.position;
        PlaySession.RunTo(Aimed + 10, shift);
        var teammate = global::CommandsUI.Instance!.currentExecuter as Teammate;
        Assert.NotNull(teammate);
        Assert.Equal("MoveToPoint", teammate!.currentCommandID);
        Runtime.FramesUntil(() => Flat(teammate.transform.position, point) < 0.5f, 1500);
        // Measuring again after thirty frames makes sure he stays there and wasn't just passing.
        Runtime.Frames(30);
        Assert.InRange(Flat(teammate.transform.position, point), 0f, 0.5f);
        var log = File.ReadAllText(Analytics.LogPath);
        foreach (var entry in new[] { "choose_in_panel", "process", "move_to" })
            Assert.Contains(entry, log);
    }
}
