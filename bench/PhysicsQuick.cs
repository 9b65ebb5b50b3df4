using System.Diagnostics;
using Engine;
using Jitter2;

namespace Bench;

/// <summary>
/// Side-by-side timing outside BenchmarkDotNet: each case steps the raw world and the engine in alternating rounds and
/// prints the median milliseconds of a step, their ratio and where the time goes: the engine's own parts (prepare
/// before the solver, the solver's step, write-back to transforms, contact callbacks) and the solver's stages in both
/// worlds (pre-step hook, narrow phase with the collision filter, solve, body updates, broad phase, post-step hook,
/// which holds the engine's pose reads).
/// Run: dotnet run -c Release --project bench -- physics-quick [rounds=N] [case ...]
/// </summary>
internal static class PhysicsQuick
{
    static readonly string[] Defaults =
    [
        "awake-1000-mt-reg", "awake-1000-mt-det", "awake-3000-mt-reg", "awake-3000-mt-det",
        "awake-1000-st-det", "awake-3000-st-det",
    ];

    static readonly World.Timings[] Stages =
    [
        World.Timings.PreStep, World.Timings.NarrowPhase, World.Timings.Solve, World.Timings.UpdateBodies,
        World.Timings.BroadPhase, World.Timings.PostStep,
    ];

    const int StepsPerRound = 20;

    public static void Run(string[] args)
    {
        int rounds = 15;
        var cases = new List<string>();
        foreach (var a in args)
        {
            if (a.StartsWith("rounds=")) rounds = int.Parse(a["rounds=".Length..]);
            else cases.Add(a);
        }
        if (cases.Count == 0) cases.AddRange(Defaults);
        Console.WriteLine($"{Environment.ProcessorCount} cores, Jitter2 pool of {Jitter2.Parallelization.ThreadPool.Instance.ThreadCount} threads, {rounds} rounds of {StepsPerRound} steps");
        foreach (var c in cases) RunCase(c, rounds);
    }

    static void RunCase(string c, int rounds)
    {
        var bench = new PhysicsBenchmark { Case = c };
        bench.SetupRaw();
        bench.SetupEngine();
        var rawWorld = bench.RawWorld;
        var engineWorld = PhysicsScene.Default.world;
        var engine = new Round();
        var raw = new Round();
        for (int round = 0; round < rounds; round++)
        {
            // The order within a round alternates, so neither side always runs on a warmer machine.
            if (round % 2 == 0) { raw.Time(bench.Raw, rawWorld, false); engine.Time(bench.Engine, engineWorld, true); }
            else { engine.Time(bench.Engine, engineWorld, true); raw.Time(bench.Raw, rawWorld, false); }
        }
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < 200; i++) bench.Engine();
        long allocated = GC.GetTotalAllocatedBytes(true) - before;
        int prepared = PhysicsScene.Default.preparedBodyCount;
        bench.CleanupEngine();
        bench.CleanupRaw();
        double e = Median(engine.step), r = Median(raw.step);
        Console.WriteLine($"{c,-20} engine {e,7:F3} ms  raw {r,7:F3} ms  ratio {e / r:F2}  ({prepared} prepared a step, {allocated} B allocated in 200 steps)");
        Console.WriteLine($"    engine: prepare {Median(engine.prepare):F3}  solver {Median(engine.solver):F3}  write-back {Median(engine.writeBack):F3}  contacts {Median(engine.contacts):F3}");
        Console.Write("    solver stages (engine/raw):");
        for (int s = 0; s < Stages.Length; s++)
            Console.Write($"  {Stages[s]} {Median(engine.stages[s]):F3}/{Median(raw.stages[s]):F3}");
        Console.WriteLine();
    }

    /// <summary>Per-round means of one side, each a list over the rounds.</summary>
    sealed class Round
    {
        public readonly List<double> step = new(), prepare = new(), solver = new(), writeBack = new(), contacts = new();
        public readonly List<double>[] stages = Stages.Select(_ => new List<double>()).ToArray();
        readonly double[] stageSum = new double[Stages.Length];

        public void Time(Action stepOnce, World world, bool isEngine)
        {
            double p = 0, so = 0, w = 0, c = 0;
            Array.Clear(stageSum);
            var sw = new Stopwatch();
            for (int i = 0; i < StepsPerRound; i++)
            {
                sw.Start();
                stepOnce();
                sw.Stop();
                for (int s = 0; s < Stages.Length; s++) stageSum[s] += world.DebugTimings[(int)Stages[s]];
                if (!isEngine) continue;
                var t = PhysicsScene.Default.lastStepTimes;
                p += t.prepare; so += t.solver; w += t.writeBack; c += t.contacts;
            }
            step.Add(sw.Elapsed.TotalMilliseconds / StepsPerRound);
            for (int s = 0; s < Stages.Length; s++) stages[s].Add(stageSum[s] / StepsPerRound);
            prepare.Add(p / StepsPerRound); solver.Add(so / StepsPerRound); writeBack.Add(w / StepsPerRound); contacts.Add(c / StepsPerRound);
        }
    }

    static double Median(List<double> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
