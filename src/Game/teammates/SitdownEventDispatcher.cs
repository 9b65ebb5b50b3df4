using Keldra.Core;
using Engine;

/// <summary>Tells the whole game when the player sits down or stands up, in either view.</summary>
public class SitdownEventDispatcher : Behaviour
{
    public SitdownAbility? sitdownAbility;
    public SitdownAbilityTP? sitdownAbilityTP;

    protected override void OnEnable()
    {
        if (sitdownAbility != null) sitdownAbility.onStateChanged += Dispatch;
        if (sitdownAbilityTP != null) sitdownAbilityTP.onStateChanged += Dispatch;
    }

    protected override void OnDisable()
    {
        if (sitdownAbility != null) sitdownAbility.onStateChanged -= Dispatch;
        if (sitdownAbilityTP != null) sitdownAbilityTP.onStateChanged -= Dispatch;
    }

    static void Dispatch(bool sitting) => EventsManager<GameActions>.Trigger(GameActions.PlayerSit, sitting);
}
