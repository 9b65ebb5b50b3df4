/*
 * Checks the play scene's layout by comparing screen rectangles while an experiment is running.
 * The test starts the scene at a fixed resolution, starts one experiment so that its HUD exists,
 * then steps the building menu through five modes. In each mode it reads the rectangles of the
 * experiment HUD and the experiments button, gathers the other visible HUD elements from the UI
 * dump, and requires that no pair overlaps. The experiment has to start before the loop, because
 * the HUD's rectangle is looked up by name there.
 */
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Tests;

public class PlaySceneExperimentHudTests : ScenesFixture
{
    static Rect ScreenRect(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>Visible HUD elements other than the ones named and their children, and the containers everything sits in.</summary>
    static List<(string path, Rect rect)> OthersThan(params string[] own)
    {
        var list = new List<(string, Rect)>();
        foreach (JObject r in JArray.Parse(UiDump.ToJson()))
        {
            // The slash in the prefix leaves out the HUD root itself, so only elements beneath it
            // are kept.
            var path = (string)r["path"]!;
            if (!(bool)r["visible"]! || !path.StartsWith("HUD/", StringComparison.Ordinal)) continue;
            // Matching anywhere in the path drops the named element together with its children; it
            // would also drop an element whose name merely starts with the same text.
            if (own.Any(o => path.Contains("/" + o, StringComparison.Ordinal))) continue;
            var a = (JArray)r["rect"]!;
            // The dump's four numbers are x, y, width and height, in that order.
            var rect = new Rect((float)a[0], (float)a[1], (float)a[2], (float)a[3]);
            // Screen-sized containers would overlap everything. Both dimensions must reach the
            // screen's, so a full-width bar of partial height stays in the list.
            if (rect.width >= Screen.width && rect.height >= Screen.height) continue;
            list.Add((path, rect));
        }
        return list;
    }

    [Fact]
    public void The_run_s_hud_and_the_experiments_button_sit_clear_of_every_other_hud_element_in_every_mode()
    {
        Screen.SetSize(1280, 720);
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        var database = ExperimentsDatabase.Instance!;
        ActiveExperimentController.Instance!.StartExperiment(database.GetExperiment("experiments/crate_stack")!, false);
        Runtime.Frames(3);
        // At 720 pixels high the scale is 2/3, so the 130 reference units checked below come to
        // about 86.7 pixels.
        float scale = 720f / 1080f;
        var menu = global::BuildingMenu.Instance!;
        foreach (var mode in new[] { global::BuildingMenu.Mode.Playmode, global::BuildingMenu.Mode.Place, global::BuildingMenu.Mode.FastBuild, global::BuildingMenu.Mode.EditSelect, global::BuildingMenu.Mode.Destroy })
        {
            menu.SetMode(mode);
            Runtime.Frames(2);
            var hud = ScreenRect("ExperimentHud");
            // Below y −130 of the 1080-high reference.
            Assert.True(hud.yMin >= 130f * scale, $"{hud} in {mode}");
            var own = new List<(string name, Rect rect)> { ("ExperimentHud", hud) };
            // The button is expected in three of the five modes; in EditSelect and Destroy, Find
            // must return null, and its rectangle is not asked for.
            bool buttonShown = mode is global::BuildingMenu.Mode.Playmode or global::BuildingMenu.Mode.Place or global::BuildingMenu.Mode.FastBuild;
            Assert.Equal(buttonShown, GameObject.Find("ExperimentsButton") != null);
            if (buttonShown) own.Add(("ExperimentsButton", ScreenRect("ExperimentsButton")));
            foreach (var (path, rect) in OthersThan("ExperimentHud", "ExperimentsButton"))
                foreach (var (name, mine) in own)
                    Assert.False(rect.Overlaps(mine), $"{path} {rect} overlaps {name} {mine} in {mode}");
        }
    }
}
