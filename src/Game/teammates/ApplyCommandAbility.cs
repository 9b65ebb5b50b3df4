using Keldra.Interactions;

/// <summary>Applies the selected command to a target, in its least form: the behaviour it is applying now.</summary>
public class ApplyCommandAbility : InteractAbility
{
    public object? currentBehaviour;
}
