/*
 * Checks the rules of the dependency container: what a singleton, a transient and an instance give
 * back, how tags and type form the key, how a child container uses its parent, and how cycles,
 * duplicates and nulls are handled. The tests follow one path: register on a new container,
 * resolve, then compare object identity or count factory calls. They need no engine, so there is
 * no fixture and no frame to step.
 */
using DI;

namespace Game.Tests.Core.Di;

/// <summary>
/// The С in DIСontainer, here and in the tested class, is Cyrillic; the name typed with a Latin C
/// is a different identifier.
/// </summary>
public class DIСontainerTests
{
    sealed class Service { }
    /// <summary>
    /// Can't be built without a Service, so a factory for it has to resolve one first.
    /// </summary>
    sealed class Consumer(Service dependency) { public Service Dependency { get; } = dependency; }

    [Fact]
    public void Singleton_factory_runs_once_at_first_resolution()
    {
        var c = new DIСontainer();
        int calls = 0;
        c.RegisterSingleton(_ => { calls++; return new Service(); });
        // Registering must not run the factory; the first Resolve does.
        Assert.Equal(0, calls);

        var a = c.Resolve<Service>();
        var b = c.Resolve<Service>();

        Assert.Equal(1, calls);
        Assert.Same(a, b);
    }

    [Fact]
    public void Transient_factory_makes_a_fresh_instance_each_time()
    {
        var c = new DIСontainer();
        int calls = 0;
        c.RegisterTransient(_ => { calls++; return new Service(); });

        var a = c.Resolve<Service>();
        var b = c.Resolve<Service>();

        Assert.Equal(2, calls);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void Instance_is_found_only_under_its_own_tag()
    {
        var c = new DIСontainer();
        var x = new Service();
        c.RegisterInstance(x);

        Assert.Same(x, c.Resolve<Service>());
        // A tagged lookup does not fall back on the untagged registration of the same type.
        var e = Assert.Throws<InvalidOperationException>(() => c.Resolve<Service>("a"));
        Assert.Equal("DI: Couldn't resolve type " + typeof(Service).FullName, e.Message);
    }

    [Fact]
    public void Null_tag_and_empty_tag_are_different_keys()
    {
        var c = new DIСontainer();
        c.RegisterSingleton("a", _ => new Service());
        c.RegisterSingleton<Service>(null, _ => new Service());

        Assert.Throws<InvalidOperationException>(() => c.Resolve<Service>(""));
        // The untagged Resolve finds what was registered under the null tag, so null and no tag
        // are one key.
        Assert.NotSame(c.Resolve<Service>("a"), c.Resolve<Service>());
    }

    [Fact]
    public void Factory_resolves_its_dependencies_from_the_container()
    {
        var c = new DIСontainer();
        c.RegisterSingleton(_ => new Service());
        c.RegisterTransient(r => new Consumer(r.Resolve<Service>()));

        // The consumer is transient but its dependency is a singleton, so the new consumer holds
        // the shared Service.
        Assert.Same(c.Resolve<Service>(), c.Resolve<Consumer>().Dependency);
    }

    [Fact]
    public void Child_falls_back_on_parent_and_shares_its_singleton()
    {
        var parent = new DIСontainer();
        parent.RegisterSingleton(_ => new Service());
        var child1 = new DIСontainer(parent);
        var child2 = new DIСontainer(parent);

        // The instance made through child1 has to be kept by the parent, or child2 would get
        // another one.
        Assert.Same(child1.Resolve<Service>(), child2.Resolve<Service>());
        Assert.Same(parent.Resolve<Service>(), child1.Resolve<Service>());
    }

    [Fact]
    public void Child_registration_wins_over_the_parent()
    {
        var parent = new DIСontainer();
        var mine = new Service();
        parent.RegisterInstance(new Service());
        var child = new DIСontainer(parent);
        child.RegisterInstance(mine);

        Assert.Same(mine, child.Resolve<Service>());
        Assert.NotSame(mine, parent.Resolve<Service>());
    }

    [Fact]
    public void Self_resolving_factory_fails_as_cyclic_and_the_container_recovers()
    {
        var c = new DIСontainer();
        // The lambda captures this variable, so one registered factory can recurse at first and
        // work later.
        bool recurse = true;
        c.RegisterTransient<Service>(r => recurse ? r.Resolve<Service>() : new Service());

        // The factory asks for the key that is still being resolved. The container must notice
        // this and throw, since unbounded recursion would end the process with a stack overflow.
        var e = Assert.Throws<InvalidOperationException>(() => c.Resolve<Service>());
        Assert.Contains("Cyclic", e.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(typeof(Service).FullName!, e.Message);

        // The failed attempt must have cleared its in-progress mark; a mark left behind would make
        // this Resolve report a cycle that is no longer there.
        recurse = false;
        Assert.NotNull(c.Resolve<Service>());
    }

    [Fact]
    public void Cycle_check_is_per_container_so_a_child_may_resolve_the_same_key_in_its_parent()
    {
        var parent = new DIСontainer();
        parent.RegisterSingleton(_ => new Service());
        var child = new DIСontainer(parent);
        // The factory goes to the parent directly and ignores its resolver argument, so the parent
        // resolves Service while the child is still busy with Consumer.
        child.RegisterTransient(r => new Consumer(parent.Resolve<Service>()));

        Assert.NotNull(child.Resolve<Consumer>().Dependency);
    }

    [Fact]
    public void Registering_a_key_twice_fails_and_keeps_the_first()
    {
        var c = new DIСontainer();
        var first = new Service();
        c.RegisterInstance(first);

        // An instance and a singleton compete for the same key: the kind of registration is not
        // part of it.
        var e = Assert.Throws<InvalidOperationException>(() => c.RegisterSingleton(_ => new Service()));
        // The null tag prints as nothing, which leaves two spaces in the message.
        Assert.Equal("DI: Factory with tag  and type " + typeof(Service).FullName + " already registered.", e.Message);
        Assert.Same(first, c.Resolve<Service>());

        c.RegisterTransient("t", _ => new Service());
        var tagged = Assert.Throws<InvalidOperationException>(() => c.RegisterInstance("t", new Service()));
        Assert.Equal("DI: Factory with tag t and type " + typeof(Service).FullName + " already registered.", tagged.Message);
    }

    [Fact]
    public void Parent_registration_does_not_block_a_child_registration()
    {
        var parent = new DIСontainer();
        parent.RegisterInstance(new Service());
        var child = new DIСontainer(parent);
        // There is no assertion: the test passes when this call does not throw, as duplicates are
        // looked for in the child alone.
        child.RegisterInstance(new Service());
    }

    [Fact]
    public void Missing_factory_is_accepted_and_fails_on_resolve_while_a_null_instance_resolves_to_null()
    {
        var c = new DIСontainer();
        // The type arguments are written out because null gives the compiler nothing to infer them
        // from.
        c.RegisterSingleton<Service>(null);
        c.RegisterTransient<Consumer>(null);
        c.RegisterInstance<string>(null);

        // ThrowsAny accepts whatever exception the null factory leads to; the test fixes when it
        // fails, not how.
        Assert.ThrowsAny<Exception>(() => c.Resolve<Service>());
        Assert.ThrowsAny<Exception>(() => c.Resolve<Consumer>());
        // A registered null counts as found, so it comes back as a value and not as the error for
        // an unknown type.
        Assert.Null(c.Resolve<string>());
    }

    [Fact]
    public void Singleton_whose_factory_returned_null_is_asked_again()
    {
        var c = new DIСontainer();
        int calls = 0;
        // Call 1 returns null, which is not kept, so the second Resolve makes call 2 and keeps its
        // Service. The third Resolve returns that object and the count stays at 2.
        c.RegisterSingleton<Service?>(_ => ++calls == 1 ? null : new Service());

        Assert.Null(c.Resolve<Service?>());
        var second = c.Resolve<Service?>();
        Assert.NotNull(second);
        Assert.Same(second, c.Resolve<Service?>());
        Assert.Equal(2, calls);
    }
}
