namespace Tespa.DevPanel;

/// <summary>A listener on the device's own log stream. A desktop has none: it starts and yields no line.</summary>
public class DeviceLogListener
{
    public bool IsStarted { get; private set; }

    public void Start(string? arguments) => IsStarted = true;

    public void Stop() => IsStarted = false;

    /// <summary>The next line received, or none.</summary>
    public virtual string? GetLog() => null;
}
