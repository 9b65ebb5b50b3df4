using System.Numerics;
using System.Text.RegularExpressions;
using _Game.Scripts.SaveSystem;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Trellmark.Features.Runtime.Buildings.Manager.Saver;

namespace Scenes.Tests;

/// <summary>
/// The built game loads a large slot through the load menu: its parts come over many frames behind the loading panel,
/// and a run whose last frame falls in the middle of the load quits cleanly, every stored file whole.
/// </summary>
public class SlotLoadRunTests
{
    const int Parts = 2000;

    // The play scene is up and settled by frame 380; the warning pop-up asks first because a readable slot exists.
    static readonly string[] Script =
    [
        "380 key down LeftAlt",
        "382 click SettingsButton",
        "390 click LoadSceneButton",
        "400 click SlotButton1",
        "410 click LoadSaveButton",
        "420 click LoadButton",
    ];

    /// <summary>Walls in rows of a hundred, 2 m apart, from the hall out past the level; none stands on another.</summary>
    static BuildingSaver.SaveData Slot()
    {
        var record = new BuildingSaver.SaveData { SaveName = "Rows", PlayerPosition = new BuildingSaver.CustomVector(0f, 0f, -10f) };
        for (int i = 0; i < Parts; i++)
            record.Data.Add(new BuildingPart.SaveSettings
            {
                m_Identifier = "wall", m_Name = "Wall",
                m_Position = new Vector3(-100f + 2f * (i % 100), 0f, 20f + 2f * (i / 100)),
                m_Scale = Vector3.One,
            });
        return record;
    }

    static int FrameOf(string log, string message)
    {
        var m = Regex.Match(log, @" f(\d+) [^\n]*" + Regex.Escape(message));
        Assert.True(m.Success, "the log has no line with " + message);
        return int.Parse(m.Groups[1].Value);
    }

    static (string DataDir, byte[] SlotBytes) Seed(string root, string name)
    {
        var dataDir = Path.Combine(root, name);
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), new JObject { ["IsTutorialDone"] = 1 }.ToString(Formatting.Indented));
        var slot = Path.Combine(dataDir, "QuaboSaves_1.txt");
        File.WriteAllText(slot, SaveRecordJson.Write(Slot(), pretty: true));
        return (dataDir, File.ReadAllBytes(slot));
    }

    static string Run(string dataDir, string script, int frames, params string[] extra)
    {
        using var game = BuiltGame.Start(dataDir, script, frames, extra);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(180)), "the run did not finish");
        Assert.Equal(0, game.ExitCode);
        var log = File.ReadAllText(Path.Combine(dataDir, "engine.log"));
        Assert.DoesNotContain("Exception", log);
        return log;
    }

    [Fact]
    public void A_large_slot_loads_over_frames_behind_the_panel_and_a_run_ending_mid_load_quits_with_every_file_whole()
    {
        var root = Path.Combine(Path.GetTempPath(), "quabo-slotload-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var script = Path.Combine(root, "script.txt");
            File.WriteAllLines(script, Script);

            var (whole, _) = Seed(root, "whole");
            var log = Run(whole, script, 520);
            int began = FrameOf(log, "Loading save 1");
            int loaded = FrameOf(log, $"<b>Trellmark</b> Loaded {Parts} Building Parts.");
            Assert.True(loaded - began >= 10, $"the load began in frame {began} and ended in frame {loaded}");

            // The same run, ending halfway through the load.
            var (cut, slotBytes) = Seed(root, "cut");
            var dump = Path.Combine(root, "ui.json");
            var cutLog = Run(cut, script, (began + loaded) / 2, "--ui-dump", dump);
            Assert.DoesNotContain($"Loaded {Parts} Building Parts.", cutLog);
            var visible = JArray.Parse(File.ReadAllText(dump)).OfType<JObject>().Where(e => e["visible"]?.Value<bool>() == true).ToList();
            Assert.Contains(visible, e => e["path"]!.Value<string>()!.EndsWith("/LoadingSaveFilePanel"));
            var progress = visible.Single(e => e["path"]!.Value<string>()!.EndsWith("/LoadingSaveFilePanel/ProgressText"))["text"]!.Value<string>()!;
            Assert.Matches(@"^[1-9]\d? %$", progress);

            Assert.Equal(slotBytes, File.ReadAllBytes(Path.Combine(cut, "QuaboSaves_1.txt")));
            Assert.Empty(Directory.GetFiles(cut, "*.tmp"));
            // The quit stored the scene the load was bringing, not the part of it placed so far.
            var prefs = JObject.Parse(File.ReadAllText(Path.Combine(cut, "prefs.json")));
            Assert.Equal(Parts, SaveRecordJson.Read(prefs["LastLoginData"]!.Value<string>()!).Data.Count);
            // The package's own file had none before the load and gets no half-built scene at the quit.
            Assert.False(File.Exists(Path.Combine(cut, "data_Play_save.txt")));
            Assert.Contains("A scene is still loading; the building file keeps its last save", cutLog);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
