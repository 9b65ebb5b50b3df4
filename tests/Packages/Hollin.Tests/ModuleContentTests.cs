/*
 * Checks the settings assets that ship with the package. Each must load by its class name as the
 * right type with no error logged, and a start with them must leave no failure overlay and no
 * registered handlers, tutorials or default tooltip.
 */
using Engine;
using Hollin;
using Hollin.AutoReferences;
using Hollin.Tooltips;
using Hollin.TutorialSystem;
using Hollin.VersionHandler;

namespace Hollin.Tests;

public class ModuleContentTests : HollinFixture
{
    [Theory]
    [InlineData(typeof(SelfInstancingPrefabs))]
    [InlineData(typeof(VersionHandlerSettings))]
    [InlineData(typeof(TutorialSettings))]
    [InlineData(typeof(TooltipsSettings))]
    [InlineData(typeof(ReferencesMapContainer))]
    [InlineData(typeof(ScriptableObjectReferencesContextContainer))]
    public void Every_settings_asset_of_the_package_ships_as_a_readable_content_file(Type settings)
    {
        // Capturing starts before the load, so that errors logged while reading the file are seen.
        var log = CaptureLog();

        var loaded = Resources.Load(settings.Name, settings);

        Assert.IsType(settings, loaded);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_shipped_settings_start_the_game_without_failures()
    {
        SelfInstancingMono.CreateInstances();
        Runtime.Frames(3);

        // The overlay appears when a service fails to start, so its absence stands for a clean
        // launch.
        Assert.Null(GameObject.Find(SelfInstancingMono.LogsOutputName));
        Assert.Empty(VersionHandlerSettings.Instance.Handlers);
        Assert.Empty(TutorialSettings.Instance.Behaviors);
        Assert.Null(TooltipsSettings.Instance.GetTemplate(TooltipsSettings.DEFAULT_TEMPLATE_ID));
    }
}
