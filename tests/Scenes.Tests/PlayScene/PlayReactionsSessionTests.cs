using Engine;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>
/// The scripted reactions session: the signal lamp put down in front of one teammate and switched on, the play ball
/// thrown at another; run as the game runs it from the command line and stopped at three moments after the throw.
/// </summary>
public class PlayReactionsSessionTests : ScenesFixture
{
    const int ThrowFrame = 490;

    static string Run(string name, int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "quabo-reactions-" + Environment.ProcessId, name);
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        var script = Path.Combine(AppContext.BaseDirectory, "PlayScene", "play-reactions-session.txt");
        var args = new List<string> { "--headless", "--scene", "Boot", "--frames", frames.ToString(), "--fixed-dt", "0.0166667", "--data-dir", data, "--input", script,
            "--animator-dump", Path.Combine(data, "animator.json"), "--character-dump", Path.Combine(data, "character.json") };
        var errors = new StringWriter();
        int code = GameHost.Run(args, BuildList.Scenes, errors, new EngineOptions { ProductName = "Quabo", DataFolderName = "Quabo", SourceTreeMarker = "Quabo.slnx" });
        Assert.True(code == GameHost.ExitOk, errors.ToString());
        var log = File.ReadAllText(Path.Combine(data, "engine.log"));
        Assert.DoesNotContain("Input script", log);
        Assert.DoesNotContain(log.Split('\n'), line => line.Contains(" EXCPT "));
        return data;
    }

    static JArray Dump(string data, string file) => JArray.Parse(File.ReadAllText(Path.Combine(data, file)));

    /// <summary>
    /// Each teammate's pose slots that are playing, by teammate object: the clip bound to the upper or lower pose
    /// while its layer is in the pose state (a slot keeps its last clip after the pose ends).
    /// </summary>
    static Dictionary<string, string[]> Poses(JArray animators) => animators
        .Where(r => ((string)r["path"]!).StartsWith("Teammate_") && r["overrides"] is JObject)
        .ToDictionary(r => ((string)r["path"]!).Split('/')[0], r =>
        {
            var playing = new List<string>();
            var states = r["layers"]!.Select(l => (string?)l["state"]).ToList();
            if (states.Contains(AnimationOverride.upperStateName)) playing.Add((string?)r["overrides"]![AnimationOverride.upperClipName] ?? "");
            if (states.Contains(AnimationOverride.lowerStateName)) playing.Add((string?)r["overrides"]![AnimationOverride.lowerClipName] ?? "");
            return playing.ToArray();
        });

    /// <summary>Each teammate's ragdoll state (0 alive, 1 dead), by teammate object.</summary>
    static Dictionary<string, int> Ragdolls(JArray characters) => characters
        .Where(r => (string?)r["component"] == "ActiveRagdoll" && ((string)r["path"]!).StartsWith("Teammate_"))
        .ToDictionary(r => ((string)r["path"]!).Split('/')[0], r => (int)r["state"]!);

    [Fact]
    public void A_teammate_cheers_at_the_lamp_the_one_the_ball_flies_at_jumps_aside_lies_limp_and_gets_up()
    {
        // About 0.7 s after the throw: the lamp's teammate in its gesture, the ball's in its jump or already limp.
        var soon = Run("soon", ThrowFrame + 42);
        var poses = Poses(Dump(soon, "animator.json"));
        var ragdolls = Ragdolls(Dump(soon, "character.json"));
        string seen = string.Join("; ", poses.Select(p => p.Key + " " + string.Join("/", p.Value)));
        Assert.True(poses.Values.Any(slots => slots.Any(c => c.StartsWith("Reaction"))), "no reaction pose: " + seen);
        Assert.True(poses.TryGetValue("Teammate_Veskar", out var dodger), "no animator for the dodger: " + seen);
        Assert.True(dodger.Any(c => c is "AvoidJumpLeft" or "AvoidJumpRight") || ragdolls["Teammate_Veskar"] == 1, "the dodger neither jumps nor lies limp: " + seen);

        // 2 s after: limp.
        var later = Ragdolls(Dump(Run("later", ThrowFrame + 120), "character.json"));
        Assert.Contains(1, later.Values);

        // 6 s after: everybody up again.
        var last = Ragdolls(Dump(Run("last", ThrowFrame + 360), "character.json"));
        Assert.Equal(3, last.Count);
        Assert.All(last, r => Assert.Equal(0, r.Value));
    }
}
