/// <summary>The player's first-person hands.</summary>
public class PlayerDeviceInteraction : DeviceInteractionAbility
{
    public bool IsEmpty() => currentItem == null;
}
