using _Game.Scripts.SceneWeight;
using TestSupport;
using System.Reflection;
using Engine;

namespace Quabo.Scenes.Tests;

public class StartUpTests : ScenesFixture
{
    // The first start loads the tutorial preset inside the save controller's start; the end of that load leaves the
    // chill manager to its own turn.
    static readonly string[] BindingOrder =
    {
        "L2LocalizationService", "ItemStatus", "ShopManager", "MountablesMatcher", "SceneWeightManager", "ExperimentsMenu",
        "ReactionsSystem", "SaveController", "DailyTasksManager", "ChillZonesManager", "CommandsUI", "BuildingMenu",
    };

    // A first start restores the tutorial's preset, a later one the default scene: both load inside the save
    // controller's start.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Boot_runs_into_Play_through_the_build_list_with_every_manager_wired_and_initialised_in_order(bool tutorialDone)
    {
        using var _ = MainThread.Use();
        if (tutorialDone) Prefs.SetInt(SaveController.TUTORIAL_KEY, 1);
        var log = CaptureLog();
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();

        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);

        Assert.Equal("Play", SceneManager.GetActiveScene().name);
        var bootstrap = EngineObject.FindFirstObjectByType<SceneBootstrap>()!;
        var unset = typeof(SceneBootstrap).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => typeof(EngineObject).IsAssignableFrom(f.FieldType))
            .Where(f => f.GetValue(bootstrap) is not EngineObject o || !o)
            .Select(f => f.Name)
            .ToList();
        Assert.Empty(unset);

        var initialised = log.Where(e => e.Message.EndsWith(" initialised", StringComparison.Ordinal))
            .Select(e => e.Message[..^" initialised".Length])
            .ToList();
        Assert.Equal(BindingOrder, initialised);
        Assert.DoesNotContain(log, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }

    [Fact]
    public void Every_scene_of_the_build_list_has_a_name_of_its_own()
    {
        var names = BuildList.Scenes.Select(s => s.Name).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(new[] { "Boot", "Play" }, names.Take(2));
    }
}
