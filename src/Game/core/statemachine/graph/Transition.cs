namespace Grevil;

/// <summary>A link that fires when its condition holds.</summary>
public class Transition : TransitionBase
{
    public TransitionCondition? condition;
}
