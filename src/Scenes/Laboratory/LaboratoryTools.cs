using System.Numerics;
using _Game.Scripts.Items;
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

    public const string StandName = "ToolsStand";

    /// <summary>The stand's places, in its own frame (its +Z faces the room): the hammer's head rests on a hook, the bat hangs by its knob.</summary>
    static readonly (string id, string name, Vector3 position, Vector3 rotation)[] StandPlaces =
    {
        ("hammer", "Hammer", new Vector3(-0.9f, 0.2f, 0.06f), Vector3.Zero),
        ("bat", "Bat", new Vector3(0.9f, 0.53f, 0.06f), new Vector3(0f, 0f, 180f)),
    };

    /// <summary>
    /// The rack on the workshop's tool board: <paramref name="board"/> is the board's centre on the wall and the
    /// stand stands at its foot, turned by <paramref name="yaw"/> to face the room.
    /// </summary>
    public static ToolsStand BuildStand(Transform workshop, Vector3 board, float yaw)
    {
        var go = new GameObject(StandName);
        go.SetActive(false);
        go.transform.SetParent(workshop, false);
        go.transform.position = board;
        go.transform.rotation = QuaternionUtil.Euler(0f, yaw, 0f);
        var stand = go.AddComponent<ToolsStand>();
        var places = new List<ToolsStandItem>();
        foreach (var (id, name, position, rotation) in StandPlaces)
        {
            var template = PartTemplateBuilder.Catalogue().FirstOrDefault(p => p.m_GeneralSettings.m_Identifier == id);
            if (template == null)
            {
                EngineLog.LogWarning($"The tools stand's place for {name} is left out: the catalogue has no \"{id}\"");
                continue;
            }
            var tool = EngineObject.Instantiate(template, go.transform);
            tool.name = name;
            tool.m_State = BuildingPart.StateType.PLACED;
            tool.transform.localPosition = position;
            tool.transform.localEulerAngles = rotation;
            if (tool.GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
            ToolsStand.MarkLevelFurniture(tool.gameObject);
            var toolLock = tool.GetComponentInChildren<ToolWeaponLock>(true);
            if (toolLock != null) stand.toolWeaponLocks.Add(toolLock);
            // The lock's plate stays solid while the tool behind it is locked: the player has to find it.
            var colliders = tool.GetComponentsInChildren<Collider>(true).Where(c => toolLock == null || !c.transform.IsChildOf(toolLock.transform)).ToArray();
            places.Add(new ToolsStandItem { Tool = tool.gameObject, Template = template, Colliders = colliders, Position = position, Rotation = rotation });
        }
        stand.standItem = places.ToArray();
        go.SetActive(true);
        return stand;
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
