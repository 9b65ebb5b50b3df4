using Engine;

/// <summary>Base receiver; does nothing with what it is told.</summary>
public class Controllable : Behaviour, IControllable
{
    public virtual void SetAxis(string axis, float value) { }

    public virtual void SetState(string name, bool state) { }
}
