/*
 * Stores a table as a serialized list of records and answers lookups through keyPositions, a map
 * from key to list index derived from that list. Changes must keep the two in step: the indexer
 * appends to both, Remove and loading rebuild the map, and Clear empties both. Count, Keys, Values
 * and enumeration read the list, so they include repeated and null keys. Adding an existing key or
 * copying into too small an array is logged rather than thrown, while reading a missing key
 * through the indexer throws.
 */
using System.Collections;
using System.Runtime.Serialization;
using Engine;
using Newtonsoft.Json;

namespace Hollin;

/// <summary>
/// A key/value table the engine's serializer can store: an ordered list of {Key, Value} records, with a
/// key-to-index map rebuilt after every load. Loaded data may repeat a key; the last occurrence answers.
/// </summary>
[JsonObject]
public class SerializableDictionary<TKey, TValue> : SerializableDictionary, IDictionary<TKey, TValue>, ICloneableValue
    where TKey : notnull
{
    /// <summary>
    /// Being a class, a record fetched from the list is the stored one, so SetValue changes the
    /// table and not a copy.
    /// </summary>
    public class SerializableKeyValuePair
    {
        public TKey Key = default!;
        public TValue Value = default!;

        SerializableKeyValuePair() { }

        public SerializableKeyValuePair(TKey key, TValue value)
        {
            Key = key;
            Value = value;
        }

        public void SetValue(TValue value) => Value = value;
    }

    [Serialized] List<SerializableKeyValuePair> list = new();
    Dictionary<TKey, uint> keyPositions;

    public SerializableDictionary() => keyPositions = MakeKeyPositions();

    Dictionary<TKey, uint> KeyPositions => keyPositions;

    Dictionary<TKey, uint> MakeKeyPositions()
    {
        var map = new Dictionary<TKey, uint>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var key = list[i].Key;
            // Dictionary refuses null keys, so such a record stays in the list but cannot be
            // looked up.
            if (key is null) continue;
            // Later records overwrite earlier ones: keys a, b, a give a the index 2 and b the
            // index 1.
            map[key] = (uint)i;
        }
        return map;
    }

    [OnSerializing]
    void OnBeforeSerialize(StreamingContext context) { }

    /// <summary>
    /// Called once the serializer has filled the list, when the map made in the constructor no
    /// longer matches it. A list stored as null becomes an empty one.
    /// </summary>
    [OnDeserialized]
    void OnAfterDeserialize(StreamingContext context)
    {
        list ??= new();
        keyPositions = MakeKeyPositions();
    }

    public TValue this[TKey key]
    {
        get => list[(int)KeyPositions[key]].Value;
        set
        {
            if (KeyPositions.TryGetValue(key, out var index)) list[(int)index].SetValue(value);
            else
            {
                // The count before the append is the index the new record will get, so this has to
                // come before list.Add.
                KeyPositions[key] = (uint)list.Count;
                list.Add(new SerializableKeyValuePair(key, value));
            }
        }
    }

    /// <summary>
    /// Each read builds a new array in list order, so keep the result instead of reading it inside
    /// a loop. Entries line up by index with those of Values.
    /// </summary>
    public ICollection<TKey> Keys
    {
        get
        {
            var keys = new TKey[list.Count];
            for (int i = 0; i < list.Count; i++) keys[i] = list[i].Key;
            return keys;
        }
    }

    public ICollection<TValue> Values
    {
        get
        {
            var values = new TValue[list.Count];
            for (int i = 0; i < list.Count; i++) values[i] = list[i].Value;
            return values;
        }
    }

    public bool ContainsKey(TKey key) => KeyPositions.ContainsKey(key);

    /// <summary>
    /// An existing key keeps its old value; use the indexer to overwrite it.
    /// </summary>
    public void Add(TKey key, TValue value)
    {
        if (KeyPositions.ContainsKey(key))
        {
            EngineLog.LogError("ArgumentException: An element with the same key already exists in the dictionary.");
            return;
        }
        this[key] = value;
    }

    public bool Remove(TKey key)
    {
        if (!KeyPositions.TryGetValue(key, out var index)) return false;
        list.RemoveAt((int)index);
        // Records after the removed one move down by one, so their indexes must be rebuilt. This
        // also uncovers an earlier duplicate: with a=1, b=2, a=3, removing a drops the 3, and a
        // then answers 1.
        keyPositions = MakeKeyPositions();
        return true;
    }

    public bool TryGetValue(TKey key, out TValue value)
    {
        value = default!;
        if (!KeyPositions.TryGetValue(key, out var index)) return false;
        value = list[(int)index].Value;
        return true;
    }

    public int Count => list.Count;

    public bool IsReadOnly => false;

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public void Clear()
    {
        list.Clear();
        KeyPositions.Clear();
    }

    public bool Contains(KeyValuePair<TKey, TValue> item) => KeyPositions.ContainsKey(item.Key);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        // Checked before the loop, so a target that is too small is left untouched instead of half
        // filled.
        if (array.Length - arrayIndex < list.Count)
        {
            EngineLog.LogError("ArgumentException: arrayIndex");
            return;
        }
        for (int i = 0; i < list.Count; i++)
            array[arrayIndex + i] = new KeyValuePair<TKey, TValue>(list[i].Key, list[i].Value);
    }

    public bool Remove(KeyValuePair<TKey, TValue> item) => Remove(item.Key);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator()
    {
        // Setting the value of an existing key during a walk is allowed, as it changes a record
        // and not the list; adding or removing a key makes the next step throw.
        foreach (var pair in list) yield return new KeyValuePair<TKey, TValue>(pair.Key, pair.Value);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>For every list index, the index at which its key was first seen. Editing tools only.</summary>
    public override Dictionary<int, int> GetKeysFirstIndexes()
    {
        var result = new Dictionary<int, int>();
        // Searched from the start for each record, so the cost grows with the square of the count
        // when keys are distinct. Keys a, b, a give 0 to 0, 1 to 1 and 2 to 0.
        var firstSightings = new List<(TKey key, int index)>();
        var comparer = EqualityComparer<TKey>.Default;
        for (int i = 0; i < list.Count; i++)
        {
            var k = list[i].Key;
            int found = -1;
            foreach (var (key, index) in firstSightings)
            {
                // A null key among the first sightings matches everything after it.
                if (key is null || comparer.Equals(key, k)) { found = index; break; }
            }
            if (found >= 0) result[i] = found;
            else
            {
                firstSightings.Add((k, i));
                result[i] = i;
            }
        }
        return result;
    }

    object ICloneableValue.CloneWith(Func<object?, object?> cloneReference)
    {
        var copy = new SerializableDictionary<TKey, TValue> { IsSingleLineView = IsSingleLineView };
        // Records are copied one by one instead of through the indexer, so repeated keys keep
        // their places.
        foreach (var pair in list)
            copy.list.Add(new SerializableKeyValuePair((TKey)cloneReference(pair.Key)!, (TValue)cloneReference(pair.Value)!));
        // Built last, because the constructor saw an empty list and the cloned keys may be
        // different objects.
        copy.keyPositions = copy.MakeKeyPositions();
        return copy;
    }
}
