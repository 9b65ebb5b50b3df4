using System.Numerics;
using Engine;

/// <summary>A receiver of named axes and named on/off states.</summary>
public interface IControllable
{
    void SetAxis(string axis, float value);
    void SetState(string name, bool state);
}

/// <summary>Base receiver; does nothing with what it is told.</summary>
public class Controllable : Behaviour, IControllable
{
    public virtual void SetAxis(string axis, float value) { }

    public virtual void SetState(string name, bool state) { }
}

/// <summary>A stick with horizontal and vertical deflections.</summary>
public interface IJoystick
{
    float Horizontal { get; }
    float Vertical { get; }
    Vector2 Direction { get; }
}
