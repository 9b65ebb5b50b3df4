using System.Diagnostics;
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Trellmark.Features.Runtime.Buildings.Manager.Saver;
using Xunit.Abstractions;

namespace Scenes.Tests;

/// <summary>
/// The built game is killed while it streams slot saves; whatever moment the kill hits, every slot file and the
/// preferences read whole or are absent, and the next start restores the scene. The small tutorial scene is killed at
/// random moments; a stored 1,000-part scene, whose writes last long enough to be hit, at aimed ones.
/// </summary>
public class SlotSavesKillTests(ITestOutputHelper output)
{
    const int Saves = 12;

    static string RepoRoot() => BuiltGame.RepoRoot();

    static string Script(string dir)
    {
        var lines = new List<string> { "380 key down LeftAlt", "382 click SettingsButton" };
        for (int i = 1, f = 400; i <= Saves; i++, f += 40)
        {
            lines.Add($"{f} click SaveSceneButton");
            lines.Add($"{f + 6} text K{i:00}");
            lines.Add($"{f + 12} click MakeSaveButton");
        }
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    static Process Start(string dataDir, string? script, int frames) => BuiltGame.Start(dataDir, script, frames);

    /// <summary>Every slot file reads as a record (of <paramref name="parts"/> parts when given), and so do the preferences.</summary>
    static void CheckFiles(string dataDir, string moment, int? parts = null)
    {
        foreach (var slot in Directory.GetFiles(dataDir, "QuaboSaves_*.txt"))
        {
            var text = File.ReadAllText(slot);
            var record = SaveRecordJson.Read(text); // throws on a half-written file
            Assert.True(record.SaveName.StartsWith('K'), moment + ": " + Path.GetFileName(slot) + " has no name");
            if (parts is { } n) Assert.True(record.Data.Count == n, $"{moment}: {Path.GetFileName(slot)} holds {record.Data.Count} parts");
        }
        var prefs = Path.Combine(dataDir, "prefs.json");
        if (File.Exists(prefs)) JObject.Parse(File.ReadAllText(prefs));
    }

    [Fact]
    public void Kills_at_varied_moments_of_a_save_stream_leave_readable_files_and_the_next_start_restores_the_scene()
    {
        var root = Path.Combine(Path.GetTempPath(), "quabo-kill-" + Guid.NewGuid().ToString("N"));
        var dataDir = Path.Combine(root, "data");
        Directory.CreateDirectory(dataDir);
        try
        {
            var script = Script(root);
            var random = new Random(25);
            // Each round waits for a different number of slots on disk, then kills after a short random delay.
            for (int round = 1; round <= 5; round++)
            {
                int waitFor = Directory.GetFiles(dataDir, "QuaboSaves_*.txt").Length + 1 + random.Next(0, 3);
                using var game = Start(dataDir, script, 2000);
                var watch = Stopwatch.StartNew();
                while (!game.HasExited && Directory.GetFiles(dataDir, "QuaboSaves_*.txt").Length < waitFor && watch.Elapsed < TimeSpan.FromSeconds(90))
                    Thread.Sleep(2);
                Thread.Sleep(random.Next(0, 25));
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit();
                CheckFiles(dataDir, "round " + round);
            }

            int slots = Directory.GetFiles(dataDir, "QuaboSaves_*.txt").Length;
            Assert.True(slots >= 5, "only " + slots + " slots were saved");
            // What the last start must bring back is what the preferences hold now: the autosave when there is
            // one, else the preset the start picks.
            var prefsPath = Path.Combine(dataDir, "prefs.json");
            var prefs = File.Exists(prefsPath) ? JObject.Parse(File.ReadAllText(prefsPath)) : new JObject();
            var autosave = prefs.Descendants().OfType<JProperty>().FirstOrDefault(p => p.Name == "LastLoginData")?.Value.ToString();
            File.Delete(Path.Combine(dataDir, "engine.log"));
            using (var last = Start(dataDir, null, 420))
            {
                Assert.True(last.WaitForExit(TimeSpan.FromSeconds(90)), "the last start did not finish");
                Assert.Equal(0, last.ExitCode);
            }
            CheckFiles(dataDir, "last start");
            Assert.Empty(Directory.GetFiles(dataDir, "*.tmp"));
            var log = File.ReadAllText(Path.Combine(dataDir, "engine.log"));
            if (!string.IsNullOrEmpty(autosave))
            {
                Assert.Contains("Loading save data ", log);
                Assert.Contains("<b>Trellmark</b> Loaded " + SaveRecordJson.Read(autosave).Data.Count + " Building Parts.", log);
            }
            else Assert.Matches(@"<b>Trellmark</b> Loaded [1-9]\d* Building Parts\.", log);
            Assert.DoesNotContain("Error loading save", log);
            Assert.DoesNotContain("Exception", log);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    const int ScenePartCount = 1000;

    /// <summary>Where a kill is aimed: the n-th time a file matching the pattern appears, or a log line shows, then a delay.</summary>
    record Aim(string What, string Pattern, int Occurrence, int DelayMs, bool InLog = false);

    // Slot writes last 5 to 15 ms at this size and the preferences writes a few; a kill on sight of the temporary
    // file, or a few milliseconds after, lands inside the write, its flush, the backup copy or the rename.
    static readonly Aim[] Aims =
    [
        new("the backup copy of the first preferences write, as the start rewrites the stored 1,000-part autosave", "prefs.json.bak.tmp", 1, 0),
        new("the first slot write, on sight", "QuaboSaves_*.txt.tmp", 1, 0),
        new("the second slot write, 3 ms in", "QuaboSaves_*.txt.tmp", 2, 3),
        new("the start's load of the 1,000 parts", "Loading save data ", 1, 100, InLog: true),
        new("the third slot write, 8 ms in", "QuaboSaves_*.txt.tmp", 3, 8),
        new("the first slot write, 14 ms after it began (about its end)", "QuaboSaves_*.txt.tmp", 1, 14),
        new("the second preferences write, after the load", "prefs.json.tmp", 2, 0),
    ];

    [Fact]
    public void Kills_inside_the_writes_of_a_thousand_part_scene_leave_readable_files_and_the_next_start_loads_every_part()
    {
        var root = Path.Combine(Path.GetTempPath(), "quabo-kill1000-" + Guid.NewGuid().ToString("N"));
        var dataDir = Path.Combine(root, "data");
        Directory.CreateDirectory(dataDir);
        try
        {
            SeedAutosave(dataDir, ThousandPartScene());
            var script = Script(root);
            int insideWrites = 0;
            foreach (var aim in Aims)
            {
                var log = Path.Combine(dataDir, "engine.log");
                File.Delete(log);
                using var game = Start(dataDir, script, 2000);
                var started = Stopwatch.StartNew();
                Assert.True(WaitFor(game, dataDir, aim), "the game never reached " + aim.What);
                game.Kill();
                game.WaitForExit();
                var left = Directory.GetFiles(dataDir, "*.tmp").Select(Path.GetFileName).ToArray();
                if (left.Length > 0) insideWrites++;
                output.WriteLine($"killed {started.Elapsed.TotalSeconds:0.00} s in, at {aim.What}: "
                    + (left.Length > 0 ? "inside a write, left " + string.Join(", ", left) : "between writes")
                    + (File.ReadAllText(log).Contains("Loaded " + ScenePartCount + " Building Parts.") ? "; the scene had loaded" : ""));

                CheckFiles(dataDir, aim.What, ScenePartCount);
                Assert.Equal(ScenePartCount, StoredAutosave(dataDir, aim.What).Data.Count);
                Assert.DoesNotContain("Exception", File.ReadAllText(log));
                // A kill never makes a store look damaged: nothing was kept aside.
                Assert.Empty(Directory.GetFiles(dataDir, "*damaged*").Concat(Directory.GetFiles(dataDir, "*corrupt*")));
            }
            Assert.True(insideWrites >= 2, $"only {insideWrites} kills landed inside a write");

            var leftovers = Directory.GetFiles(dataDir, "*.tmp").Select(Path.GetFileName).ToArray();
            File.Delete(Path.Combine(dataDir, "engine.log"));
            // Long enough after the load for the parts' support tests to release anything unsupported.
            using (var last = Start(dataDir, null, 700))
            {
                Assert.True(last.WaitForExit(TimeSpan.FromSeconds(120)), "the last start did not finish");
                Assert.Equal(0, last.ExitCode);
            }
            Assert.Empty(Directory.GetFiles(dataDir, "*.tmp"));
            var lastLog = File.ReadAllText(Path.Combine(dataDir, "engine.log"));
            foreach (var name in leftovers) Assert.Contains("Removed " + name, lastLog);
            Assert.Contains("Loading save data ", lastLog);
            Assert.Contains($"<b>Trellmark</b> Loaded {ScenePartCount} Building Parts.", lastLog);
            Assert.DoesNotContain("Error loading save", lastLog);
            Assert.DoesNotContain("Exception", lastLog);
            CheckFiles(dataDir, "last start", ScenePartCount);
            // The quit autosave records the scene as it stood at the end: every part stayed.
            Assert.Equal(ScenePartCount, StoredAutosave(dataDir, "last start").Data.Count);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A warehouse on the test hall's gallery, above the lift, the swinging platform and everything on the floor: a row
    /// of 15 foundations of 2 m along the deck, walls on the outer edges and columns of cardboard boxes, four on each
    /// foundation, stacked until the scene holds 1,000 parts. Every part rests on the deck or the part below, so none is
    /// released to fall.
    /// </summary>
    static BuildingSaver.SaveData ThousandPartScene()
    {
        var catalogue = JObject.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "content", "Building", "Catalogue.json")))["parts"]!.Values<string>().ToList();
        foreach (var id in new[] { "foundation", "wall", "cardboard_box" }) Assert.Contains(id, catalogue);
        // Heights of the models in content/Building/Parts.
        const float FoundationTop = 0.5f, BoxHeight = 0.4f;
        // The gallery's deck: its top and the middle of its depth, clear of the railing at its front edge.
        const float Deck = 3f, DeckMiddleZ = 19.9f;

        var parts = new List<BuildingPart.SaveSettings>();
        void Add(string id, string name, float x, float y, float z, float yaw = 0f) =>
            parts.Add(new BuildingPart.SaveSettings { m_Identifier = id, m_Name = name, m_Position = new Vector3(x, y, z), m_Rotation = new Vector3(0f, yaw, 0f) });

        float[] xs = Enumerable.Range(0, 15).Select(i => -14f + 2f * i).ToArray();
        float[] zs = { DeckMiddleZ };
        foreach (var x in xs)
            foreach (var z in zs) Add("foundation", "Foundation", x, Deck, z);
        foreach (var x in xs)
        {
            Add("wall", "Wall", x, Deck + FoundationTop, zs[0] - 1f);
            Add("wall", "Wall", x, Deck + FoundationTop, zs[^1] + 1f);
        }
        foreach (var z in zs)
        {
            Add("wall", "Wall", xs[0] - 1f, Deck + FoundationTop, z, 90f);
            Add("wall", "Wall", xs[^1] + 1f, Deck + FoundationTop, z, 90f);
        }
        var columns = (from x in xs from z in zs from dx in new[] { -0.5f, 0.5f } from dz in new[] { -0.5f, 0.5f } select (x: x + dx, z: z + dz)).ToArray();
        var heights = new int[columns.Length];
        for (int k = 0; parts.Count < ScenePartCount; k++)
        {
            int c = k % columns.Length;
            Add("cardboard_box", "Cardboard box", columns[c].x, Deck + FoundationTop + BoxHeight * heights[c]++, columns[c].z);
        }
        return new BuildingSaver.SaveData
        {
            SaveName = "LastLoginData",
            Data = parts,
            PlayerPosition = new BuildingSaver.CustomVector(0f, 0f, -10f),
        };
    }

    /// <summary>The data folder of a player who finished the tutorial and last left the scene as given: the preferences file alone.</summary>
    static void SeedAutosave(string dataDir, BuildingSaver.SaveData scene)
    {
        var prefs = new JObject { ["IsTutorialDone"] = 1, ["LastLoginData"] = SaveRecordJson.Write(scene, pretty: true) };
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), prefs.ToString(Formatting.Indented));
    }

