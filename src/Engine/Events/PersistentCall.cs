using System.Reflection;

namespace Engine;

/// <summary>
/// A designer-wired entry of an engine event: a method named on a target object, called either with
/// the event's own arguments or with one constant argument.
/// </summary>
public sealed class PersistentCall
{
    const BindingFlags Lookup = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public readonly object target;
    public readonly string methodName;
    public readonly object? argument;
    public readonly bool hasArgument;

    readonly MethodInfo method;
    readonly bool passesEventArguments;

    PersistentCall(object target, string methodName, object? argument, bool hasArgument, MethodInfo method, bool passesEventArguments)
    {
        this.target = target;
        this.methodName = methodName;
        this.argument = argument;
        this.hasArgument = hasArgument;
        this.method = method;
        this.passesEventArguments = passesEventArguments;
    }

    /// <summary>Binds to the method that takes the event's arguments, or else to one that takes none.</summary>
    internal static PersistentCall Bind(object target, string methodName, Type[] eventArguments)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var type = target.GetType();
        if (eventArguments.Length > 0 && type.GetMethod(methodName, Lookup, eventArguments) is { } withArgs)
            return new PersistentCall(target, methodName, null, false, withArgs, true);
        if (type.GetMethod(methodName, Lookup, Type.EmptyTypes) is { } plain)
            return new PersistentCall(target, methodName, null, false, plain, false);
        throw new ArgumentException($"{type.Name} has no method {methodName} taking the event's arguments or none");
    }

    /// <summary>Binds to a one-parameter method called with a constant argument.</summary>
    internal static PersistentCall BindWithArgument(object target, string methodName, object? argument)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var type = target.GetType();
        foreach (var m in type.GetMethods(Lookup))
        {
            if (m.Name != methodName) continue;
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            var pt = ps[0].ParameterType;
            if (argument is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(argument))
                return new PersistentCall(target, methodName, argument, true, m, false);
        }
        throw new ArgumentException($"{type.Name} has no method {methodName} taking {argument?.GetType().Name ?? "null"}");
    }

    internal PersistentCall WithTarget(object newTarget) => new(newTarget, methodName, argument, hasArgument, method, passesEventArguments);

    /// <summary>False once the target is a destroyed engine object.</summary>
    internal bool IsLive => target is not EngineObject eo || EngineObject.IsAlive(eo);

    internal void Invoke(object?[]? eventArguments)
    {
        object?[]? args = hasArgument ? new[] { argument } : passesEventArguments ? eventArguments : null;
        // Failures reach the raiser as thrown, not wrapped.
        method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null);
    }
}
