namespace Engine;

/// <summary>A designer-wired multicast event with 4 arguments; see <see cref="EngineEventBase"/>.</summary>
public class EngineEvent<T1, T2, T3, T4> : EngineEventBase
{
    static readonly Type[] argumentTypes = new[] { typeof(T1), typeof(T2), typeof(T3), typeof(T4) };

    protected override Type[] ArgumentTypes => argumentTypes;

    public void AddListener(Action<T1, T2, T3, T4> listener) => AddDelegate(listener);

    /// <summary>Removes every registration with the same owner and function.</summary>
    public void RemoveListener(Action<T1, T2, T3, T4> listener) => RemoveDelegate(listener);

    public void Invoke(T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (HasPersistentCalls) InvokePersistent(new object?[] { arg1, arg2, arg3, arg4 });
        foreach (var d in Listeners)
        {
            if (IsOwnerGone(d)) continue;
            ((Action<T1, T2, T3, T4>)d)(arg1, arg2, arg3, arg4);
        }
    }
}
