/*
 * Replays two scripted sessions with the hammer: one takes it from the stand and expects it back
 * on its hook, the other hits a crate and throws the hammer at a wall. Positions and counts are
 * noted before each action and compared a fixed number of frames later, so the frame numbers must
 * match the session files.
 */
using System.Numerics;
using _Game.Scripts.Items;
using Engine;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlayToolsSessionTests : ScenesFixture
{
    static Transform? Find(string name) => EngineObject.FindObjectsByType<Transform>().FirstOrDefault(t => t.name == name);

    /// <summary>
    /// Looked up anew at each use through the stand's item list, not the hierarchy, so it is found
    /// both on its hook and in the player's hand. Places without a tool are skipped.
    /// </summary>
    static Transform Hammer => EngineObject.FindFirstObjectByType<ToolsStand>()!.standItem.First(p => p.Tool != null && p.Tool.name == "Hammer").Tool!.transform;

    static Transform RightHand => GameObject.Find("Player")!.GetComponent<PlayerDeviceInteraction>()!.rightHandBone!;

    static string EngineLog => File.ReadAllText(Path.Combine(AppPaths.PersistentDataPath, "engine.log"));

    [Fact]
    public void The_hammer_taken_from_the_stand_goes_back_on_its_hook_when_the_checkpoint_is_restored()
    {
        var log = CaptureLog();
        int shift = PlaySession.Replay("play-tools-stand-session.txt");
        // Noted before the hammer is taken, as the place it must return to within 0.1.
        var hook = Hammer.position;
        PlaySession.RunTo(1009, shift);
        Assert.Equal("ToolsStand", Hammer.parent!.name);

        // Sixty frames make one second, time for the hammer to reach the hand.
        PlaySession.RunTo(1010 + 60, shift);
        Assert.True(Hammer.IsChildOf(GameObject.Find("Player")!.transform), "the hammer is in the hands a second after E");
        Assert.InRange(Vector3.Distance(Hammer.position, RightHand.position), 0f, 0.6f);

        PlaySession.RunTo(1140 + 240, shift);
        Assert.Equal("ToolsStand", Hammer.parent!.name);
        Assert.InRange(Vector3.Distance(Hammer.position, hook), 0f, 0.1f);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_swing_knocks_the_crate_away_and_the_thrown_hammer_breaks_the_wall()
    {
        var log = CaptureLog();
        int shift = PlaySession.Replay("play-tools-swing-session.txt");
        var crate = Find("Crate1")!;
        PlaySession.RunTo(1430, shift);
        Assert.True(Hammer.IsChildOf(GameObject.Find("Player")!.transform));
        var before = crate.position;
        PlaySession.RunTo(1431 + 60, shift);
        Assert.True(Vector3.Distance(crate.position, before) >= 0.25f, $"the crate moved {Vector3.Distance(crate.position, before)}");
        Assert.Contains("Impact Crate1", EngineLog);

        var real = Find("BreakableWall")!.Find("RealWall")!;
        // Broken pieces leave RealWall's children, so a lower count shows damage.
        int pieces = real.childCount;
        PlaySession.RunTo(1625 + 60, shift);
        Assert.True(real.childCount < pieces, "a piece is out of the wall a second after the throw");
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
    }
}
