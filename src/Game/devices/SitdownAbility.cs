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

    bool disabledState;

    /// <summary>Off while switched off by <see cref="SetDisabledState"/>.</summary>
    public override bool Active => !disabledState && base.Active;

    public void SetDisabledState(bool state) => disabledState = state;

    /// <summary>Stands up from the seat, if any; the seats bring the routine.</summary>
    public void StandUp()
    {
        if (currentSeat != null) SetSeat(null);
    }
}
