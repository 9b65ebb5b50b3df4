using Keldra.Interactions;

/// <summary>The avatar's seat ability, in its least form until the seats land: never seated.</summary>
public class SitdownAbilityTP : InteractAbility
{
    public event Action<bool>? onStateChanged;
    public SitdownInterface? currentSeat;

    protected override Type? typeOfInterface => typeof(SitdownInterface);

    public void SetSeat(SitdownInterface? seat)
    {
        currentSeat = seat;
        onStateChanged?.Invoke(seat != null);
    }
}
