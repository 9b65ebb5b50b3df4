/*
 * Checks how ServiceLocator stores and finds services: by the type argument, with a later
 * registration replacing an earlier one, and lasting across scene loads. A missing service makes
 * Get throw but TryGet answer false. The tests share the static Instance, so the first one holds
 * only when no registration is left over from another test.
 */
using Keldra.Core;

namespace Game.Tests.Core;

public interface ISampleService;

public sealed class SampleService : ISampleService;

public class ServiceLocatorTests : GameFixture
{
    [Fact]
    public void TryGet_before_any_registration_answers_false_and_empty()
    {
        Assert.False(ServiceLocator.Instance!.TryGet<ISampleService>(out var service));
        Assert.Null(service);
    }

    [Fact]
    public void Second_registration_under_a_type_replaces_the_first()
    {
        var locator = ServiceLocator.Instance!;
        var first = new SampleService();
        var second = new SampleService();
        locator.Register<ISampleService>(first);
        locator.Register<ISampleService>(second);

        Assert.Same(second, locator.Get<ISampleService>());
        Assert.True(locator.TryGet<ISampleService>(out var found));
        Assert.Same(second, found);
    }

    [Fact]
    public void Get_of_an_unregistered_type_fails_naming_the_type()
    {
        var locator = ServiceLocator.Instance!;
        locator.Register<ISampleService>(new SampleService());
        // Registering first and then clearing shows that Clear really removes the entry and that
        // Get then fails as for a type that was not registered.
        locator.Clear();

        var e = Assert.Throws<InvalidOperationException>(() => locator.Get<ISampleService>());
        Assert.Equal("Service of type Game.Tests.Core.ISampleService is not registered", e.Message);
    }

    [Fact]
    public void Registrations_are_keyed_by_the_type_argument_not_the_object()
    {
        var locator = ServiceLocator.Instance!;
        locator.Register<ISampleService>(new SampleService());
        Assert.False(locator.TryGet<SampleService>(out _));
    }

    [Fact]
    public void Locator_keeps_its_registrations_across_scene_loads()
    {
        // The scene is empty, so nothing in it can register a service and hide a loss.
        Engine.SceneManager.SetBuildList(new[] { new Engine.SceneDefinition("A", _ => { }) });
        var service = new SampleService();
        ServiceLocator.Instance!.Register<ISampleService>(service);
        Engine.SceneManager.LoadScene(0);
        Engine.Runtime.Frame();

        // Instance is read again here, so a fresh locator put in place by the load would fail as
        // well.
        Assert.Same(service, ServiceLocator.Instance!.Get<ISampleService>());
    }
}
