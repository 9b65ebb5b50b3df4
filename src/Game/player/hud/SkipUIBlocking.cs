using Engine;

/// <summary>Marks a UI element that lets taps through to the world.</summary>
public class SkipUIBlocking : Behaviour
{
}
