using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Newtonsoft.Json.Linq;

namespace Bench;

/// <summary>
/// Reading a large preferences file (about 12 MB: 100,000 small values and one 4 MB string): the store's streamed
/// read against the raw read of the file as text and against parsing it whole into a JSON tree.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class PrefsLoadBenchmark
{
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "prefs-bench-" + Guid.NewGuid().ToString("N"));
        Runtime.Initialize(new EngineOptions { ProductName = BenchEngine.ProductName, SourceTreeMarker = BenchEngine.SourceTreeMarker, DataDir = dir, LogToFile = false, RunLoadHooks = false });
        EngineLog.ConsoleOutput = false;
        var sb = new StringBuilder("{");
        for (int i = 0; i < 100_000; i++) sb.Append($"\"key_{i}\": {i}, \"name_{i}\": \"value {i}\", \"f_{i}\": {i * 0.5},\n");
        sb.Append("\"big\": \"").Append('x', 4 * 1024 * 1024).Append("\"}");
        File.WriteAllText(Prefs.FilePath, sb.ToString());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Runtime.Shutdown(runQuitHooks: false);
        Directory.Delete(dir, true);
    }

    [Benchmark(Baseline = true)]
    public int RawReadAsText() => File.ReadAllText(Prefs.FilePath).Length;

    [Benchmark]
    public int ParseWholeTree() => JObject.Parse(File.ReadAllText(Prefs.FilePath)).Count;

    [Benchmark]
    public int PrefsLoad()
    {
        Prefs.Load();
        return Prefs.Keys.Count;
    }
}
