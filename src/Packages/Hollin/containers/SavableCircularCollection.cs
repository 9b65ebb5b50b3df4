/*
 * Adds persistence to another cyclic collection by forwarding calls to it and writing the cursor
 * to the preferences after operations that may move it. Only the index is stored, not the
 * elements, so the same sequence has to be supplied on the next run for it to mean the same
 * element. The constructor reads nothing: the owner calls Load first, since a step taken before it
 * overwrites the stored index.
 */
using System.Collections;
using Engine;

namespace Hollin;

/// <summary>Wraps a cyclic collection and keeps its cursor in the preferences under prefix + "_index".</summary>
public class SavableCircularCollection<T> : ICircularCollection<T>
{
    const string indexSaveKey = "_index";

    readonly ICircularCollection<T> circularCollection;
    readonly string saveKeyPrefix;

    public SavableCircularCollection(ICircularCollection<T> circularCollection, string saveKeyPrefix)
    {
        this.circularCollection = circularCollection;
        this.saveKeyPrefix = saveKeyPrefix;
    }

    /// <summary>
    /// A prefix of "skins" gives "skins_index"; two collections with the same prefix share one
    /// stored cursor.
    /// </summary>
    string Key => saveKeyPrefix + indexSaveKey;

    /// <summary>
    /// Applies the stored cursor. The store is outside input: a value below -1 would make every later step fail,
    /// so it is read as nothing chosen.
    /// </summary>
    public void Load()
    {
        int stored = Prefs.GetInt(Key, -1);
        // Set on the wrapped collection directly, because this class's own SetIndex would write
        // the value back to the store.
        circularCollection.SetIndex(stored < -1 ? -1 : stored);
    }

    public void Save() => Prefs.SetInt(Key, circularCollection.CurrentIndex);

    public virtual T CurrentCycled => circularCollection.CurrentCycled;

    public virtual int CurrentIndex => circularCollection.CurrentIndex;

    public virtual T Next()
    {
        circularCollection.Next();
        // Saved after the step, so the new index is stored; if the step throws, nothing is
        // written.
        Save();
        return circularCollection.CurrentCycled;
    }

    public virtual T Previous()
    {
        circularCollection.Previous();
        Save();
        return circularCollection.CurrentCycled;
    }

    public virtual T GetElement(int index) => circularCollection.GetElement(index);

    public virtual void SetIndex(int value)
    {
        circularCollection.SetIndex(value);
        Save();
    }

    public virtual int Count => circularCollection.Count;

    public virtual bool IsReadOnly => circularCollection.IsReadOnly;

    /// <summary>
    /// No save is needed with CircularCollection, which appends at the end and leaves the cursor
    /// alone.
    /// </summary>
    public virtual void Add(T item) => circularCollection.Add(item);

    public virtual void Clear()
    {
        circularCollection.Clear();
        Save();
    }

    public virtual bool Contains(T item) => circularCollection.Contains(item);

    public virtual void CopyTo(T[] array, int arrayIndex) => circularCollection.CopyTo(array, arrayIndex);

    public virtual bool Remove(T item)
    {
        bool removed = circularCollection.Remove(item);
        // Removing an element can shift the cursor, so it is written again, even when nothing was
        // found.
        Save();
        return removed;
    }

    public virtual IEnumerator<T> GetEnumerator() => circularCollection.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable)circularCollection).GetEnumerator();

    public virtual T Current => circularCollection.Current;

    public virtual void Dispose() => circularCollection.Dispose();

    public virtual bool MoveNext() => circularCollection.MoveNext();

    object? IEnumerator.Current => ((IEnumerator)circularCollection).Current;

    public virtual void Reset() => circularCollection.Reset();
}
