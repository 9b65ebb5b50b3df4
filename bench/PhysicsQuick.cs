using System.Diagnostics;

namespace Bench;

/// <summary>
/// Quick side-by-side timing outside BenchmarkDotNet, for a look while working: each case steps the raw world and the
/// engine in alternating rounds and prints the median milliseconds of a step and their ratio.
/// Run: dotnet run -c Release --project bench -- physics-quick [case ...]
/// </summary>
internal static class PhysicsQuick
{
    public static void Run(string[] cases)
    {
        if (cases.Length == 0)
            cases = ["awake-3000-st-det", "awake-3000-mt-det", "awake-3000-mt-reg", "island-3000-mt-det", "island-3000-mt-reg", "rest-3000-mt", "rest3000+move100-mt"];
        foreach (var c in cases)
        {
            var bench = new PhysicsBenchmark { Case = c };
            bench.SetupRaw();
            bench.SetupEngine();
            var engine = new List<double>();
            var raw = new List<double>();
            for (int round = 0; round < 15; round++)
            {
                raw.Add(Time(bench.Raw));
                engine.Add(Time(bench.Engine));
            }
            long before = GC.GetTotalAllocatedBytes(true);
            for (int i = 0; i < 200; i++) bench.Engine();
            long allocated = GC.GetTotalAllocatedBytes(true) - before;
            bench.CleanupEngine();
            bench.CleanupRaw();
            double e = Median(engine), r = Median(raw);
            Console.WriteLine($"{c,-28} engine {e,8:F3} ms  raw {r,8:F3} ms  ratio {e / r:F2}  engine allocated {allocated} B in 200 steps");
        }
    }

    static double Time(Action step)
    {
        const int steps = 20;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) step();
        return sw.Elapsed.TotalMilliseconds / steps;
    }

    static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }
}
