using Engine;

/// <summary>
/// Lets the player fly only while the wings are owned. In its least form the shop does not exist yet, so the
/// wings are never owned and flying stays off.
/// </summary>
public class WingsController : Behaviour
{
    public FlyAbility? flyAbility;

    public bool IsPurchased => false;

    protected override void Start()
    {
        if (flyAbility == null) flyAbility = FindFirstObjectByType<FlyAbility>();
        flyAbility?.SetActiveState(IsPurchased);
    }
}
