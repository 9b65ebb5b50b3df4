/*
 * Gathers device, engine and build facts into named blocks and turns a block into coloured text.
 * The constructor fills the blocks through Add, in the order GetCategories later reports; Battery
 * and Build are added only when their data exists. GetDefaultSetString finds a block with
 * GetCategory and lays it out with InfoBlockToString. GetStatisticsSet stands apart: its entries
 * come from PerformanceAnalytics, belong to no category and can be given to InfoBlockToString
 * directly.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace Hollin.Analytics.Performance;

/// <summary>
/// The device and system facts, collected once when the service is made, as named blocks of (title, value) entries;
/// a value that is a bool shows as a tick or a cross. The render statistics are read fresh at each call.
/// </summary>
public class StandardSystemInformationService
{
    public const string CategoryNotFound = "[SystemInformationService] Category not found: {0}";

    /// <summary>
    /// Value stays untyped so that InfoBlockToString can choose the format by its runtime type.
    /// </summary>
    public readonly record struct Entry(string Title, object? Value);

    readonly List<(string name, Entry[] entries)> blocks = new();

    public StandardSystemInformationService()
    {
        Add("System",
            new("Device Model", SystemInfo.deviceModel),
            new("Device Name", SystemInfo.deviceName),
            new("Device Type", SystemInfo.deviceType),
            new("Operating System", SystemInfo.operatingSystem),
            new("OS Family", SystemInfo.operatingSystemFamily),
            new("Processor Type", SystemInfo.processorType),
            new("Processor Count", SystemInfo.processorCount),
            new("System Memory (MB)", SystemInfo.systemMemorySize),
            new("Language", Application.systemLanguage));
        // With an unknown status the block is absent and GetCategory("Battery") returns null. A
        // negative level shows as "-", and 0.5 as "50 %".
        if (SystemInfo.batteryStatus != SystemInfo.BatteryStatus.Unknown)
            Add("Battery",
                new("Status", SystemInfo.batteryStatus),
                new("Level", SystemInfo.batteryLevel < 0f ? "-" : SystemInfo.batteryLevel.ToString("P0", CultureInfo.InvariantCulture)));
        Add("Engine",
            new("Product", Application.productName),
            new("Headless", Runtime.IsHeadless),
            new("Target Frame Rate", Application.targetFrameRate),
            new("VSync", Application.vSync),
            new("Run In Background", Application.runInBackground));
        // The size is turned into text here, so a later resize shows only in a newly made service.
        Add("Display",
            new("Resolution", Screen.width + " x " + Screen.height),
            new("Safe Area", Screen.safeArea.ToString()),
            new("DPI", Screen.dpi),
            new("Window", Window.IsOpen));
        Add("Runtime",
            new(".NET", RuntimeInformation.FrameworkDescription),
            new("Runtime Identifier", RuntimeInformation.RuntimeIdentifier),
            new("64-bit Process", Environment.Is64BitProcess),
            new("Server GC", System.Runtime.GCSettings.IsServerGC),
            new("Data Folder", Application.persistentDataPath));
        // Without an application version the whole block is left out, the identifier and debug
        // flag included.
        if (!string.IsNullOrEmpty(Application.version))
            Add("Build",
                new("Version", Application.version),
                new("Identifier", Application.identifier),
                new("Debug Build", IsDebugBuild()));
        // These are fixed answers, not queries of the device.
        Add("Features",
            new("Touches", true),
            new("Clipboard", true),
            new("Vibration", false),
            new("Location", false),
            new("Gyroscope", false));
        Add("Graphics - Device",
            new("Name", SystemInfo.graphicsDeviceName),
            new("Vendor", SystemInfo.graphicsDeviceVendor),
            new("Version", SystemInfo.graphicsDeviceVersion),
            new("Shader Level", SystemInfo.graphicsShaderLevel),
            new("Multi-threaded", SystemInfo.graphicsMultiThreaded));
        Add("Graphics - Features",
            new("Max Texture Size", SystemInfo.maxTextureSize),
            new("Instancing", SystemInfo.supportsInstancing),
            new("Shadows", SystemInfo.supportsShadows),
            new("Render Textures", SystemInfo.supportsRenderTextures),
            new("Compute Shaders", SystemInfo.supportsComputeShaders));
    }

    static bool IsDebugBuild()
    {
        // The answer depends on how the entry assembly was compiled: a DebuggableAttribute that
        // disables the JIT optimizer, as a Debug configuration emits, gives true. No entry
        // assembly, as can happen under a native host, or no such attribute gives false.
        var entry = System.Reflection.Assembly.GetEntryAssembly();
        var debuggable = entry?.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false);
        return debuggable is { Length: > 0 } && ((System.Diagnostics.DebuggableAttribute)debuggable[0]).IsJITOptimizerDisabled;
    }

    void Add(string name, params Entry[] entries) => blocks.Add((name, entries));

    public string[] GetCategories()
    {
        // A new array at each call, so a caller may change it without touching the blocks.
        var names = new string[blocks.Count];
        for (int i = 0; i < names.Length; i++) names[i] = blocks[i].name;
        return names;
    }

    public IReadOnlyList<Entry>? GetCategory(string category)
    {
        // The match is exact and case-sensitive. The stored array itself is returned, not a copy.
        foreach (var (name, entries) in blocks) if (name == category) return entries;
        return null;
    }

    public string GetDefaultSetString(string category, string nameColor, char tickChar, char crossChar)
    {
        var entries = GetCategory(category);
        if (entries is null)
        {
            // An unknown name is logged and gives an empty string, where GetCategory gives null
            // without logging.
            EngineLog.LogErrorFormat(CategoryNotFound, category);
            return "";
        }
        return InfoBlockToString(entries, nameColor, tickChar, crossChar);
    }

    /// <summary>The render counters of the sampler as they are now.</summary>
    public Entry[] GetStatisticsSet()
    {
        // The instance, its group or a recorder may each be null, before start-up or while the
        // group is disabled. The value then falls back to 0, so a zero can also mean that nothing
        // is being sampled.
        var r = PerformanceAnalytics.Instance?.RenderMetrics;
        return
        [
            new("Static Batches Count", r?.Batches?.CurrentValue ?? 0L),
            new("Vertices Count", r?.Vertices?.CurrentValue ?? 0L),
            new("Draw Calls Count", r?.DrawCalls?.CurrentValue ?? 0L),
            new("Shadow Casters Count", r?.ShadowCaster?.CurrentValue ?? 0L),
            new("SetPass Calls Count", r?.SetPassCalls?.CurrentValue ?? 0L),
        ];
    }

    /// <summary>One line a entry, values lined up in one column after the longest title.</summary>
    public static string InfoBlockToString(IReadOnlyList<Entry> entries, string nameColor, char tickChar, char crossChar)
    {
        int longest = 0;
        foreach (var e in entries) longest = Math.Max(longest, e.Title.Length);
        var sb = new StringBuilder();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // The break goes before each entry but the first, so the text has no trailing newline
            // and an empty list gives an empty string.
            if (i > 0) sb.Append('\n');
            sb.Append("<color=").Append(nameColor).Append('>').Append(e.Title).Append(": ").Append("</color>");
            // If the longest title has 10 characters, a title of 4 gets 9 spaces and one of 10
            // gets 3. With the colon and its space, both values start after 15 visible characters,
            // which lines up in a fixed-width font.
            sb.Append(' ', longest + 3 - e.Title.Length);
            // Numbers and enums are IFormattable and print in the invariant culture, so 1.5 keeps
            // its point in any system language. Strings are not, and fall to the last arm.
            sb.Append(e.Value switch
            {
                true => tickChar.ToString(),
                false => crossChar.ToString(),
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                null => "",
                var v => v.ToString(),
            });
        }
        return sb.ToString();
    }
}
