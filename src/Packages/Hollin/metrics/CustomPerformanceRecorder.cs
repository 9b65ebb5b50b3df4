/*
 * Turns a queue into a sliding window: SampleValue drops the oldest entry once Capacity is reached
 * and keeps the newest in CurrentValue.
 */
namespace Hollin.Analytics.Performance;

/// <summary>The last <see cref="Capacity"/> samples of one value, oldest first.</summary>
public class CustomPerformanceRecorder<T> : Queue<T>
{
    public string Name { get; }
    public new int Capacity { get; }

    public CustomPerformanceRecorder(int capacity, string name) : base(capacity)
    {
        Capacity = capacity;
        Name = name;
    }

    public virtual T CurrentValue { get; protected set; } = default!;

    public virtual void SampleValue(T value)
    {
        CurrentValue = value;
        // At capacity 3, samples 1 to 4 leave 2, 3, 4. Capacity must be at least 1, as Dequeue
        // throws on an empty queue.
        if (Count >= Capacity) Dequeue();
        Enqueue(value);
    }

    public override string ToString() => (Name.Length == 0 ? "" : Name + ": ") + this.CollectionToString();
}
