/// <summary>An indexable list of values, written and read by index.</summary>
public class ReadOnlyArray<T>
{
    public List<T> array = new();

    public T this[int index]
    {
        get => array[index];
        set => array[index] = value;
    }
}
