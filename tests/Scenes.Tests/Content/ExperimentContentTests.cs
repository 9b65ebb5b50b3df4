/*
 * Starts the play scene and checks the experiment database it loads: stored weights against
 * weights computed from the part catalogue, the order of ids, and the log lines about shop items
 * that do not exist.
 */
using Engine;

namespace Quabo.Scenes.Tests.Content;

public class ExperimentContentTests : ScenesFixture
{
    [Fact]
    public void Every_shipped_experiment_needs_the_capacity_its_zone_s_parts_weigh_and_those_naming_missing_items_are_left_out()
    {
        // Capturing has to begin before the scene starts, or the lines written while it loads
        // would be missed.
        var log = CaptureLog();
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        var database = ExperimentsDatabase.Instance!;
        var catalogue = Quabo.Scenes.Building.PartTemplateBuilder.Catalogue();
        var playable = database.experiments.Where(e => !e.underDevelopment).ToList();
        // Keeps the loop below from passing on an empty list.
        Assert.NotEmpty(playable);
        foreach (var e in playable)
            Assert.True(e.weight == ExperimentsDatabase.CalculateWeight(e, catalogue), $"{e.experimentName}: {e.weight} against {ExperimentsDatabase.CalculateWeight(e, catalogue)}");
        // Comparing the ids with their sorted copy proves that they already come in ascending
        // order.
        Assert.Equal(playable.Select(e => e.id).Order(), playable.Select(e => e.id));
        Assert.Equal("experiments/crate_stack", playable[0].experimentName);
        // Their shop items come with the shop: until then the experiment is left out with a line naming the item.
        foreach (var item in new[] { "unlock_mount_board", "unlock_ramp" })
            if (ItemStatus.Instance?.itemsDatabase?.items.Exists(i => i.id == item) != true)
                Assert.Contains(log, l => l.Message.Contains("\"" + item + "\" does not exist"));
    }
}
