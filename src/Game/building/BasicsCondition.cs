using Engine;

/// <summary>A building part's basic rules: whether it needs a socket and whether it may be destroyed.</summary>
public class BasicsCondition : Behaviour
{
    public bool m_RequireSocket;
    public bool m_CanDestroying = true;
}
