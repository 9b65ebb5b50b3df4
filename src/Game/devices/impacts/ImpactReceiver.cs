using Engine;

/// <summary>Base of everything that takes impacts; the impact kinds fill it in.</summary>
public class ImpactReceiver : Behaviour
{
}
