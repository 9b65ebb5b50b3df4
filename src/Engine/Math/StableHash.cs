using System.Numerics;

namespace Engine;

/// <summary>A string hash that is the same in every process (the runtime's is randomised).</summary>
public static class StableHash
{
    public static int Of(string s)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in s) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }
}
