/*
 * Subscribes to the PlayerSit event from Start until OnDestroy and copies the flag it carries into
 * the finder's disable switch.
 */
using Engine;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>While the player sits, his interactable finder finds nothing.</summary>
public class DisableInteractionsOnSit : Behaviour
{
    public InteractableFinder? finder;

    /// <summary>
    /// Held in a field so that RemoveListener is given the same delegate that AddListener got.
    /// </summary>
    readonly Action<bool> sitChanged;

    public DisableInteractionsOnSit() => sitChanged = OnSit;

    protected override void Start() => EventsManager<GameActions>.AddListener(GameActions.PlayerSit, sitChanged);

    protected override void OnDestroy() => EventsManager<GameActions>.RemoveListener(GameActions.PlayerSit, sitChanged);

    void OnSit(bool sitting)
    {
        if (finder != null) finder.disable = sitting;
    }
}
