namespace _Game.Scripts.Utility;

/// <summary>Placeholder for mouse debugging aids.</summary>
public class MouseDebugger
{
}
