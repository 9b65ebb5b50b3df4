namespace Bench;

/// <summary>What the executable tells the engine about the game, for the benchmarks' runs.</summary>
public static class BenchProduct
{
    public const string Name = "Quabo";
    /// <summary>Benchmark builds sit inside the source tree; its content folder lies beside this file.</summary>
    public const string SourceTreeMarker = "Quabo.slnx";
}
