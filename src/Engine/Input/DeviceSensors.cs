using System.Numerics;

namespace Engine;

/// <summary>
/// Motion sensors of a handheld device. The desktop has none: the gyroscope switch is only stored
/// and the acceleration stays zero unless an input device or a test reports one.
/// </summary>
public static class DeviceSensors
{
    static DeviceSensors() => Runtime.RegisterReset(Reset);

    public static bool gyroscopeEnabled { get; set; }

    /// <summary>Acceleration in g, device axes.</summary>
    public static Vector3 acceleration { get; set; }

    static void Reset()
    {
        gyroscopeEnabled = false;
        acceleration = Vector3.Zero;
    }
}
