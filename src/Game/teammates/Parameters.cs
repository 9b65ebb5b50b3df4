using System.Numerics;
using Engine;

/// <summary>Named, typed values set on an object by the designer, read by whoever uses the object.</summary>
public class Parameters : Behaviour
{
    public enum DataType
    {
        Float = 0,
        Int = 1,
        String = 2,
        Vector3 = 3,
        Transform = 4,
        SceneObject = 5,
        Bool = 6,
    }

    /// <summary>One named value. <see cref="type"/> only tells the editor which field is meant; reads pick the
    /// field by the type asked for.</summary>
    [Serializable]
    public class Data
    {
        public string name = "";
        public DataType type;
        public string stringParameter = "";
        public Vector3 vectorParameter;
        public Transform? transformParameter;
        public float floatParameter;
        public int intParameter;
        public GameObject? sceneObjectParameter;
        public bool boolParameter;
    }

    public List<Data> data = new();

    /// <summary>The first entry named <paramref name="key"/> whose field fits T; T's default without one.</summary>
    public T? GetValue<T>(string key)
    {
        foreach (var entry in data)
        {
            if (entry.name != key) continue;
            if (TryRead<T>(entry, out var value)) return value;
        }
        return default;
    }

    /// <summary>Only the first entry named <paramref name="key"/> decides; a T outside the known kinds reads as its default.</summary>
    public bool TryGetValue<T>(string key, out T? value)
    {
        value = default;
        foreach (var entry in data)
        {
            if (entry.name != key) continue;
            TryRead(entry, out value);
            return true;
        }
        return false;
    }

    static bool TryRead<T>(Data entry, out T? value)
    {
        object? v;
        var t = typeof(T);
        if (t == typeof(string)) v = entry.stringParameter;
        else if (t == typeof(int)) v = entry.intParameter;
        else if (t == typeof(float)) v = entry.floatParameter;
        else if (t == typeof(Vector3)) v = entry.vectorParameter;
        else if (t == typeof(Transform)) v = entry.transformParameter;
        else if (t == typeof(GameObject)) v = entry.sceneObjectParameter;
        else if (t == typeof(bool)) v = entry.boolParameter;
        else
        {
            value = default;
            return false;
        }
        // A missing reference reads as none rather than as a dead object.
        value = v is EngineObject o && !EngineObject.IsAlive(o) ? default : (T?)v;
        return true;
    }

    /// <summary>Adds an entry for code-built objects; fill the field that matches <paramref name="type"/>.</summary>
    public Data Set(string name, DataType type)
    {
        var entry = new Data { name = name, type = type };
        data.Add(entry);
        return entry;
    }
}
