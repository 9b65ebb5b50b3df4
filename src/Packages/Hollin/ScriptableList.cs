/*
 * List calls work on an inner List, while the items array is only its stored form. Newtonsoft.Json
 * callbacks copy the list into the array before writing and refill it after reading, so between
 * those moments the array may be out of date. JsonObject is needed because the serializer would
 * otherwise write an IList as a plain JSON array.
 */
using System.Collections;
using System.Runtime.Serialization;
using Engine;
using Newtonsoft.Json;

namespace Hollin;

/// <summary>A list the engine's serializer can store, as its one field <c>items</c>.</summary>
[JsonObject]
public class ScriptableList<T> : IList<T>
{
    [Serialized] T[] items = Array.Empty<T>();
    readonly List<T> list = new();

    [OnSerializing]
    void OnBeforeSerialize(StreamingContext context) => items = list.ToArray();

    [OnDeserialized]
    void OnAfterDeserialize(StreamingContext context)
    {
        // Clearing first makes reading into an existing instance replace its elements instead of
        // adding to them.
        list.Clear();
        // A stored null for items leaves an empty list.
        if (items is not null) list.AddRange(items);
    }

    public T this[int index] { get => list[index]; set => list[index] = value; }
    public int Count => list.Count;
    public bool IsReadOnly => false;
    public void Add(T item) => list.Add(item);
    public void Clear() => list.Clear();
    public bool Contains(T item) => list.Contains(item);
    public void CopyTo(T[] array, int arrayIndex) => list.CopyTo(array, arrayIndex);
    public IEnumerator<T> GetEnumerator() => list.GetEnumerator();
    public int IndexOf(T item) => list.IndexOf(item);
    public void Insert(int index, T item) => list.Insert(index, item);
    public bool Remove(T item) => list.Remove(item);
    public void RemoveAt(int index) => list.RemoveAt(index);
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
