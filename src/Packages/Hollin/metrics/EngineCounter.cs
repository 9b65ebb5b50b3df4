namespace Hollin.Analytics.Performance;

/// <summary>A handle to one engine counter; an invalid one is a counter nothing measures.</summary>
public sealed class EngineCounter
{
    readonly Func<long>? read;

    internal EngineCounter(string category, string name, Func<long>? read)
    {
        Category = category;
        Name = name;
        this.read = read;
    }

    public string Category { get; }
    public string Name { get; }
    public bool Valid => read is not null;
    public long LastValue => read?.Invoke() ?? 0;
}
