using System.Numerics;

/// <summary>A stick with horizontal and vertical deflections.</summary>
public interface IJoystick
{
    float Horizontal { get; }
    float Vertical { get; }
    Vector2 Direction { get; }
}
