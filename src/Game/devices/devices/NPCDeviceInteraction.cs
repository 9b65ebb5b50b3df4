/// <summary>The third-person hands of the avatar and of teammates.</summary>
public class NPCDeviceInteraction : DeviceInteractionAbility
{
}
