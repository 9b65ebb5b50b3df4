namespace Keldra.Core;

/// <summary>Leads to its next state once its game event has been raised while the link was enabled.</summary>
public class EventLink : ILink, IGameEventListener
{
    readonly IState m_NextState;
    readonly AbstractGameEvent m_GameEvent;
    bool m_EventRaised;

    public EventLink(AbstractGameEvent gameEvent, IState nextState)
    {
        m_GameEvent = gameEvent;
        m_NextState = nextState;
    }

    public bool Validate(out IState? nextState)
    {
        if (m_EventRaised)
        {
            nextState = m_NextState;
            return true;
        }
        nextState = null;
        return false;
    }

    public void OnEventRaised() => m_EventRaised = true;

    public void Enable()
    {
        m_GameEvent.AddListener(this);
        m_EventRaised = false;
    }

    public void Disable()
    {
        m_GameEvent.RemoveListener(this);
        m_EventRaised = false;
    }
}
