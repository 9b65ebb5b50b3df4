/*
 * Replays two scripted sessions from the Boot scene, a thrown crate that bursts a box and a hot
 * plate that lights a campfire, and checks the world just before the deciding input and a few
 * seconds after it. Replay waits for the game to be ready, moves the script to the present and
 * returns the shift that RunTo needs.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlayImpactSessionTests : ScenesFixture
{
    /// <summary>Starts the game, lets the first scene settle and replays the session from now; answers the frame shift.</summary>
    static int Replay(string file)
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Boot");
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Runtime.Frames(60);
        var script = Path.Combine(AppContext.BaseDirectory, "PlayScene", file);
        var text = File.ReadAllText(script);
        int first = InputScript.Parse(text).Events[0].Frame;
        // Puts the first event on the next frame and keeps the gaps. With a first event at 100 and
        // the engine at frame 400, the shift is 301 and the event moves to 401.
        int shift = Time.frameCount + 1 - first;
        // Only digits that begin a line are frame numbers; other numbers in the script stay as
        // they are.
        var shifted = Regex.Replace(text, @"^(\d+)", m => (int.Parse(m.Value) + shift).ToString(), RegexOptions.Multiline);
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse(shifted, script)));
        return shift;
    }

    /// <summary>
    /// Runs the frames still missing: script frame 829 with a shift of 301 is engine frame 1130, so
    /// from 1000 it runs 130. Targets must therefore rise.
    /// </summary>
    static void RunTo(int scriptFrame, int shift) => Runtime.Frames(scriptFrame + shift - Time.frameCount);

    static GameObject? Find(string name) => EngineObject.FindObjectsByType<Transform>().FirstOrDefault(t => t.name == name)?.gameObject;

    [Fact]
    public void A_crate_floated_up_to_the_impact_corner_and_thrown_bursts_the_first_box()
    {
        int shift = Replay("play-throw-session.txt");
        RunTo(829, shift);
        var box = Find("Box1")!;
        var crate = Find("Crate2")!;
        Assert.True(box, "the box stands until the throw");
        Assert.InRange(Vector3Distance(crate.transform.position, box.transform.position), 0.5f, 2f);

        RunTo(830 + 150, shift);
        Assert.Null(Find("Box1"));
        Assert.DoesNotContain(File.ReadAllText(Path.Combine(AppPaths.PersistentDataPath, "engine.log")), "Exception");
    }

    [Fact]
    public void The_hot_plate_switched_on_heats_the_campfire_until_it_catches()
    {
        int shift = Replay("play-burner-session.txt");
        RunTo(659, shift);
        var fire = GameObject.Find("Level")!.transform.Find("TestHall/Burner/Campfire/Fire")!.gameObject;
        Assert.False(fire.activeSelf);

        RunTo(661 + 300, shift);
        Assert.Contains("activate_button_player_mode", File.ReadAllText(Analytics.LogPath));
        Assert.True(fire.activeSelf, "the campfire burns five seconds after the plate went on");
        var campfire = fire.transform.parent!.GetComponent<Campfire>()!;
        Assert.True(campfire.burning && campfire.temperature > campfire.ignitionTemp);
    }

    static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
