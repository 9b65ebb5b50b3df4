namespace Engine;

/// <summary>A designer-wired multicast event without arguments; see <see cref="EngineEventBase"/>.</summary>
public class EngineEvent : EngineEventBase
{
    static readonly Type[] argumentTypes = Type.EmptyTypes;

    protected override Type[] ArgumentTypes => argumentTypes;

    public void AddListener(Action listener) => AddDelegate(listener);

    /// <summary>Removes every registration with the same owner and function.</summary>
    public void RemoveListener(Action listener) => RemoveDelegate(listener);

    public void Invoke()
    {
        if (HasPersistentCalls) InvokePersistent(null);
        foreach (var d in Listeners)
        {
            if (IsOwnerGone(d)) continue;
            ((Action)d)();
        }
    }
}
