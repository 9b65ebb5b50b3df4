using Engine;
using Keldra.Interactions;

/// <summary>
/// A hand-held device, in its least form: whether it is out of ammunition or busy, and its use.
/// </summary>
public class DeviceInteractionInterface : Carriable
{
    /// <summary>Stands in for a projectile handler whose clip is empty.</summary>
    public bool outOfAmmo;
    /// <summary>Stands in for a device that is animating or cannot shoot now.</summary>
    public bool busyNow;

    public EngineEvent OnUse = new();

    public bool isEmpty => outOfAmmo;
    public bool isBusy => busyNow;

    public virtual void Used(bool isPlayerUse) => OnUse.Invoke();
}
