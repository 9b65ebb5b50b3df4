/*
 * Turns the command-line arguments into one options object, or throws LaunchOptionsException at
 * the first problem. Parse walks the arguments once: switches and registered game flags stand
 * alone, while other options take the next argument as their value. Checks that involve two
 * options run after the walk. The names it accepts come from the built-in list here plus the
 * registries of LaunchFlags and AfterRunDumps, so both must be filled before Parse runs.
 * LaunchFlags in turn asks IsBuiltIn, to refuse a flag that would hide a built-in option.
 */
using System.Globalization;

namespace Engine;

/// <summary>The executable's command line. Every option takes one value except --headless and --check-screenshot.</summary>
public sealed class LaunchOptions
{
    public bool Headless;
    /// <summary>
    /// Null means the option was not given; Parse stores only values above 0.
    /// </summary>
    public int? Frames;
    public double? FixedDeltaTime;
    public string? Scene;
    public string? ScreenshotPath;
    /// <summary>Fail the run when the screenshot is a single flat colour (a smoke test of the window).</summary>
    public bool CheckScreenshot;
    public string? DataDir;
    public string? InputPath;
    /// <summary>
    /// Parse leaves this as UTC or local time, never with an unspecified kind.
    /// </summary>
    public DateTime? Now;
    /// <summary>Threads of the physics step, the main one included; null keeps the default.</summary>
    public int? PhysicsThreads;
    public bool Help;
    /// <summary>The game's flags given (<see cref="LaunchFlags"/>).</summary>
    public readonly HashSet<string> Flags = new(StringComparer.Ordinal);
    /// <summary>After-run dumps in command-line order: option and file.</summary>
    public readonly List<(string Option, string Path)> Dumps = new();

    /// <summary>
    /// Keep in step with the switches in Parse: a name listed here without a case would swallow its
    /// value silently, and a value option missing here is rejected as unknown. The dump options in
    /// the usage text are absent because they are accepted through AfterRunDumps.
    /// </summary>
    static readonly string[] builtIn =
    {
        "--headless", "--frames", "--fixed-dt", "--scene", "--screenshot", "--check-screenshot", "--data-dir", "--input", "--now", "--physics-threads", "--help",
    };

    internal static bool IsBuiltIn(string option) => Array.IndexOf(builtIn, option) >= 0;

    /// <summary>The option list, headed by the program's name.</summary>
    public static string UsageFor(string program) => Usage.Replace("{program}", program, StringComparison.Ordinal) + LaunchFlags.Usage();

    /// <summary>
    /// The literal is not interpolated, so {program} stays as text until UsageFor replaces it. Help
    /// texts start at column 24, which matches the two spaces and 22-character padding of
    /// LaunchFlags.Usage.
    /// </summary>
    const string Usage = """
        Usage: {program} [options]
          --headless            run without a window (nothing is drawn)
          --frames N            quit cleanly after N frames
          --fixed-dt SECONDS    advance the clock by exactly this every frame
          --scene NAME          start from this scene of the build list
          --screenshot FILE     write a PNG of the window after the last frame
          --check-screenshot    fail when that screenshot is a single colour
          --scene-dump FILE     write the live objects as JSON after the last frame
          --ui-dump FILE        write the UI tree as JSON after the last frame
          --effects-dump FILE   write the particle systems, lines, trails and what was drawn of them as JSON after the last frame
          --nav-dump FILE       write the navigation surfaces, agents and obstacles as JSON after the last frame
          --nav-query FILE      answer these path/sample/raycast queries into the nav dump after the last frame
          --data-dir DIR        folder for saves, prefs.json and engine.log
          --input FILE          replay an input script instead of live input
          --now DATETIME        start the wall clock at this ISO 8601 moment
          --physics-threads N   step physics on N threads, the main one included
        """;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string opt = args[i];
            // Only option names are recorded, not values, so two options may share a value.
            if (!seen.Add(opt)) throw new LaunchOptionsException($"{opt} is given more than once");
            switch (opt)
            {
                case "--headless": o.Headless = true; continue;
                case "--check-screenshot": o.CheckScreenshot = true; continue;
                // Parsing goes on after --help, so a bad argument later still throws.
                case "--help": o.Help = true; continue;
            }
            if (LaunchFlags.IsRegistered(opt)) { o.Flags.Add(opt); continue; }
            bool dump = AfterRunDumps.IsRegistered(opt);
            if (!IsBuiltIn(opt) && !dump)
                throw new LaunchOptionsException(opt.StartsWith('-') ? $"unknown option {opt}" : $"unexpected argument '{opt}'");
            // Only a double dash counts as a missing value; "--frames -5" gets through here and
            // fails the range check with its own message.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new LaunchOptionsException($"{opt} needs a value");
            // Advancing the index here keeps the loop from reading the value as an option.
            string v = args[++i];
            if (dump) { o.Dumps.Add((opt, NonEmpty(opt, v))); continue; }
            switch (opt)
            {
                case "--frames":
                    // NumberStyles.None allows digits only, so signs, spaces and separators fail,
                    // as does a number too large for an int.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                        throw new LaunchOptionsException($"--frames needs a whole number above 0, got '{v}'");
                    o.Frames = n;
                    break;
                case "--fixed-dt":
                    // Exponents are allowed, so "1e-2" gives 0.01. NaN would pass both range
                    // comparisons, hence the IsFinite test.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double dt) || !double.IsFinite(dt) || dt <= 0 || dt > 10)
                        throw new LaunchOptionsException($"--fixed-dt needs seconds above 0 and at most 10, got '{v}'");
                    o.FixedDeltaTime = dt;
                    break;
                case "--physics-threads":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int threads) || threads is < 1 or > 256)
                        throw new LaunchOptionsException($"--physics-threads needs a whole number from 1 to 256, got '{v}'");
                    o.PhysicsThreads = threads;
                    break;
                case "--scene": o.Scene = NonEmpty(opt, v); break;
                case "--screenshot": o.ScreenshotPath = NonEmpty(opt, v); break;
                case "--data-dir": o.DataDir = NonEmpty(opt, v); break;
                case "--input": o.InputPath = NonEmpty(opt, v); break;
                case "--now":
                    // RoundtripKind keeps a trailing Z as UTC. TryParse also accepts other date
                    // forms, so LooksIso must agree: "03/01/2026" parses but has '1' at index 4
                    // and is refused.
                    if (!DateTime.TryParse(v, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when) || !LooksIso(v))
                        throw new LaunchOptionsException($"--now needs an ISO 8601 date and time such as 2026-03-01T10:00:00, got '{v}'");
                    // Without an offset the moment is local time, as ISO 8601 reads it.
                    o.Now = when.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(when, DateTimeKind.Local) : when;
                    break;
            }
        }
        // Tested after the loop so that the order of the options doesn't matter.
        if (o.Headless && o.ScreenshotPath is not null) throw new LaunchOptionsException("--screenshot needs a window; drop --headless");
        if (o.CheckScreenshot && o.ScreenshotPath is null) throw new LaunchOptionsException("--check-screenshot needs --screenshot FILE");
        return o;
    }

    /// <summary>
    /// The length test comes first because it guards the indexing; a bare date such as "2026-03-01"
    /// has exactly 10 characters and passes.
    /// </summary>
    static bool LooksIso(string v) => v.Length >= 10 && char.IsDigit(v[0]) && v[4] == '-' && v[7] == '-';

    /// <summary>
    /// Catches empty or blank arguments, which the double-dash test lets through; a good value is
    /// returned untrimmed.
    /// </summary>
    static string NonEmpty(string opt, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new LaunchOptionsException($"{opt} needs a non-empty value") : v;
}
