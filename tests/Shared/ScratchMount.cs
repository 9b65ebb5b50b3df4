using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// A small file system of its own for a test: a tmpfs mounted for the test's lifetime, so a test can meet a full
/// or read-only disk for real. Needs root (and the mount command); <see cref="TryMount"/> says why when it can't.
/// </summary>
public sealed class ScratchMount : IDisposable
{
    public string Path { get; }

    ScratchMount(string path) { Path = path; }

    /// <summary>Mounts a tmpfs with the given options ("size=300k", "size=64k,ro"); null and the reason when that isn't possible here.</summary>
    public static ScratchMount? TryMount(string options, out string whyNot)
    {
        whyNot = "";
        if (!OperatingSystem.IsLinux()) { whyNot = "needs Linux"; return null; }
        if (Environment.UserName != "root") { whyNot = "needs root to mount a tmpfs"; return null; }
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "scratch-mount-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (!RunTool("mount", $"-t tmpfs -o {options} tmpfs {dir}", out whyNot))
        {
            Directory.Delete(dir);
            return null;
        }
        return new ScratchMount(dir);
    }

    /// <summary>Fills the file system with one file until the disk refuses more; answers its path.</summary>
    public string Fill(string name = "filler.bin")
    {
        var path = System.IO.Path.Combine(Path, name);
        var block = new byte[4096];
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try { while (true) f.Write(block); }
        catch (IOException) { }
        return path;
    }

    /// <summary>Makes the mounted file system read-only, keeping what was written into it; false and the reason when that fails.</summary>
    public bool MakeReadOnly(out string whyNot) => RunTool("mount", $"-o remount,ro {Path}", out whyNot);

    public void Dispose()
    {
        RunTool("umount", $"-l {Path}", out _);
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }

    static bool RunTool(string tool, string args, out string whyNot)
    {
        whyNot = "";
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode == 0) return true;
            whyNot = $"{tool} failed: {err.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e) { whyNot = $"{tool} can't run: {e.Message}"; }
        return false;
    }
}
