namespace Engine;

/// <summary>A designer-wired multicast event with 3 arguments; see <see cref="EngineEventBase"/>.</summary>
public class EngineEvent<T1, T2, T3> : EngineEventBase
{
    static readonly Type[] argumentTypes = new[] { typeof(T1), typeof(T2), typeof(T3) };

    protected override Type[] ArgumentTypes => argumentTypes;

    public void AddListener(Action<T1, T2, T3> listener) => AddDelegate(listener);

    /// <summary>Removes every registration with the same owner and function.</summary>
    public void RemoveListener(Action<T1, T2, T3> listener) => RemoveDelegate(listener);

    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        if (HasPersistentCalls) InvokePersistent(new object?[] { arg1, arg2, arg3 });
        foreach (var d in Listeners)
        {
            if (IsOwnerGone(d)) continue;
            ((Action<T1, T2, T3>)d)(arg1, arg2, arg3);
        }
    }
}
