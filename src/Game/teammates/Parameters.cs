using Engine;

/// <summary>Named values set on an object by the designer, read by whoever uses the object.</summary>
public class Parameters : Behaviour
{
    /// <summary>One named value; typed fields so that copies of a template remap the references.</summary>
    [Serializable]
    public class Entry
    {
        public string key = "";
        public EngineObject? reference;
        public bool boolean;
        public float number;
        public string text = "";
    }

    public List<Entry> values = new();

    public bool TryGetValue<T>(string key, out T? value)
    {
        foreach (var e in values)
        {
            if (e.key != key) continue;
            object? v = typeof(T) == typeof(bool) ? e.boolean
                : typeof(T) == typeof(float) ? e.number
                : typeof(T) == typeof(string) ? e.text
                : e.reference != null ? e.reference : null;
            if (v is T typed)
            {
                value = typed;
                return true;
            }
        }
        value = default;
        return false;
    }

    public Entry Set(string key)
    {
        foreach (var e in values)
            if (e.key == key) return e;
        var entry = new Entry { key = key };
        values.Add(entry);
        return entry;
    }
}
