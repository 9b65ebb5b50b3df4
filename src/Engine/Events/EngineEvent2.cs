namespace Engine;

/// <summary>A designer-wired multicast event with 2 arguments; see <see cref="EngineEventBase"/>.</summary>
public class EngineEvent<T1, T2> : EngineEventBase
{
    static readonly Type[] argumentTypes = new[] { typeof(T1), typeof(T2) };

    protected override Type[] ArgumentTypes => argumentTypes;

    public void AddListener(Action<T1, T2> listener) => AddDelegate(listener);

    /// <summary>Removes every registration with the same owner and function.</summary>
    public void RemoveListener(Action<T1, T2> listener) => RemoveDelegate(listener);

    public void Invoke(T1 arg1, T2 arg2)
    {
        if (HasPersistentCalls) InvokePersistent(new object?[] { arg1, arg2 });
        foreach (var d in Listeners)
        {
            if (IsOwnerGone(d)) continue;
            ((Action<T1, T2>)d)(arg1, arg2);
        }
    }
}
