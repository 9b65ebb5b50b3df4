using System.Diagnostics.CodeAnalysis;

namespace Keldra.Core;

/// <summary>Process-wide registry of services keyed by the type they were registered under.</summary>
public sealed class ServiceLocator : AbstractSingleton<ServiceLocator>
{
    readonly Dictionary<Type, object> services = new();

    protected override bool dontDestroy => true;

    /// <summary>Stores the service under <typeparamref name="T"/>, replacing an earlier one.</summary>
    public void Register<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
    }

    public bool TryGet<T>([MaybeNullWhen(false)] out T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s))
        {
            service = (T)s;
            return true;
        }
        service = null;
        return false;
    }

    public T Get<T>() where T : class
    {
        if (!services.TryGetValue(typeof(T), out var s))
            throw new InvalidOperationException(string.Format("Service of type {0} is not registered", typeof(T).FullName));
        return (T)s;
    }

    public void Clear() => services.Clear();
}
