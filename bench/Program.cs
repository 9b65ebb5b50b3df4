using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The window run times whole frames itself; BenchmarkDotNet's child processes have no window to draw in.
        if (args.Length > 0 && args[0] == "--window-draw") return WindowDrawRun.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
