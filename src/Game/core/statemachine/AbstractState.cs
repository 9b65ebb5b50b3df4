/*
 * Supplies the name and link list that concrete states share, leaving them to write the Execute
 * routine. Enter and Exit do nothing unless overridden. Links are kept in the order they were
 * added, and that order is their priority when several would validate at once.
 */
using System.Collections;

namespace Keldra.Core;

public abstract class AbstractState : IState
{
    string name = "";
    protected readonly List<ILink> m_Links = new();

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public virtual void Enter() { }

    public abstract IEnumerator Execute();

    public virtual void Exit() { }

    public virtual void AddLink(ILink link)
    {
        // A link added twice is kept once, so one RemoveLink drops it.
        if (!m_Links.Contains(link)) m_Links.Add(link);
    }

    public virtual void RemoveLink(ILink link) => m_Links.Remove(link);

    public virtual void RemoveAllLinks() => m_Links.Clear();

    /// <summary>The first link that validates names the next state.</summary>
    public virtual bool ValidateLinks(out IState? nextState)
    {
        foreach (var link in m_Links)
            if (link.Validate(out nextState)) return true;
        nextState = null;
        return false;
    }

    public void EnableLinks()
    {
        foreach (var link in m_Links) link.Enable();
    }

    public void DisableLinks()
    {
        foreach (var link in m_Links) link.Disable();
    }
}
