using Engine;

/// <summary>
/// Parts that belong to the level itself (kept across loads, never written to records). A record can't mark them,
/// so it names them by their object's name, which the level gives each once.
/// </summary>
public static class LevelFurniture
{
    public const string IdPrefix = "level:";

    /// <summary>The part's stable id, or none when the part is not the level's own.</summary>
    public static string? Id(BuildingPart part)
    {
        if (part.GetComponent<DontDestroyOnSceneLoad>() == null) return null;
        var basics = part.TryGetBasicsCondition;
        return basics != null && basics.m_IgnoreSaveLoad ? IdPrefix + part.gameObject.name : null;
    }

    /// <summary>The level's part with that id, inactive ones included; none for any other text.</summary>
    public static BuildingPart? Find(string? id)
    {
        if (string.IsNullOrEmpty(id) || !id.StartsWith(IdPrefix, StringComparison.Ordinal)) return null;
        foreach (var part in EngineObject.FindObjectsByType<BuildingPart>(true))
            if (EngineObject.IsAlive(part) && Id(part) == id) return part;
        return null;
    }
}