    /// <summary>The autosave in the preferences, read as the store reads them: "prefs.json", or its backup when that is damaged.</summary>
    static BuildingSaver.SaveData StoredAutosave(string dataDir, string moment)
    {
        JObject prefs;
        try { prefs = JObject.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json"))); }
        catch (Exception e) when (e is JsonException or FileNotFoundException)
        {
            prefs = JObject.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json.bak")));
        }
        Assert.True(prefs["IsTutorialDone"]?.Value<int>() == 1, moment + ": the preferences lost \"IsTutorialDone\"");
        var autosave = prefs["LastLoginData"]?.Value<string>();
        Assert.False(string.IsNullOrEmpty(autosave), moment + ": the preferences hold no autosave");
        return SaveRecordJson.Read(autosave!);
    }

    /// <summary>Watches the data folder (or the log) without pausing until the aim is reached, then waits its delay; false when the game ended first.</summary>
    static bool WaitFor(Process game, string dataDir, Aim aim)
    {
        var deadline = Stopwatch.StartNew();
        int seen = 0;
        // What is there before the game gets going (a leftover of the last kill, say) does not count.
        bool? present = null;
        long logRead = 0;
        var logTail = "";
        while (!game.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(90))
        {
            bool now;
            if (aim.InLog)
            {
                logTail += ReadFrom(Path.Combine(dataDir, "engine.log"), ref logRead);
                now = logTail.Contains(aim.Pattern, StringComparison.Ordinal);
                if (!now && logTail.Length > 4096) logTail = logTail[^4096..];
            }
            else now = Directory.EnumerateFiles(dataDir, aim.Pattern).Any();
            if (now && present == false && ++seen == aim.Occurrence)
            {
                if (aim.DelayMs > 0) Thread.Sleep(aim.DelayMs);
                return !game.HasExited;
            }
            present = now;
            // No sleep, which would miss short writes; only the rest of the time slice goes to whoever waits for it.
            Thread.Yield();
        }
        return false;
    }

    static string ReadFrom(string path, ref long offset)
    {
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length <= offset) return "";
        stream.Position = offset;
        var text = new StreamReader(stream).ReadToEnd();
        offset = stream.Position;
        return text;
    }
}
