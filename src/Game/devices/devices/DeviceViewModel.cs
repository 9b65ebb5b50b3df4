using Engine;

/// <summary>Marks a device's look; it carries nothing and does nothing.</summary>
public class DeviceViewModel : Behaviour
{
}
