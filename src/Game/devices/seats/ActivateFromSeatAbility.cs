/*
 * Switches on the devices around whatever the player currently occupies. The three sources are
 * checked in a fixed order: first-person seat, third-person seat, then car, and the first one
 * found is the only one handled. For a seat, ActivateAround calls Activate on the devices it finds
 * both below and above the seat in the hierarchy; for a car, only the search through its children
 * is made.
 */
using Engine;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>
/// Activate from a seat: while the player sits or drives, switches on what the seat belongs to (a rocket chair, a
/// catapult seat, the car's own devices).
/// </summary>
public class ActivateFromSeatAbility : InteractAbility
{
    public const string PermissionAction = "Activate";

    public SitdownAbility? sitdownAbility;
    public SitdownAbilityTP? sitdownAbilityTP;
    public EnterExitCar? enterExitCar;

    protected override Type? typeOfInterface => null;

    /// <summary>
    /// The target passed in plays no part: being in a seat or a car decides the answer, and a
    /// refusal leaves the reason empty.
    /// </summary>
    public override bool CanUse(IInteractable? interf, out string notUseReason)
    {
        notUseReason = "";
        return (sitdownAbility != null && sitdownAbility.currentSeat != null)
            || (sitdownAbilityTP != null && sitdownAbilityTP.currentSeat != null)
            || (enterExitCar != null && enterExitCar.currentCar != null);
    }

    public override bool InteractWith(IInteractable? interf, Action? onDone)
    {
        var gate = PermisionsManager.Instance;
        // A missing permissions manager allows the action; only one that is present can refuse it.
        if (gate != null && !gate.IsActionAllowed(PermissionAction)) return false;
        var firstPerson = sitdownAbility != null ? sitdownAbility.currentSeat : null;
        var thirdPerson = sitdownAbilityTP != null ? sitdownAbilityTP.currentSeat : null;
        var car = enterExitCar != null ? enterExitCar.currentCar : null;
        if (firstPerson != null)
        {
            ActivateAround(firstPerson, out _, out bool inParents);
            if (inParents) Analytics.SendEntry("activate_while_sit/" + firstPerson.seatID);
        }
        else if (thirdPerson != null)
        {
            ActivateAround(thirdPerson, out bool inChildren, out bool inParents);
            if (inChildren || inParents) Analytics.SendEntry("activate_while_sit/" + thirdPerson.seatID);
        }
        else if (car != null)
        {
            foreach (var a in car.GetComponentsInChildren<IActivatable>()) a.Activate();
        }
        else return false;
        // Reached even when the search found no device, so true means the player was seated or
        // driving, not that something was switched on.
        onDone?.Invoke();
        return true;
    }

    static void ActivateAround(SitdownInterface seat, out bool inChildren, out bool inParents)
    {
        var below = seat.GetComponentsInChildren<IActivatable>();
        foreach (var a in below) a.Activate();
        var above = seat.GetComponentsInParent<IActivatable>();
        foreach (var a in above) a.Activate();
        inChildren = below.Length > 0;
        inParents = above.Length > 0;
    }
}
