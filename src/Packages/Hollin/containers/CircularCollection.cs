/*
 * Keeps a sequence in an array with two separate positions: currentIndex, the cursor moved by
 * Next, Previous and SetIndex, and enumerationIndex, used by foreach. Add and Remove replace the
 * array with one of the exact new length, and Remove may also shift the cursor. The object is its
 * own enumerator, so nested walks would share one position. Stepping needs at least one element.
 */
using System.Collections;

namespace Hollin;

/// <summary>A sequence with a cursor that steps both ways and wraps at either end; -1 means nothing chosen.</summary>
public class CircularCollection<T> : ICircularCollection<T>
{
    T[] array;
    int currentIndex = -1;
    int enumerationIndex = -1;

    public CircularCollection(IEnumerable<T> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        // Copied, so later additions to the source collection do not show here.
        array = collection.ToArray();
    }

    /// <summary>
    /// Throws while the cursor is -1, so step or set an index first.
    /// </summary>
    public virtual T CurrentCycled => array[currentIndex];

    public virtual int CurrentIndex => currentIndex;

    public virtual T Next()
    {
        // Truncating remainder: fine for any cursor of -1 or more, including one past a shortened sequence.
        currentIndex = (currentIndex + 1) % array.Length;
        return array[currentIndex];
    }

    public virtual T Previous()
    {
        currentIndex--;
        // Covers both 0 and the unset -1: with three elements, either one leads to 2.
        if (currentIndex < 0) currentIndex = array.Length - 1;
        return array[currentIndex];
    }

    public virtual T GetElement(int index)
    {
        int i = index % array.Length;
        // The remainder keeps the sign of index: with three elements, -1 stays -1 and becomes 2,
        // while -3 gives 0 and needs no shift.
        if (i < 0) i += array.Length;
        return array[i];
    }

    public virtual void SetIndex(int value) => currentIndex = value;

    public virtual int Count => array.Length;

    public virtual bool IsReadOnly => false;

    public virtual void Add(T item)
    {
        var longer = new T[array.Length + 1];
        Array.Copy(array, longer, array.Length);
        longer[^1] = item;
        array = longer;
    }

    public virtual void Clear()
    {
        array = Array.Empty<T>();
        currentIndex = -1;
        enumerationIndex = -1;
    }

    public virtual bool Contains(T item) => Array.IndexOf(array, item) >= 0;

    public virtual void CopyTo(T[] targetArray, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(targetArray);
        if (arrayIndex < 0 || arrayIndex >= targetArray.Length) throw new ArgumentOutOfRangeException(nameof(arrayIndex));
        if (targetArray.Length - arrayIndex < array.Length) throw new ArgumentException("Target array is too small");
        Array.Copy(array, 0, targetArray, arrayIndex, array.Length);
    }

    public virtual bool Remove(T item)
    {
        int index = Array.IndexOf(array, item);
        if (index < 0) return false;
        var shorter = new T[array.Length - 1];
        Array.Copy(array, 0, shorter, 0, index);
        Array.Copy(array, index + 1, shorter, index, array.Length - index - 1);
        array = shorter;
        // Keeps the cursor on the same element when an earlier one goes: removing index 0 with the
        // cursor at 2 moves it to 1. Removing the chosen element selects the one before it, except
        // at 0, where the cursor stays.
        if (currentIndex >= index && currentIndex >= 1) currentIndex--;
        return true;
    }

    public virtual IEnumerator<T> GetEnumerator()
    {
        enumerationIndex = -1;
        return this;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public virtual T Current => array[enumerationIndex];

    public virtual void Dispose() { }

    public virtual bool MoveNext() => ++enumerationIndex < array.Length;

    object? IEnumerator.Current => Current;

    public virtual void Reset() => enumerationIndex = -1;
}
