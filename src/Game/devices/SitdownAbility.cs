using Keldra.Interactions;

/// <summary>The player's seat ability, in its least form until the seats land: never seated.</summary>
public class SitdownAbility : InteractAbility
{
    public event Action<bool>? onStateChanged;
    public SitdownInterface? currentSeat;

    protected override Type? typeOfInterface => typeof(SitdownInterface);

    /// <summary>Sets the seat and tells the listeners, in the order the seats will.</summary>
    public void SetSeat(SitdownInterface? seat)
    {
        currentSeat = seat;
        onStateChanged?.Invoke(seat != null);
    }
}
