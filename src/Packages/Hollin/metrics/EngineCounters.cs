using System.Diagnostics;
using Engine;

namespace Hollin.Analytics.Performance;

/// <summary>
/// The counters the engine can really measure, by category and name. Counters nothing measures are
/// handed out invalid rather than as made-up zeros.
/// </summary>
public static class EngineCounters
{
    public const string Memory = "Memory";
    public const string Render = "Render";

    static Process? process;

    public static EngineCounter Start(string category, string name) => new(category, name, Reader(category, name));

    static Func<long>? Reader(string category, string name) => (category, name) switch
    {
        (Memory, "GC Reserved Memory") => () => GC.GetGCMemoryInfo().TotalCommittedBytes,
        (Memory, "GC Used Memory") => () => GC.GetTotalMemory(false),
        (Memory, "Total Reserved Memory") => () => Process().PrivateMemorySize64,
        (Memory, "Total Used Memory") => () => Process().WorkingSet64,
        (Memory, "Texture Count") => () => RenderStats.textureCount,
        (Render, "SetPass Calls Count") => () => RenderStats.setPassCalls,
        (Render, "Draw Calls Count") => () => RenderStats.drawCalls,
        (Render, "Vertices Count") => () => RenderStats.vertices,
        _ => null,
    };

    static Process Process()
    {
        process ??= System.Diagnostics.Process.GetCurrentProcess();
        process.Refresh();
        return process;
    }
}
