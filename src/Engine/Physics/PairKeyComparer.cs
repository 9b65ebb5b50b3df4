namespace Engine;

/// <summary>
/// Hashes pair keys made of two sequential instance ids; the default long hash (high ^ low) puts
/// neighbouring pairs into the same bucket.
/// </summary>
internal sealed class PairKeyComparer : IEqualityComparer<long>
{
    public static readonly PairKeyComparer Instance = new();

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
}
