namespace Engine;

/// <summary>A designer-wired multicast event with 1 argument; see <see cref="EngineEventBase"/>.</summary>
public class EngineEvent<T1> : EngineEventBase
{
    static readonly Type[] argumentTypes = new[] { typeof(T1) };

    protected override Type[] ArgumentTypes => argumentTypes;

    public void AddListener(Action<T1> listener) => AddDelegate(listener);

    /// <summary>Removes every registration with the same owner and function.</summary>
    public void RemoveListener(Action<T1> listener) => RemoveDelegate(listener);

    public void Invoke(T1 arg1)
    {
        if (HasPersistentCalls) InvokePersistent(new object?[] { arg1 });
        foreach (var d in Listeners)
        {
            if (IsOwnerGone(d)) continue;
            ((Action<T1>)d)(arg1);
        }
    }
}
