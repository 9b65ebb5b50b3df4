namespace Engine.Effects;

/// <summary>A small generator of its own per system (xorshift64*), so one system's draws never shift another's.</summary>
internal struct ParticleRandom
{
    ulong state;

    public ParticleRandom(ulong seed) => state = Mix(seed) | 1UL;

    /// <summary>A well-spread 64-bit value from any seed (splitmix64's finaliser).</summary>
    public static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return (uint)((state * 2685821657736338717UL) >> 32);
    }

    /// <summary>A value in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * Value();
}
