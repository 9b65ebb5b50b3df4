/*
 * Polls the registered devices in the order they were added, then commits once, so what they
 * reported becomes this frame's input.
 */
namespace Engine;

/// <summary>Polls the devices and publishes the frame's input before anything else runs.</summary>
public sealed class InputDevices : EngineSystem
{
    readonly List<IInputDevice> devices = new();

    public override int Order => -10000;

    public static InputDevices Instance => Runtime.GetOrAddSystem<InputDevices>();

    public void AddDevice(IInputDevice device) { if (!devices.Contains(device)) devices.Add(device); }
    public void RemoveDevice(IInputDevice device) => devices.Remove(device);
    public IReadOnlyList<IInputDevice> Devices => devices;

    public override void EarlyUpdate()
    {
        // Poll must not add or remove devices, since changing the list during the loop throws.
        foreach (var d in devices) d.Poll();
        InputFeed.Commit();
    }
}
