/*
 * Keeps the identifiers of the open parts and answers whether a given part may be used. Initialize
 * fills them once from the templates and the numbered preference entries, and the public instance
 * methods call it first, so callers need not wait for Start. OpenNewPart and RemovePart then
 * change the set, the list and the preferences together and raise an event for listeners.
 */
using Engine;
using Keldra.Core;

/// <summary>
/// Which catalogue parts the player has unlocked. Start-open parts come from the templates at every start;
/// every other unlock is written to the preferences once and stays.
/// </summary>
public sealed class BuildingPartsManager : AbstractSingleton<BuildingPartsManager>
{
    public const string OpenedPartsNumKey = "OpenedPartsNum";
    public const string OpenedPartKey = "OpenedPart";

    /// <summary>
    /// Keeps the opening order, start-open parts first, for building lists, while availableParts
    /// serves lookups. Both must change together.
    /// </summary>
    public List<string> availablePartsIDs = new();
    public HashSet<string> availableParts = new(StringComparer.Ordinal);
    bool inited;

    public event Action<BuildingPart>? PartAdded;
    public event Action<BuildingPart>? PartRemoved;

    public bool Inited => inited;

    protected override void Initialize()
    {
        if (inited) return;
        var manager = BuildingManager.Instance;
        if (manager != null)
            foreach (var template in manager!.BuildingPartReferences)
                if (template != null && template!.m_GeneralSettings.m_OpenType == BuildingPart.OpenType.OpenInStart)
                    availablePartsIDs.Add(template.m_GeneralSettings.m_Identifier);
        int count = Prefs.GetInt(OpenedPartsNumKey, 0);
        // Saved unlocks lie under OpenedPart0 up to the count less one; a slot blanked by
        // RemovePart is skipped.
        for (int i = 0; i < count; i++)
        {
            var id = Prefs.GetString(OpenedPartKey + i, "");
            if (id.Length > 0) availablePartsIDs.Add(id);
        }
        foreach (var id in availablePartsIDs) availableParts.Add(id);
        inited = true;
    }

    protected override void Start() => Initialize();

    public bool IsBuildingPartAvailable(BuildingPart? part)
    {
        Initialize();
        return part != null && availableParts.Contains(part!.m_GeneralSettings.m_Identifier);
    }

    public void OpenNewPart(BuildingPart part, bool sendAnalytics)
    {
        Initialize();
        EngineLog.LogError("Open new part", this);
        var id = part.m_GeneralSettings.m_Identifier;
        // Add returns false for a part already open, so a repeat call writes no second entry and
        // raises no event.
        if (!availableParts.Add(id)) return;
        availablePartsIDs.Add(id);
        // The count is also the next free index: with 2 saved, the identifier goes to OpenedPart2
        // and the count becomes 3.
        int n = Prefs.GetInt(OpenedPartsNumKey, 0);
        Prefs.SetString(OpenedPartKey + n, id);
        Prefs.SetInt(OpenedPartsNumKey, n + 1);
        PartAdded?.Invoke(part);
        if (sendAnalytics) Analytics.SendEntry("objects_interactions/object_unlock/" + AnalyticsName(part));
    }

    public void RemovePart(BuildingPart part)
    {
        Initialize();
        var id = part.m_GeneralSettings.m_Identifier;
        if (!availableParts.Remove(id)) return;
        availablePartsIDs.Remove(id);
        // Matching slots are blanked and the count stays, so other entries keep their indexes. A
        // start-open part returns at the next start, when the templates are read again.
        int count = Prefs.GetInt(OpenedPartsNumKey, 0);
        for (int i = 0; i < count; i++)
            if (Prefs.GetString(OpenedPartKey + i, "") == id) Prefs.SetString(OpenedPartKey + i, "");
        PartRemoved?.Invoke(part);
    }

    public List<BuildingPart> GetAllOpenedBuildingPartByMaterial(BuildingPart.MaterialType materialType)
    {
        Initialize();
        var list = new List<BuildingPart>();
        var manager = BuildingManager.Instance;
        if (manager == null) return list;
        foreach (var id in availablePartsIDs)
        {
            var template = manager!.GetBuildingPartByIdentifier(id);
            if (template != null && template!.m_GeneralSettings.m_MaterialType == materialType) list.Add(template);
        }
        return list;
    }

    /// <summary>A part name as analytics entries carry it: every "/" would start a new key.</summary>
    public static string AnalyticsName(BuildingPart part) => part.m_GeneralSettings.m_Name.Replace('/', '_');
}
