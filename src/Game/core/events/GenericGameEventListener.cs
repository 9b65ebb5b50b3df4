namespace Keldra.Core;

/// <summary>A plain listener object that forwards an event asset's raise to its callbacks.</summary>
[Serializable]
public class GenericGameEventListener<T> : IGameEventListener where T : AbstractGameEvent
{
    public T? m_Event;

    public event Action<T>? EventHandler;

    public void Subscribe() => m_Event!.AddListener(this);

    public void Unsubscribe() => m_Event!.RemoveListener(this);

    public void OnEventRaised() => EventHandler?.Invoke(m_Event!);
}
