using Engine;

/// <summary>Switches one configured component off and on when asked.</summary>
public class ComponentDisabler : Behaviour
{
    public Behaviour? component;

    public void Disable()
    {
        if (component) component!.enabled = false;
    }

    public void Enable()
    {
        if (component) component!.enabled = true;
    }
}
