using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// What the device reports of itself: processor, memory, operating system, graphics device and battery. The machine's
/// figures are read at start-up; a test may set them. Graphics figures are those of the window's GL context, and a
/// headless run reports no graphics device.
/// </summary>
public static class SystemInfo
{
    public enum BatteryStatus { Unknown = 0, Charging = 1, Discharging = 2, NotCharging = 3, Full = 4 }

    static SystemInfo()
    {
        Reset();
        Runtime.RegisterReset(Reset);
    }

    public static string deviceModel { get; set; } = "";
    public static string deviceName { get; set; } = "";
    public static string deviceType { get; set; } = "";
    public static string operatingSystem { get; set; } = "";
    public static string operatingSystemFamily { get; set; } = "";
    public static string processorType { get; set; } = "";
    public static int processorCount { get; set; }
    /// <summary>Megabytes of memory the system has.</summary>
    public static int systemMemorySize { get; set; }
    /// <summary>0..1, or -1 when the device reports no battery.</summary>
    public static float batteryLevel { get; set; } = -1f;
    public static BatteryStatus batteryStatus { get; set; }

    public static string graphicsDeviceName => Window.IsOpen ? "OpenGL renderer (raylib)" : "Null Device";
    public static string graphicsDeviceVendor => Window.IsOpen ? "raylib" : "";
    public static string graphicsDeviceVersion => Window.IsOpen ? "OpenGL " + GlVersionText() : "";
    public static int graphicsShaderLevel => Window.IsOpen ? 33 : 0;
    public static int maxTextureSize => Window.IsOpen ? 8192 : 0;
    public static bool supportsInstancing => Window.IsOpen;
    public static bool supportsShadows => Window.IsOpen;
    public static bool supportsComputeShaders => false;
    public static bool supportsRenderTextures => Window.IsOpen;
    public static bool graphicsMultiThreaded => false;

    static string GlVersionText() => Rlgl.GetVersion() switch
    {
        Raylib_cs.GlVersion.OpenGl21 => "2.1",
        Raylib_cs.GlVersion.OpenGl33 => "3.3",
        Raylib_cs.GlVersion.OpenGl43 => "4.3",
        Raylib_cs.GlVersion.OpenGlEs20 => "ES 2.0",
        _ => "1.1",
    };

    static void Reset()
    {
        deviceModel = RuntimeInformation.OSArchitecture + " PC";
        deviceName = Environment.MachineName;
        deviceType = "Desktop";
        operatingSystem = RuntimeInformation.OSDescription;
        operatingSystemFamily = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "MacOSX" : OperatingSystem.IsLinux() ? "Linux" : "Other";
        processorType = RuntimeInformation.ProcessArchitecture.ToString();
        processorCount = Environment.ProcessorCount;
        systemMemorySize = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        // A desktop reports no battery.
        batteryLevel = -1f;
        batteryStatus = BatteryStatus.Unknown;
    }
}
