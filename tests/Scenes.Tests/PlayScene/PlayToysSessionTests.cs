/*
 * Replays one scripted session in the test hall, first at the ram, then at the cube. At each toy
 * it checks that "Act" is bound to the toy before the session uses it, and afterwards measures the
 * effect: the crate's distance from its start, or the places and rotations of the cube's pieces.
 * Log messages captured from the start give the ram's hit values and must show no exception.
 */
using System.Globalization;
using System.Numerics;
using _Game.Scripts.Items;
using Engine;
using Keldra.Interactions;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The test hall's ram and cube, walked up to and used from a normal start, as a player does it.</summary>
public class PlayToysSessionTests : ScenesFixture
{
    /// <summary>
    /// Frames of the session file, not of the run; RunTo adds the shift. They must change together
    /// with the script.
    /// </summary>
    const int RamInView = 855, RamUsed = 860, CubeInView = 1195, LastCubeUse = 1380;

    static Transform Hall(string path) => GameObject.Find("Level")!.transform.Find("TestHall/" + path)!;

    /// <summary>
    /// Passed as an assertion message, this is built even when the check succeeds, so the player,
    /// camera and communicator must exist then.
    /// </summary>
    static string Where()
    {
        var player = GameObject.Find("Player")!;
        var view = player.GetComponentInChildren<Camera>()!.transform;
        var communicator = EngineObject.FindFirstObjectByType<InteractionCommunicator>()!;
        return $"player at {player.transform.position}, looking {view.forward}, Act bound to {communicator.GetFirstInterface("Act")}";
    }

    [Fact]
    public void Walking_up_to_the_ram_and_using_it_knocks_its_crate_away_then_three_uses_of_the_cube_turn_its_faces_on_the_grid()
    {
        var log = CaptureLog();
        int shift = PlaySession.Replay("play-toys-session.txt");
        var post = Hall("Ram/FramePost");
        var target = Hall("RamTarget");
        var start = target.position;

        PlaySession.RunTo(RamInView, shift);
        var player = GameObject.Find("Player")!.transform.position;
        // Only X and Z count, so the height of the post's origin plays no part.
        Assert.True(Vector2.Distance(new(player.X, player.Z), new(post.position.X, post.position.Z)) is > 2.3f and < 2.7f, Where());
        Assert.True(EngineObject.FindFirstObjectByType<InteractionCommunicator>()!.GetFirstInterface("Act") is Ram, Where());

        PlaySession.RunTo(RamUsed + 240, shift);
        Assert.Contains(log, l => l.Message == "Push");
        // The value is whatever follows the last space, so a message ending in " 0.52" gives 0.52.
        // The invariant culture keeps the decimal point independent of the machine.
        var hits = log.Where(l => l.Message.StartsWith("[Ram] Calculate ", StringComparison.Ordinal))
            .Select(l => float.Parse(l.Message.Split(' ')[^1], CultureInfo.InvariantCulture)).ToList();
        Assert.Contains(hits, v => v > 0.4f);
        Assert.True(Vector3.Distance(start, target.position) >= 0.3f, $"the crate stays at {target.position}");

        var cube = Hall("RubikCube");
        var pieces = cube.GetComponentsInChildren<RubikCubePiece>();
        // Rotations are stored as values, so later turns don't alter them.
        var before = pieces.ToDictionary(p => p, p => p.transform.rotation);
        PlaySession.RunTo(CubeInView, shift);
        Assert.True(EngineObject.FindFirstObjectByType<InteractionCommunicator>()!.GetFirstInterface("Act") is RubikCube, Where());

        PlaySession.RunTo(LastCubeUse + 120, shift);
        // A 3 by 3 by 3 cube without its centre has 26 pieces, which is why none may lie at zero
        // below.
        Assert.Equal(26, pieces.Length);
        foreach (var piece in pieces)
        {
            var p = piece.transform.localPosition;
            Assert.All(new[] { p.X, p.Y, p.Z }, c => Assert.Contains(RubikCubePiece.GridValues, g => MathF.Abs(g - c) <= 0.01f));
            Assert.NotEqual(Vector3.Zero, p);
        }
        // The limit of 80 degrees leaves some slack under a quarter turn.
        int turned = pieces.Count(p => AngleBetween(before[p], p.transform.rotation) >= 80f);
        Assert.True(turned >= 8, $"only {turned} pieces turned");
        Assert.DoesNotContain(log, l => l.Message.StartsWith("Face ", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Exception);
    }

    static float AngleBetween(Quaternion a, Quaternion b)
    {
        // The absolute value is needed because q and -q are the same rotation. Min guards against
        // rounding above 1, where Acos gives NaN. A dot of 0.7071 has an arc cosine of 45 degrees,
        // so the angle is 90.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
