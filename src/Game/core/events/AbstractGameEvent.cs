using Engine;

namespace Keldra.Core;

/// <summary>An event that lives in a data asset, so scene objects can be wired to it by the designer.</summary>
public abstract class AbstractGameEvent : DataAsset
{
    protected readonly List<IGameEventListener> m_EventListeners = new();

    public void AddListener(IGameEventListener listener)
    {
        if (!m_EventListeners.Contains(listener)) m_EventListeners.Add(listener);
    }

    public void RemoveListener(IGameEventListener listener) => m_EventListeners.Remove(listener);

    /// <summary>Notifies the listeners from the last to the first, then resets the event.</summary>
    public void Raise()
    {
        // Counting down over a fresh read of the list lets a listener remove itself, and keeps
        // listeners added during the raise out of it.
        for (int i = m_EventListeners.Count - 1; i >= 0; i--)
        {
            if (i >= m_EventListeners.Count) continue;
            m_EventListeners[i].OnEventRaised();
        }
        Reset();
    }

    public abstract void Reset();
}
