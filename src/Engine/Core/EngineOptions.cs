using System.Reflection;

namespace Engine;

/// <summary>Settings of one engine run.</summary>
public sealed class EngineOptions
{
    /// <summary>No window, no drawing, no audio device.</summary>
    public bool Headless = true;
    /// <summary>Every frame advances the clock by exactly this (seconds); null uses real time.</summary>
    public double? FixedFrameSeconds = 1.0 / 60.0;
    /// <summary>Persistent data folder; null picks the platform's usual folder.</summary>
    public string? DataDir;
    /// <summary>Content folder; null finds "content" beside the executable, or in the source tree that <see cref="SourceTreeMarker"/> marks.</summary>
    public string? ContentDir;
    /// <summary>Starting date and time of the wall clock.</summary>
    public DateTime? Now;
    /// <summary>Write "engine.log" into the data folder.</summary>
    public bool LogToFile = true;
    /// <summary>Assemblies searched for load-time hooks; null means the entry assembly and what it references.</summary>
    public IReadOnlyList<Assembly>? HookAssemblies;
    /// <summary>Run load-time hooks around the first scene load.</summary>
    public bool RunLoadHooks = true;
    public int? RandomSeed;
    /// <summary>The game's name in what the host tells the player ("… is already running with the data folder …").</summary>
    public string ProductName = "Game";
    /// <summary>Name of the per-user data folder; null uses <see cref="ProductName"/>.</summary>
    public string? DataFolderName;
    /// <summary>The window's title; null uses <see cref="ProductName"/>.</summary>
    public string? WindowTitle;
    /// <summary>
    /// A file that marks the root of the source tree (the solution file). A build inside that tree falls back to
    /// the tree's content folder when none lies beside the executable; null turns that fallback off.
    /// </summary>
    public string? SourceTreeMarker;
    /// <summary>The game's launch flags given for this run (<see cref="LaunchFlags"/>).</summary>
    public IReadOnlySet<string> Flags = new HashSet<string>(StringComparer.Ordinal);
}
