using Engine;

namespace Hollin;

/// <summary>
/// The object templates that self-creating services are copied from, by the service's full class name.
/// Values are template paths in the built-in resources.
/// </summary>
public class SelfInstancingPrefabs : ScriptableSingleton<SelfInstancingPrefabs>
{
    [Serialized] SerializableDictionary<string, string> prefabsSet = new();

    public bool TryGetValue(string typeName, out GameObject? prefab)
    {
        prefab = prefabsSet.TryGetValue(typeName, out var path) ? Resources.LoadTemplate(path) : null;
        return prefab is not null;
    }

    public bool ContainsKey(string key) => prefabsSet.ContainsKey(key);

    public void Add(string typeName, string prefabPath) => prefabsSet.Add(typeName, prefabPath);

    public void Set(string typeName, string prefabPath) => prefabsSet[typeName] = prefabPath;

    public bool Remove(string typeName) => prefabsSet.Remove(typeName);
}
