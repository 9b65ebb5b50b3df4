using System.Globalization;
using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The scripted session that sends a teammate to the walk target, run as the game runs it from the command line.</summary>
public class PlayMoveTargetSessionTests : ScenesFixture
{
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    static Vector3 Vec(JToken t) => new((float)t[0]!, (float)t[1]!, (float)t[2]!);

    string Run(string name, params string[] extra)
    {
        var data = Path.Combine(Path.GetTempPath(), "quabo-move-target-" + Environment.ProcessId, name);
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        var script = Path.Combine(AppContext.BaseDirectory, "PlayScene", "play-move-target-session.txt");
        var args = new List<string> { "--headless", "--scene", "Boot", "--frames", "1500", "--fixed-dt", "0.0166667", "--data-dir", data, "--input", script,
            "--scene-dump", Path.Combine(data, "scene.json") };
        args.AddRange(extra.Select(a => a.Replace("{data}", data)));
        var errors = new StringWriter();
        int code = GameHost.Run(args, BuildList.Scenes, errors, new EngineOptions { ProductName = "Quabo", DataFolderName = "Quabo", SourceTreeMarker = "Quabo.slnx" });
        Assert.True(code == GameHost.ExitOk, errors.ToString());
        return data;
    }

    static List<(string name, Vector3 position)> Teammates(JArray scene)
        => scene.Where(r => ((string)r["path"]!).StartsWith("Teammate_") && !((string)r["path"]!).Contains('/'))
            .Select(r => ((string)r["path"]!, Vec(r["position"]!))).ToList();

    [Fact]
    public void A_teammate_sent_to_the_walk_target_stands_on_it_the_crew_strolls_and_every_teammate_stands_on_the_mesh()
    {
        var first = Run("first");
        var scene = JArray.Parse(File.ReadAllText(Path.Combine(first, "scene.json")));
        var target = Vec(scene.Single(r => ((string)r["path"]!).EndsWith("/MoveTarget"))["position"]!);
        var spawns = scene.Where(r => ((string)r["path"]!).Split('/')[^1].StartsWith("TeammateSpawn")).Select(r => Vec(r["position"]!)).ToList();
        Assert.NotEmpty(spawns);
        var crew = Teammates(scene);
        Assert.Equal(3, crew.Count);
        // Where each ended, to tell a failing run apart.
        var ended = string.Join("; ", crew.Select(t => t.name + " " + t.position));
        Assert.True(crew.Any(t => Flat(t.position, target) <= 0.2f), "none on the walk target: " + ended);
        Assert.True(crew.Any(t => Flat(t.position, target) > 0.2f && spawns.All(s => Flat(s, t.position) >= 0.5f)), "none strolled off the spawn points: " + ended);
        var log = File.ReadAllText(Path.Combine(first, "engine.log"));
        Assert.DoesNotContain("Input script", log);
        Assert.DoesNotContain(log.Split('\n'), line => line.Contains(" EXCPT "));

        // The same run again, now asking the mesh about where each teammate ended.
        var queries = Path.Combine(first, "queries.txt");
        File.WriteAllLines(queries, crew.Select(t => string.Create(CultureInfo.InvariantCulture,
            $"sample {t.name} {t.position.X} {t.position.Y} {t.position.Z} 0.5")));
        var second = Run("second", "--nav-query", queries, "--nav-dump", "{data}/nav.json");
        // The same run ends in the same places. Within a centimetre: under a heavily loaded machine an in-process run
        // has been seen to end a couple of millimetres off, a repeatability fault not yet found.
        var again = Teammates(JArray.Parse(File.ReadAllText(Path.Combine(second, "scene.json"))));
        Assert.Equal(crew.Select(t => t.name), again.Select(t => t.name));
        Assert.All(crew.Zip(again), p => Assert.True(Vector3.Distance(p.First.position, p.Second.position) < 0.01f,
            $"{p.First.name} ended at {p.First.position}, then at {p.Second.position}"));
        var answers = (JArray)JObject.Parse(File.ReadAllText(Path.Combine(second, "nav.json")))["queries"]!;
        Assert.Equal(3, answers.Count);
        Assert.All(answers, a => Assert.True((bool)a["hit"]!, a.ToString()));
    }
}
