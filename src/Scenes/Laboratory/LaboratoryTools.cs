using System.Numerics;
using Engine;
using Quabo.Scenes.Building;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Quabo.Scenes.Laboratory;

/// <summary>The test hall's breakable wall and the workshop's tools stand, as level furniture.</summary>
public static class LaboratoryTools
{
    public const string WallId = "wall_breakable", WallName = "BreakableWall";
    /// <summary>Right of the toys' lane, its face turned to the entrance.</summary>
    public static readonly Vector3 WallPosition = new(6.5f, 0f, 8f);
    static readonly Quaternion FacingEntrance = QuaternionUtil.Euler(0f, 180f, 0f);

    public static BuildingPart? BuildWall(Transform hall)
    {
        var wall = PlaceLevelPart(hall, WallId, WallName, WallPosition, FacingEntrance);
        return wall;
    }

    /// <summary>A placed copy of a catalogue part that loads keep and records leave out; none when it is missing.</summary>
    static BuildingPart? PlaceLevelPart(Transform parent, string id, string name, Vector3 position, Quaternion rotation)
    {
        var template = PartTemplateBuilder.Catalogue().FirstOrDefault(p => p.m_GeneralSettings.m_Identifier == id);
        if (template == null)
        {
            EngineLog.LogWarning($"The level's {name} is left out: the catalogue has no \"{id}\"");
            return null;
        }
        var part = EngineObject.Instantiate(template, position, rotation, parent);
        part.name = name;
        part.m_State = BuildingPart.StateType.PLACED;
        MarkLevelFurniture(part.gameObject);
        return part;
    }

    /// <summary>Loads keep it and scene records leave it out, or every load would place it twice.</summary>
    public static void MarkLevelFurniture(GameObject go)
    {
        if (go.GetComponent<DontDestroyOnSceneLoad>() == null) go.AddComponent<DontDestroyOnSceneLoad>();
        var basics = go.GetComponents<BuildingBasicsCondition>();
        if (basics.Length == 0) go.AddComponent<BuildingBasicsCondition>().m_IgnoreSaveLoad = true;
        foreach (var b in basics) b.m_IgnoreSaveLoad = true;
    }
}
