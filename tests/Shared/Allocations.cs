namespace TestSupport;

/// <summary>Bytes a piece of code allocates on this thread once it runs steadily.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes <paramref name="body"/> allocated over a few rounds. The runtime's own one-off work (tiering a
    /// hot method up) can allocate on the calling thread in the round it happens; a path that allocates for itself
    /// does so in every round.
    /// </summary>
    public static long LeastOf(int rounds, Action body)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
