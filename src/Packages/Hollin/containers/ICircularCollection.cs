namespace Hollin;

/// <summary>A fixed sequence with a wrapping cursor; also its own enumerator, so one walk at a time.</summary>
public interface ICircularCollection<T> : ICollection<T>, IEnumerator<T>
{
    T CurrentCycled { get; }
    int CurrentIndex { get; }
    T Next();
    T Previous();
    T GetElement(int index);
    void SetIndex(int value);
}
