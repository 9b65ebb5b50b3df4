using System.Diagnostics;
using _Game.Scripts.SaveSystem;
using Newtonsoft.Json.Linq;

namespace Scenes.Tests;

/// <summary>
/// The built game is killed while it streams slot saves; whatever moment the kill hits, every slot file and the
/// preferences read whole or are absent, and the next start restores the scene.
/// </summary>
public class SlotSavesKillTests
{
    const int Saves = 12;

    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quabo.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the source tree was not found");
    }

    static string GameDll()
    {
        // The configuration the tests were built in names the game's build too.
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(RepoRoot(), "src", "App", "bin", config, "net10.0", "Quabo.dll");
        Assert.True(File.Exists(dll), "the game is not built: " + dll);
        return dll;
    }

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

    static Process Start(string dataDir, string? script, int frames)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(GameDll());
        foreach (var a in new[] { "--headless", "--fixed-dt", "0.0166667", "--frames", frames.ToString(), "--data-dir", dataDir }) info.ArgumentList.Add(a);
        if (script != null)
        {
            info.ArgumentList.Add("--input");
            info.ArgumentList.Add(script);
        }
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static void CheckFiles(string dataDir, string moment)
    {
        foreach (var slot in Directory.GetFiles(dataDir, "QuaboSaves_*.txt"))
        {
            var text = File.ReadAllText(slot);
            var record = SaveRecordJson.Read(text); // throws on a half-written file
            Assert.True(record.SaveName.StartsWith('K'), moment + ": " + Path.GetFileName(slot) + " has no name");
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
}
