using Engine;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlayImpactSessionTests : ScenesFixture
{
    static int Replay(string file) => PlaySession.Replay(file);

    static void RunTo(int scriptFrame, int shift) => PlaySession.RunTo(scriptFrame, shift);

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
