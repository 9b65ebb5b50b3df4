namespace Tespa.DevPanel;

/// <summary>A ring of a fixed number of places: index 0 is the oldest kept item; adding to a full ring drops the oldest.</summary>
public class CircularBuffer<T>
{
    readonly T[] items;
    int start;

    public CircularBuffer(int capacity) => items = new T[Math.Max(1, capacity)];

    public int Count { get; private set; }
    public int Capacity => items.Length;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[(start + index) % items.Length];
        }
    }

    public void Add(T value)
    {
        if (Count < items.Length)
        {
            items[(start + Count) % items.Length] = value;
            Count++;
            return;
        }
        items[start] = value;
        start = (start + 1) % items.Length;
    }

    public void Clear()
    {
        Array.Clear(items);
        start = Count = 0;
    }
}
