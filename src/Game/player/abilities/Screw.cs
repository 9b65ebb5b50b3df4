using Engine;

/// <summary>Marks a screw on a part; it has no behaviour of its own.</summary>
public class Screw : Behaviour
{
}
