namespace Engine;

/// <summary>Something that reports input each frame: the window, a replayed script, a test driver.</summary>
public interface IInputDevice
{
    /// <summary>Called once per frame before the frame's input is published; report through <see cref="InputFeed"/>.</summary>
    void Poll();
}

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
        foreach (var d in devices) d.Poll();
        InputFeed.Commit();
    }
}
