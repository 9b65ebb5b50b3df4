/*
 * Registrations sit in one dictionary keyed by tag and type, and registering the same key twice
 * throws. Resolve looks here first and turns to the parent only when the key is missing, so a
 * child's registration hides the parent's. A factory receives the container that holds it and can
 * resolve its own dependencies from it, which makes resolution recursive.
 */
namespace DI;

/// <summary>
/// A small dependency container: shared, lazily shared or fresh instances per (tag, type),
/// falling back on a parent container.
/// </summary>
public class DIСontainer
{
    readonly DIСontainer? _parentDIContainer;
    readonly Dictionary<(string? tag, Type type), DIRegistrations> _registrations = new();
    /// <summary>
    /// Keys being resolved right now, so a factory that asks for its own key again, directly or
    /// through others, gets an exception instead of endless recursion.
    /// </summary>
    readonly HashSet<(string? tag, Type type)> _resolutions = new();

    public DIСontainer(DIСontainer? parentDiContainer = null)
    {
        _parentDIContainer = parentDiContainer;
    }

    public void RegisterSingleton<T>(Func<DIСontainer, T>? factory) => RegisterSingleton(null, factory);

    public void RegisterSingleton<T>(string? tag, Func<DIСontainer, T>? factory) => Register((tag, typeof(T)), Wrap(factory), true);

    public void RegisterTransient<T>(Func<DIСontainer, T>? factory) => RegisterTransient(null, factory);

    public void RegisterTransient<T>(string? tag, Func<DIСontainer, T>? factory) => Register((tag, typeof(T)), Wrap(factory));

    public void RegisterInstance<T>(T? instance) => RegisterInstance(null, instance);

    public void RegisterInstance<T>(string? tag, T? instance)
    {
        var key = (tag, typeof(T));
        ThrowIfRegistered(key);
        _registrations[key] = new DIRegistrations { Factory = null, IsSingleton = true, Instance = instance };
    }

    public T Resolve<T>(string? tag = null)
    {
        var key = (tag, typeof(T));
        if (_resolutions.Contains(key))
            throw new InvalidOperationException($"DI: Cyclic dependency for tag {tag} and type {typeof(T).FullName}.");
        _resolutions.Add(key);
        try
        {
            if (_registrations.TryGetValue(key, out var registration))
            {
                if (registration.IsSingleton)
                {
                    // The first resolve runs the factory and stores the result. A null result
                    // counts as not yet made, so the factory runs again next time.
                    if (registration.Instance is null && registration.Factory is not null)
                        registration.Instance = registration.Factory(this);
                    return (T)registration.Instance!;
                }
                return (T)registration.Factory!(this)!;
            }
            // The parent runs its factories with itself as the argument, so they don't see what is
            // registered in this child.
            if (_parentDIContainer is not null) return _parentDIContainer.Resolve<T>(tag);
        }
        finally
        {
            // Runs on failure too, otherwise a factory that threw once would make later resolves
            // report a cycle.
            _resolutions.Remove(key);
        }
        throw new InvalidOperationException($"DI: Couldn't resolve type {typeof(T).FullName}");
    }

    void Register((string? tag, Type type) key, Func<DIСontainer, object?> factory, bool isSingleton = false)
    {
        ThrowIfRegistered(key);
        _registrations[key] = new DIRegistrations { Factory = factory, IsSingleton = isSingleton };
    }

    void ThrowIfRegistered((string? tag, Type type) key)
    {
        if (_registrations.ContainsKey(key))
            throw new InvalidOperationException($"DI: Factory with tag {key.tag} and type {key.type.FullName} already registered.");
    }

    // A registration made without a factory is kept, and fails only when it is resolved.
    static Func<DIСontainer, object?> Wrap<T>(Func<DIСontainer, T>? factory)
    {
        if (factory is null)
            return _ => throw new InvalidOperationException($"DI: No factory for type {typeof(T).FullName}");
        return c => factory(c);
    }
}
