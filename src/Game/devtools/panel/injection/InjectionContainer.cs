using System.Reflection;

namespace Tespa.DevPanel;

/// <summary>Instances bound by type, handed to the members of an object marked <see cref="InjectAttribute"/>.</summary>
public class InjectionContainer
{
    readonly Dictionary<Type, object> bound = new();

    public void Bind<T>(T instance) where T : class => bound[typeof(T)] = instance ?? throw new ArgumentNullException(nameof(instance));

    /// <summary>Fills every marked member; a member whose type is not bound fails the injection.</summary>
    public void Inject(object target)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = target.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(all | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(InjectAttribute))) f.SetValue(target, Resolve(f.FieldType, target));
            foreach (var p in t.GetProperties(all | BindingFlags.DeclaredOnly))
                if (p.IsDefined(typeof(InjectAttribute)) && p.CanWrite) p.SetValue(target, Resolve(p.PropertyType, target));
        }
    }

    object Resolve(Type type, object target) => bound.TryGetValue(type, out var v) ? v
        : throw new InvalidOperationException($"Nothing is bound for {type.Name}, needed by {target.GetType().Name}");
}
