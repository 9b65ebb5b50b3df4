/*
 * Runs the built game as a separate process on a temporary data folder and judges it by its files:
 * preferences, engine log and scene dump. Seed writes a prepared autosave, Run plays a number of
 * frames and returns the log, and Autosave, Crew, FrameOf and Count read the outcome. A folder is
 * reused between runs of one test, so what one start saves is what the next one loads.
 */
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

namespace Scenes.Tests;

/// <summary>The built game started again and again on a data folder whose autosave holds the crew in odd ways.</summary>
public class CrewRecordsRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the tests do not share a folder.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "quabo-crew-" + Guid.NewGuid().ToString("N"));

    public CrewRecordsRunTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        // A file still held open must not turn a finished test into a failed one, so the folder
        // may stay behind.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Stores the autosave the way the game keeps it: record JSON as a string value inside
    /// prefs.json. Autosave therefore has to parse twice. A prefs object passed in is changed in
    /// place and gains the two keys set here.
    /// </summary>
    string Seed(SaveData autosave, JObject? prefs = null)
    {
        var dataDir = Path.Combine(root, "data");
        Directory.CreateDirectory(dataDir);
        prefs ??= new JObject();
        prefs["IsTutorialDone"] = 1;
        prefs["LastLoginData"] = SaveRecordJson.Write(autosave, pretty: false);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), prefs.ToString(Formatting.Indented));
        return dataDir;
    }

    /// <summary>
    /// Returns the log of a run that ended by itself with exit code 0 and logged no "Exception".
    /// The whole process tree is killed after 180 seconds, so a hanging game does not outlive the
    /// test.
    /// </summary>
    static string Run(string dataDir, int frames, string? script = null, params string[] extra)
    {
        using var game = BuiltGame.Start(dataDir, script, frames, extra);
        if (!game.WaitForExit(TimeSpan.FromSeconds(180)))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the run did not finish");
        }
        Assert.Equal(0, game.ExitCode);
        var log = File.ReadAllText(Path.Combine(dataDir, "engine.log"));
        Assert.DoesNotContain("Exception", log);
        return log;
    }

    static int FrameOf(string log, string message)
    {
        // Takes the number from the first line holding the message: " f212 " before it gives 212.
        // Excluding line breaks keeps the number and the message on the same line.
        var m = System.Text.RegularExpressions.Regex.Match(log, @" f(\d+) [^\n]*" + System.Text.RegularExpressions.Regex.Escape(message));
        Assert.True(m.Success, "the log has no line with " + message);
        return int.Parse(m.Groups[1].Value);
    }

    static SaveData Autosave(string dataDir) =>
        SaveRecordJson.Read(JObject.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")))["LastLoginData"]!.Value<string>()!);

    /// <summary>The spawned teammates of a scene dump (the roots named after them) and where they stand.</summary>
    static Dictionary<string, Vector3> Crew(string dump) =>
        JArray.Parse(File.ReadAllText(dump)).OfType<JObject>()
            .Where(o => o["path"]!.Value<string>() is { } path && path.StartsWith("Teammate_", StringComparison.Ordinal) && !path.Contains('/'))
            .ToDictionary(o => o["path"]!.Value<string>()!["Teammate_".Length..], o => Position(o));

    static Vector3 Position(JObject o)
    {
        var p = (JArray)o["position"]!;
        return new Vector3(p[0].Value<float>(), p[1].Value<float>(), p[2].Value<float>());
    }

    /// <summary>
    /// A teammate recorded in the middle of a walk to the fixed point (1, 0, -2), so the record
    /// carries an action as well as a position.
    /// </summary>
    static TeammateState Walking(string name, Vector3 at) => new()
    {
        TeammateName = name,
        TeammatePosition = new CustomVector(at),
        TeammateAction = new TeammateAction { ActionName = "MoveToPoint", MoveToPointPosition = new CustomVector(1f, 0f, -2f) },
    };

    [Fact]
    public void Foundations_laid_over_every_spawn_point_stay_through_three_starts_and_no_teammate_spawns_in_them()
    {
        // Two metres square each, over the test hall's spawn points at x -5 to -3 and 3 to 5, z -4.
        float[] xs = [-5f, -3f, 3f, 5f];
        // The record names no teammates, so the game has to pick their places itself, with the
        // foundations covering its usual ones.
        var record = new SaveData { SaveName = "LastLoginData", PlayerPosition = new CustomVector(0f, 0f, -10f) };
        foreach (var x in xs)
            record.Data.Add(new BuildingPart.SaveSettings { m_Identifier = "foundation", m_Name = "Foundation", m_Position = new Vector3(x, 0f, -4f), m_Scale = Vector3.One });
        var dataDir = Seed(record);
        var dump = Path.Combine(root, "dump.json");

        // The crew spawns in the frame the autosave's load ends; the later starts stop right there, before the
        // bodies have moved, and look where each was put.
        int spawned = 0;
        for (int start = 0; start < 3; start++)
        {
            // The first start runs 400 frames to learn the frame in which the load ends. The later
            // ones run just that many frames, which works because the manual clock gives them the
            // same frame count.
            var log = Run(dataDir, start == 0 ? 400 : spawned, null, "--scene-dump", dump);
            if (start == 0) spawned = FrameOf(log, "Loaded 4 Building Parts.");
            else
            {
                var crew = Crew(dump);
                Assert.Equal(3, crew.Count);
                // A foundation reaches 1 m from its centre, and 0.3 m more is kept for the body.
                // Being clear on one axis is enough: at z -4, x 0 passes with 3 m to the nearest
                // centre, while x -4 fails with 1 m.
                foreach (var (id, at) in crew)
                    Assert.All(xs, x => Assert.True(MathF.Abs(at.X - x) > 1.3f || MathF.Abs(at.Z + 4f) > 1.3f, $"start {start}: {id} at {at} stands in the foundation at x {x}"));
            }
            var kept = Autosave(dataDir).Data.Where(p => p.m_Identifier == "foundation").Select(p => p.m_Position).ToArray();
            // Compares positions in order, so a foundation that was moved, dropped or doubled by a
            // start fails here.
            Assert.Equal(xs.Select(x => new Vector3(x, 0f, -4f)), kept);
        }
    }

    [Fact]
    public void A_record_with_a_huge_roster_count_duplicates_unknown_names_and_a_teammate_far_outside_starts_with_the_three_teammates()
    {
        var record = new SaveData { SaveName = "LastLoginData", PlayerPosition = new CustomVector(0f, 0f, -10f) };
        var states = new List<TeammateState>();
        states.AddRange(Enumerable.Range(0, 100).Select(_ => Walking("Quabo", new Vector3(2f, 0f, 0f))));
        states.AddRange([Walking("Nobody", Vector3.Zero), Walking("Gremlin", Vector3.Zero), Walking("Nobody", Vector3.Zero)]);
        states.Add(Walking("Veskar", new Vector3(2000f, 0f, 5f)));
        record.TeammateStates = states.ToArray();
        // The count claims over two billion opened teammates while a single id is stored, and that
        // one has no template. The run must still finish within its time limit.
        var dataDir = Seed(record, new JObject { ["NumOpenedTeammates"] = int.MaxValue, ["OpenedTeammateID0"] = "Ghost" });
        var dump = Path.Combine(root, "dump.json");

        var log = Run(dataDir, 400, null, "--scene-dump", dump);

        var crew = Crew(dump);
        Assert.Equal(["Lundrel", "Quabo", "Veskar"], crew.Keys.Order());
        // Veskar's recorded x of 2000 must have been replaced by a place inside the level.
        Assert.All(crew.Values, at => Assert.InRange(at.X, -16f, 16f));
        Assert.Equal(1, Count(log, "Opened teammate 0 'Ghost' has no template"));
        // Of the 100 records for Quabo one is used, which leaves 99 to report. The two for Nobody
        // below give a single line.
        Assert.Equal(99, Count(log, "Teammate Quabo is recorded more than once"));
        Assert.Equal(1, Count(log, "unknown teammate 'Nobody'"));
        Assert.Equal(1, Count(log, "unknown teammate 'Gremlin'"));
        Assert.Equal(1, Count(log, "Veskar was recorded at <2000, 0, 5>, outside the level"));
    }

    /// <summary>
    /// Counts lines, not occurrences: a line holding the text twice counts once.
    /// </summary>
    static int Count(string log, string text) => log.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_teammate_seated_on_the_crew_chair_is_seated_on_it_again_after_a_restart()
    {
        var dataDir = Path.Combine(root, "data");
        Directory.CreateDirectory(dataDir);
        var session = Path.Combine(BuiltGame.RepoRoot(), "tests", "Scenes.Tests", "PlayScene", "play-crew-hands-session.txt");
        // No autosave is seeded here. The scripted session starts from the Boot scene and has to
        // produce the record itself.
        Run(dataDir, 2250, session, "--scene", "Boot");
        var seated = Assert.Single(Autosave(dataDir).SitPoints);
        Assert.Equal(("Veskar", "level:CrewChair"), (seated.SitterName, seated.SitID));

        var dump = Path.Combine(root, "dump.json");
        // Without a script nobody orders Veskar to sit, so the seat can come only from the
        // autosave.
        Run(dataDir, 400, null, "--scene-dump", dump);

        var seat = JArray.Parse(File.ReadAllText(dump)).OfType<JObject>().Single(o => o["path"]!.Value<string>()!.EndsWith("/CrewChair/Seat", StringComparison.Ordinal));
        var veskar = Crew(dump)["Veskar"];
        // Only the horizontal distance counts, as the height of a seated body differs from that of
        // the seat. An offset of 0.2 m on both axes gives about 0.28 and still passes.
        Assert.InRange(new Vector2(veskar.X - Position(seat).X, veskar.Z - Position(seat).Z).Length(), 0f, 0.3f);
        // The second run must also keep the seat in its own autosave, or a third start would lose
        // it.
        Assert.Equal(("Veskar", "level:CrewChair"), (Autosave(dataDir).SitPoints.Single().SitterName, Autosave(dataDir).SitPoints.Single().SitID));
    }
}
