/*
 * Exercises how AddComponent handles two class attributes: one that brings other components along,
 * and one that limits a type to a single instance per object. The nested Behaviour classes carry
 * the attributes, and the tests add them by type, base and derived alike, then count what
 * GetComponents finds.
 */
namespace Engine.Tests.Core;

public class AddComponentTests : EngineFixture
{
    public class Needed : Behaviour { }
    public class AlsoNeeded : Behaviour { }

    [RequireComponent(typeof(Needed)), RequireComponent(typeof(AlsoNeeded))]
    public class Needy : Behaviour { }

    /// <summary>
    /// Declares no attribute of its own, so it passes only if requirements are inherited from the
    /// base class.
    /// </summary>
    public class NeedierStill : Needy { }

    [DisallowMultiple]
    public class Single : Behaviour { }

    public class SingleToo : Single { }

    [Fact]
    public void Required_components_come_along_once_on_every_object_and_for_derived_types()
    {
        // The attributes are read once per type: the second and third objects must get the same as the first.
        foreach (var type in new[] { typeof(Needy), typeof(Needy), typeof(NeedierStill) })
        {
            var go = new GameObject("needy");
            go.AddComponent(type);
            go.AddComponent(type);
            Assert.Single(go.GetComponents<Needed>());
            Assert.Single(go.GetComponents<AlsoNeeded>());
            Assert.Equal(2, go.GetComponents<Needy>().Length);
        }
    }

    [Fact]
    public void A_component_allowed_once_answers_the_one_already_there_with_a_warning()
    {
        var log = CaptureLog();
        foreach (var type in new[] { typeof(Single), typeof(SingleToo) })
        {
            var go = new GameObject("single");
            var first = go.AddComponent(type);
            Assert.Same(first, go.AddComponent(type));
            Assert.Single(go.GetComponents<Single>());
        }
        // The first add for each type is silent and the second warns, so two types give two
        // warnings.
        Assert.Equal(2, log.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("allows one instance per object")));
    }
}
