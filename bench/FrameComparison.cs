using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// A frame of a loaded scene against the empty frame of the same run: each benchmark sets up its scene for its own
/// targets and leaves the empty one bare.
/// </summary>
public abstract class FrameComparison
{
    protected string dataDir = "";

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => Runtime.Frame();
}
