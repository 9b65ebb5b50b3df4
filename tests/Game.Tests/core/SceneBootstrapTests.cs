/*
 * Checks how the play scene starts up: nothing initialises until InitSceneComponents is called,
 * then the managers initialise once, in ShippedScenes.BindingOrder. The tests build the scene with
 * ShippedScenes.Play, call the bootstrap themselves and read the order back from the log.
 * CaptureLog sees what is logged after it, so the place where a test calls it decides what gets
 * counted. Some managers finish a frame later, which is why frames are stepped before the last
 * checks.
 */
using Engine;
using Keldra.Core;

namespace Game.Tests.Core;

public class SceneBootstrapTests : GameFixture
{
    [Fact]
    public void Does_nothing_until_asked()
    {
        var log = CaptureLog();
        ShippedScenes.Play();
        Runtime.Frames(5);
        Assert.Empty(ShippedScenes.InitialisedInOrder(log));
        Assert.DoesNotContain(log, e => e.Message == "Initializing Scene Bootstrap");
    }

    [Fact]
    public void Initialises_the_twelve_managers_once_in_binding_order()
    {
        var bootstrap = ShippedScenes.Play();
        var log = CaptureLog();

        bootstrap.InitSceneComponents();
        // The repeat must add nothing: a second pass would break both the single-entry check and
        // the order check below.
        bootstrap.InitSceneComponents();
        Runtime.Frames(2);

        var first = log.FindIndex(e => e.Message == "Initializing Scene Bootstrap");
        Assert.Equal(0, first);
        Assert.Same(bootstrap, log[0].Context);
        Assert.Single(log, e => e.Message == "Initializing Scene Bootstrap");
        Assert.Equal(ShippedScenes.BindingOrder, ShippedScenes.InitialisedInOrder(log));
        Assert.True(bootstrap.IsInitialized);
    }

    [Fact]
    public void Item_state_service_is_registered_for_the_managers_after_it()
    {
        var bootstrap = ShippedScenes.Play();
        bootstrap.InitSceneComponents();

        Assert.Same(bootstrap.itemStatus, ServiceLocator.Instance!.Get<IItemStatus>());
        // The shop takes the service on its routine's first step and is ready a frame later.
        Assert.False(bootstrap.shopManager!.IsInitialized);
        Runtime.Frames(1);
        Assert.True(bootstrap.shopManager!.IsInitialized);
        Assert.True(bootstrap.buildingMenu!.IsInitialized);
    }

    [Fact]
    public void Guarded_managers_ignore_a_second_init_and_the_building_menu_announces_itself_once()
    {
        var bootstrap = ShippedScenes.Play();
        int announced = 0;
        // Subscribed before the first initialisation, so that announcement is the one expected and
        // the later Init must not add another.
        bootstrap.buildingMenu!.OnInitialized += () => announced++;
        bootstrap.InitSceneComponents();
        // Capturing starts after the first initialisation, so a manager name found in this log
        // could come only from a repeated Init.
        var log = CaptureLog();

        bootstrap.localizationService!.Init();
        bootstrap.itemStatus!.Init();
        bootstrap.shopManager!.Init();
        bootstrap.chillZonesManager!.Init();
        // The first letter of this field is a Cyrillic с; the name typed with a Latin c does not
        // compile.
        bootstrap.сommandsUI!.Init();
        bootstrap.buildingMenu.Init();
        Runtime.Frame();

        Assert.Empty(ShippedScenes.InitialisedInOrder(log));
        Assert.Equal(1, announced);
    }

    [Fact]
    public void Missing_manager_reference_fails_naming_the_field_and_leaves_the_bootstrap_uninitialised()
    {
        var bootstrap = ShippedScenes.Play();
        bootstrap.saveController = null;

        var e = Assert.Throws<InvalidOperationException>(bootstrap.InitSceneComponents);
        Assert.Contains("saveController", e.Message);
        Assert.False(bootstrap.IsInitialized);
    }
}
