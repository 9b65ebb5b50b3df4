using System.Diagnostics;

namespace Scenes.Tests;

/// <summary>The built game run as a player's process: headless, on the manual clock, on a data folder of the test's.</summary>
static class BuiltGame
{
    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quabo.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the source tree was not found");
    }

    public static string Dll()
    {
        // The configuration the tests were built in names the game's build too.
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(RepoRoot(), "src", "App", "bin", config, "net10.0", "Quabo.dll");
        Assert.True(File.Exists(dll), "the game is not built: " + dll);
        return dll;
    }

    /// <summary>Starts the game for <paramref name="frames"/> frames; <paramref name="extra"/> are further options.</summary>
    public static Process Start(string dataDir, string? script, int frames, params string[] extra)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Dll());
        foreach (var a in new[] { "--headless", "--fixed-dt", "0.0166667", "--frames", frames.ToString(), "--data-dir", dataDir }) info.ArgumentList.Add(a);
        if (script != null)
        {
            info.ArgumentList.Add("--input");
            info.ArgumentList.Add(script);
        }
        foreach (var a in extra) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
