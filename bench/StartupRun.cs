using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// Whole processes in turn: the one-line program, the game headless straight into the play scene for one frame, and
/// the game from the boot scene for one frame; medians and the ratios to the one-line program. Run against the
/// Release build of the game (dotnet build -c Release src/App). "env=NAME=VALUE" sets a runtime variable for the
/// game's processes only, and "game=PATH" times another build of the game (a published one), to compare side by side.
/// Run: dotnet run -c Release --project bench -- startup [rounds] [env=NAME=VALUE ...] [game=PATH]
/// </summary>
internal static class StartupRun
{
    public static void Run(string[] args)
    {
        int rounds = 11;
        var env = new List<(string, string)>();
        string? gameArg = null;
        foreach (var a in args)
        {
            if (a.StartsWith("game=", StringComparison.Ordinal)) { gameArg = a["game=".Length..]; continue; }
            if (a.StartsWith("env=", StringComparison.Ordinal))
            {
                var kv = a["env=".Length..].Split('=', 2);
                env.Add((kv[0], kv[1]));
            }
            else rounds = int.Parse(a, CultureInfo.InvariantCulture);
        }
        string game = gameArg ?? GamePath();
        string hello = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Bench.exe" : "Bench");
        var helloTimes = new List<double>();
        var playTimes = new List<double>();
        var bootTimes = new List<double>();
        // A first round unmeasured: the files come into the disk cache.
        for (int round = -1; round < rounds; round++)
        {
            double h = Time(hello, "hello", []);
            double p = Time(game, "--headless --scene Play --frames 1 --fixed-dt 0.0166667", env);
            double b = Time(game, "--headless --scene Boot --frames 1 --fixed-dt 0.0166667", env);
            if (round < 0) continue;
            helloTimes.Add(h);
            playTimes.Add(p);
            bootTimes.Add(b);
        }
        double hm = Median(helloTimes), pm = Median(playTimes), bm = Median(bootTimes);
        Console.WriteLine($"one-line program {hm,6:F0} ms");
        Console.WriteLine($"straight into Play {pm,6:F0} ms  ratio {pm / hm,5:F1}");
        Console.WriteLine($"through Boot       {bm,6:F0} ms  ratio {bm / hm,5:F1}");
    }

    static string GamePath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, BenchEngine.SourceTreeMarker))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("Run from inside the source tree");
        var exe = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Quabo.exe" : "Quabo");
        if (!File.Exists(exe)) throw new InvalidOperationException("Build the game first: dotnet build -c Release src/App");
        return exe;
    }

    static double Time(string path, string arguments, List<(string, string)> env)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "quabo-bench", Guid.NewGuid().ToString("N"));
        if (arguments != "hello") arguments += $" --data-dir {dataDir}";
        var psi = new ProcessStartInfo(path, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (k, v) in env) psi.Environment[k] = v;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        err.GetAwaiter().GetResult();
        p.WaitForExit();
        double ms = sw.Elapsed.TotalMilliseconds;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(path)} {arguments} exited with {p.ExitCode}");
        return ms;
    }

    static double Median(List<double> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
