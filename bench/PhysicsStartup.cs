using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// Start-up cost of the physics step: in a fresh process, times each of the first 600 steps of 1,000 awake boxes and
/// the same number of steps later on (steps 2,400 to 3,000), and prints the ratio of their means. Each measurement
/// runs in a process of its own (this program starts itself), so the runtime compiles everything anew.
/// The engine warms the solver up on a thread of its own beside the first scene's build (see PhysicsWarmUp); "nowarm"
/// turns that off for comparison.
/// Run: dotnet run -c Release --project bench -- physics-startup [runs] [nowarm]
/// </summary>
internal static class PhysicsStartup
{
    const int Boxes = 1000, First = 600, SteadyFrom = 2400, SteadyTo = 3000;

    public static void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "child") { Child(); return; }
        int runs = args.Length > 0 ? int.Parse(args[0]) : 5;
        var ratios = new List<double>();
        bool noWarmUp = args.Length > 1 && args[1] == "nowarm";
        for (int r = 0; r < runs; r++)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!, "physics-startup child") { RedirectStandardOutput = true };
            if (noWarmUp) psi.Environment["QUABO_NO_WARMUP"] = "1";
            using var p = Process.Start(psi)!;
            string line = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            Console.WriteLine(line);
            ratios.Add(double.Parse(line.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture));
        }
        ratios.Sort();
        Console.WriteLine($"median first-{First}/steady ratio over {runs} runs: {ratios[runs / 2]:F2}");
    }

    static void Child()
    {
        // Without a warm-up, to see the slow start it takes away: physics-startup 5 nowarm
        if (Environment.GetEnvironmentVariable("QUABO_NO_WARMUP") == "1") PhysicsWarmUp.budget = TimeSpan.Zero;
        var dataDir = PhysicsScenes.StartEngine();
        PhysicsScenes.BuildEngine(Boxes, 0, sleeping: false);
        var times = new double[SteadyTo];
        var sw = new Stopwatch();
        for (int i = 0; i < SteadyTo; i++)
        {
            sw.Restart();
            PhysicsScene.Default.Simulate(PhysicsScenes.Step);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        PhysicsScenes.StopEngine(dataDir);
        double first = times.Take(First).Average();
        double steady = times.Skip(SteadyFrom).Take(SteadyTo - SteadyFrom).Average();
        double firstMedian = Median(times.Take(First)), steadyMedian = Median(times.Skip(SteadyFrom));
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"first {First} steps {first:F3} ms (median {firstMedian:F3}), steps {SteadyFrom}-{SteadyTo} {steady:F3} ms (median {steadyMedian:F3}), medians {firstMedian / steadyMedian:F2}, ratio {first / steady:F2}"));
    }

    static double Median(IEnumerable<double> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
