using System.Runtime.CompilerServices;
using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The one-line program the game's start-up is measured against: nothing of the benchmark is loaded for it.
        if (args.Length > 0 && args[0] == "hello") { Console.WriteLine("hello"); return 0; }
        return Dispatch(args);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int Dispatch(string[] args)
    {
        // These runs time whole frames themselves; BenchmarkDotNet's child processes have no window to draw in.
        if (args.Length > 0 && args[0] == "--window-draw") return WindowDrawRun.Run(args);
        if (args.Length > 0 && args[0] == "--window-particles") return WindowParticleRun.Run(args);
        if (args.Length > 0 && args[0] == "physics-quick") { PhysicsQuick.Run(args[1..]); return 0; }
        if (args.Length > 0 && args[0] == "physics-startup") { PhysicsStartup.Run(args[1..]); return 0; }
        if (args.Length > 0 && args[0] == "startup") { StartupRun.Run(args[1..]); return 0; }
        if (args.Length > 0 && args[0] == "compound-build-quick") { CompoundBuildBenchmark.Quick(args[1..]); return 0; }
        if (args.Length > 0 && args[0] == "scene-load-quick") { SceneLoadBenchmark.Quick(); return 0; }
        if (args.Length > 0 && args[0] == "play-alloc") { PlayAllocationRun.Run(args[1..]); return 0; }
        if (args.Length > 0 && args[0] == "building-scale") { BuildingScaleRun.Run(args[1..]); return 0; }
        if (args.Length > 0 && args[0] == "devpanel-logs") return DevPanelLogs(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    static int DevPanelLogs(string[] args)
    {
#if DEV_PANEL
        DevPanelLogsRun.Run(args);
        return 0;
#else
        Console.Error.WriteLine("This build has no developer panel: build with -p:IncludeDevPanel=true");
        return 1;
#endif
    }
}
