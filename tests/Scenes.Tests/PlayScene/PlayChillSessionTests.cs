/*
 * Lets the built game run by itself in a separate process, then judges the run from the JSON dumps
 * and the engine log it leaves behind. The scene dump gives the positions of spots and teammates,
 * the chill dump says which spots are busy, and the animator and character dumps show how each
 * teammate is posed. Everything is matched by hierarchy path, so renaming objects in the scene
 * breaks the lookups.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using Scenes.Tests;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>
/// A first start left alone for 75 s, as the built game runs it: the longest idle time and the walk to the farthest
/// room, after which every teammate of the crew sits or stands at a chill spot of its own.
/// </summary>
public class PlayChillSessionTests
{
    /// <summary>
    /// 75 seconds at 60 frames a second.
    /// </summary>
    const int Frames = 4500;

    static JArray ReadArray(string file) => JArray.Parse(File.ReadAllText(file));

    /// <summary>
    /// Takes X and Z and drops the height, so a seated body still matches its spot.
    /// </summary>
    static Vector2 Flat(JToken position) => new((float)position[0]!, (float)position[2]!);

    static bool IsCrew(string path) => path.StartsWith("Teammate_", StringComparison.Ordinal);

    /// <summary>
    /// The first path segment is the teammate's root, which ties every body part to its owner.
    /// </summary>
    static string TeammateOf(string path) => path.Split('/')[0];

    [Fact]
    public void Left_alone_the_crew_ends_up_posed_at_chill_spots_of_its_own_with_the_spots_taken()
    {
        // A new folder for each run keeps dumps from earlier or parallel runs from being read by
        // mistake.
        var dir = Path.Combine(Path.GetTempPath(), "quabo-chill-session", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string scene = Path.Combine(dir, "scene.json"), chill = Path.Combine(dir, "chill.json");
        string animators = Path.Combine(dir, "animators.json"), characters = Path.Combine(dir, "characters.json");
        var data = Path.Combine(dir, "data");
        using (var game = BuiltGame.Start(data, null, Frames, "--scene-dump", scene, "--chill-dump", chill,
                   "--animator-dump", animators, "--character-dump", characters))
        {
            // The dumps are read only after the process has ended with code 0; four minutes of
            // real time is the limit.
            Assert.True(game.WaitForExit(240_000), "the session did not end");
            Assert.Equal(0, game.ExitCode);
        }

        var objects = ReadArray(scene).Cast<JObject>().ToList();
        bool Has(JObject o, string component) => o["components"]!.Any(c => (string?)c == component);
        var chillPoints = objects.Where(o => Has(o, "ChillPoint")).ToList();
        Assert.Equal(7, chillPoints.Count);
        Assert.Equal(2, objects.Count(o => Has(o, "ArcadeAutomat")));
        Assert.Equal(2, objects.Count(o => Has(o, "Laptop")));
        // Maps each spot's path to the position of its PosePoint child; Single fails if that child
        // is missing or doubled.
        var poses = chillPoints.ToDictionary(p => (string)p["path"]!,
            p => Flat(objects.Single(o => (string)o["path"]! == (string)p["path"]! + "/PosePoint")["position"]!));

        // Each teammate, by its root or a body part under it, is at the pose of a spot no other teammate is at.
        var crew = objects.Where(o => Has(o, "Teammate") && IsCrew((string)o["path"]!)).Select(o => (string)o["path"]!).ToList();
        // Without this, an empty crew would pass both loops unseen.
        Assert.NotEmpty(crew);
        var taken = new Dictionary<string, string>();
        foreach (var teammate in crew)
        {
            var parts = objects.Where(o => TeammateOf((string)o["path"]!) == teammate).Select(o => Flat(o["position"]!)).ToList();
            var at = poses.Where(p => parts.Any(part => Vector2.Distance(part, p.Value) <= 0.5f)).Select(p => p.Key).ToList();
            // Takes the first nearby spot not yet claimed. If the second teammate is near A and B
            // and the first has A, it gets B; with only A in reach it fails.
            var spot = at.FirstOrDefault(p => !taken.ContainsKey(p));
            Assert.True(spot != null, teammate + " is at no free chill spot: " + string.Join(", ", at));
            taken[spot!] = teammate;
        }

        var dump = JObject.Parse(File.ReadAllText(chill));
        Assert.True((bool)dump["initialized"]!);
        var busy = dump["points"]!.Where(p => (bool)p["busy"]!).Select(p => (string)p["path"]!).ToHashSet();
        // One direction only: claimed spots must be busy, but a busy spot without a teammate near
        // it is not an error here.
        Assert.All(taken.Keys, spot => Assert.Contains(spot, busy));

        foreach (var teammate in crew)
        {
            var animator = ReadArray(animators).Single(a => (string?)a["path"] == teammate + "/Model" && (string?)a["component"] == "Animator");
            // The override values are the clip names now in use; a null becomes an empty string so
            // the prefix test can run on it.
            var clips = animator["overrides"]!.Children<JProperty>().Select(p => (string?)p.Value ?? "").ToList();
            Assert.True(clips.Any(c => c.StartsWith("Chill_", StringComparison.Ordinal)), teammate + " plays " + string.Join(", ", clips));
            var ragdoll = ReadArray(characters).Single(c => (string?)c["path"] == teammate + "/Ragdoll");
            Assert.Equal(1, (int)ragdoll["mode"]!);
        }

        var log = File.ReadAllText(Path.Combine(data, "engine.log"));
        Assert.DoesNotContain("Exception", log);
    }
}
