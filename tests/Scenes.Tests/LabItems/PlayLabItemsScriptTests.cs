/*
 * Replays stored input scripts in the play scene and checks that they reach the same results as
 * direct play: the lamps lit, or the player up at the gallery. Replay loads the scene, moves the
 * script's frame numbers on by the frames already counted, and adds the script as an input device.
 * The tests then run enough frames for the script to play out and look at the level and the log.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Quabo.Scenes.Tests.LabItems;

/// <summary>Input scripts replayed in the play scene started on its own, as `--scene Play --input FILE` runs them.</summary>
public class PlayLabItemsScriptTests : ScenesFixture
{
    /// <summary>Starts the play scene and replays the script with its frames counted from the start of the run.</summary>
    static void Replay(string file)
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        var path = Path.Combine(AppContext.BaseDirectory, "PlayScene", file);
        // Read after the scene has started, since Time.frameCount may no longer be zero by then
        // and the script's numbers count from zero.
        int shift = Time.frameCount;
        // Only digits at the very start of a line are changed. With a shift of 3, a line "120 key
        // down E" becomes "123 key down E", while numbers further along and lines that start
        // otherwise stay as they are.
        var text = Regex.Replace(File.ReadAllText(path), @"^(\d+)", m => (int.Parse(m.Value) + shift).ToString(), RegexOptions.Multiline);
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse(text, path)));
    }

    static Transform Find(string path) => GameObject.Find("Level")!.transform.Find(path)!;

    [Fact]
    public void The_mass_button_script_lights_the_three_lamps()
    {
        var log = CaptureLog();
        Replay("play-mass-button.txt");
        Runtime.Frames(242);
        foreach (var lamp in new[] { "MassLamp1", "MassLamp2", "MassLamp3" })
            Assert.True(Find("EntranceHall/MassButtons/" + lamp + "/Lit").gameObject.activeSelf, lamp + " is dark");
        Assert.Contains(log, l => l.Message.StartsWith("Activate MassButton"));
    }

    [Fact]
    public void The_lift_script_rides_the_player_up_to_the_gallery()
    {
        // Capturing starts before the scene is loaded, so an exception during loading also fails
        // the test.
        var log = CaptureLog();
        Replay("play-lift.txt");
        Runtime.Frames(920);
        var player = GameObject.Find("Player")!.transform;
        var platform = Find("TestHall/Lift/Platform");
        Assert.True(player.position.Y >= 2.5f, $"the player is at {player.position}");
        Assert.True(Vector3Distance(player, platform) <= 1.5f);
        Assert.Contains(log, l => l.Message.StartsWith("Set platform"));
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Exception);
    }

    static float Vector3Distance(Transform a, Transform b) => System.Numerics.Vector3.Distance(a.position, b.position);
}
