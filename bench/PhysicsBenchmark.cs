using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;

namespace Bench;

/// <summary>
/// One physics step of the default world with a pile of awake boxes (100, 1,000, 3,000) and with an empty
/// world (0) in the same run. Reports milliseconds per step and bodies per millisecond beside the usual columns.
/// Run: dotnet run -c Release --project bench -- --filter *PhysicsBenchmark*
/// </summary>
[MemoryDiagnoser]
[Config(typeof(StepColumns))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 20)]
public class PhysicsBenchmark
{
    [Params(0, 100, 1000, 3000)]
    public int Bodies;

    string dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "quabo-bench", Guid.NewGuid().ToString("N"));
        Runtime.Initialize(new EngineOptions { ProductName = BenchProduct.Name, SourceTreeMarker = BenchProduct.SourceTreeMarker, Headless = true, FixedFrameSeconds = 0.02, DataDir = dataDir, LogToFile = false, RunLoadHooks = false });
        EngineLog.ConsoleOutput = false;
        BuildPile(Bodies);
        Engine.Physics.autoSimulation = false;
        // Let the pile fall together so the measured steps have real contacts.
        for (int i = 0; i < 60; i++) PhysicsScene.Default.Simulate(0.02f);
    }

    /// <summary>Boxes in 10×10 layers over a floor, a little apart, kept awake.</summary>
    internal static void BuildPile(int count)
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        PhysicsScene.Default.world.AllowDeactivation = false;
        for (int i = 0; i < count; i++)
        {
            int layer = i / 100, inLayer = i % 100;
            var go = new GameObject("Box " + i);
            go.transform.position = new Vector3((inLayer % 10 - 4.5f) * 1.05f, 0.5f + layer * 1.05f, (inLayer / 10 - 4.5f) * 1.05f);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Step() => PhysicsScene.Default.Simulate(0.02f);

    sealed class StepColumns : ManualConfig
    {
        public StepColumns()
        {
            AddColumn(new DerivedColumn("ms/step", (bodies, ns) => (ns / 1e6).ToString("F3")));
            AddColumn(new DerivedColumn("bodies/ms", (bodies, ns) => bodies == 0 ? "-" : (bodies / (ns / 1e6)).ToString("F0")));
        }
    }

    sealed class DerivedColumn(string name, Func<int, double, string> format) : IColumn
    {
        public string Id => name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => name == "ms/step" ? "Mean time of one physics step in milliseconds" : "Bodies stepped per millisecond";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var report = summary[benchmarkCase];
            if (report?.ResultStatistics is not { } stats) return "NA";
            int bodies = (int)benchmarkCase.Parameters["Bodies"];
            return format(bodies, stats.Mean);
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
