using Engine;
using Newtonsoft.Json;

/// <summary>
/// Base of the small savers that keep a part's hidden state as "key + compact JSON" entries of the part's own
/// property list, so the state travels with the part into every scene record.
/// </summary>
public abstract class CustomDataSaver : Behaviour
{
    public int id;
    public BuildingPart? buildingPart;
    public string saveKey = "";

    /// <summary>
    /// The entry of this key and its index. The key must be followed by the record's opening brace: a plain prefix
    /// test would hand the entry of "MountSlot10" to "MountSlot1".
    /// </summary>
    public static bool GetProperty(List<string> properties, string key, out string text, out int index)
    {
        for (int i = 0; i < properties.Count; i++)
        {
            var entry = properties[i];
            if (entry.Length > key.Length && entry[key.Length] == '{' && entry.StartsWith(key, StringComparison.Ordinal))
            {
                text = entry;
                index = i;
                return true;
            }
        }
        text = "";
        index = -1;
        return false;
    }

    public static void SaveData<T>(List<string> properties, string key, T record)
    {
        var text = key + JsonUtil.ToJson(record);
        if (GetProperty(properties, key, out _, out int index)) properties[index] = text;
        else properties.Add(text);
    }

    public static bool TryGetData<T>(string entry, string key, out T? record) where T : class
    {
        record = null;
        if (entry.Length < key.Length) return false;
        try
        {
            record = JsonUtil.FromJson<T>(entry.Substring(key.Length));
        }
        catch (JsonException)
        {
            record = null;
        }
        return record != null;
    }

    /// <summary>The owning part's own property list (shared, not a copy), or none without a part.</summary>
    protected List<string>? FindProperties()
    {
        if (buildingPart == null) buildingPart = GetComponentInParent<BuildingPart>(true);
        return buildingPart != null ? PartProperties(buildingPart) : null;
    }

    protected static List<string> PartProperties(BuildingPart part) => part.m_Properties;
}
