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

    /// <summary>Seconds of real time between two reads of the process's memory figures.</summary>
    public const double ProcessReadInterval = 1.0;

    // Refreshing the process reads the system's process files: it cost most of a play frame and made all of its
    // garbage, for figures that move slowly. They are read at most once a second and kept in between.
    internal static Func<(long privateBytes, long workingSet)> processReader = ProcessMemory.Read;
    static (long privateBytes, long workingSet) processFigures;
    static double processReadAt;
    static bool processRead;

    // The GC's memory info describes the last collection, and asking for it makes garbage, so it is asked
    // again only once another collection has run; the figure is still that of every frame.
    static int collectionsSeen = -1;
    static long gcCommitted;

    static EngineCounters() => Runtime.RegisterReset(static () =>
    {
        processReader = ProcessMemory.Read;
        processRead = false;
        collectionsSeen = -1;
    });

    public static EngineCounter Start(string category, string name) => new(category, name, Reader(category, name));

    static Func<long>? Reader(string category, string name) => (category, name) switch
    {
        (Memory, "GC Reserved Memory") => static () => GcCommittedBytes(),
        (Memory, "GC Used Memory") => static () => GC.GetTotalMemory(false),
        (Memory, "Total Reserved Memory") => static () => ProcessFigures().privateBytes,
        (Memory, "Total Used Memory") => static () => ProcessFigures().workingSet,
        (Memory, "Texture Count") => static () => RenderStats.textureCount,
        (Render, "Static Batches Count") => static () => RenderStats.batches,
        (Render, "SetPass Calls Count") => static () => RenderStats.setPassCalls,
        (Render, "Draw Calls Count") => static () => RenderStats.drawCalls,
        (Render, "Shadow Casters Count") => static () => RenderStats.shadowCasters,
        (Render, "Vertices Count") => static () => RenderStats.vertices,
        _ => null,
    };

    static long GcCommittedBytes()
    {
        int collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        if (collections != collectionsSeen)
        {
            collectionsSeen = collections;
            gcCommitted = GC.GetGCMemoryInfo().TotalCommittedBytes;
        }
        return gcCommitted;
    }

    static (long privateBytes, long workingSet) ProcessFigures()
    {
        double now = Time.realtimeSinceStartupAsDouble;
        if (!processRead || now - processReadAt >= ProcessReadInterval)
        {
            processFigures = processReader();
            processReadAt = now;
            processRead = true;
        }
        return processFigures;
    }
}
