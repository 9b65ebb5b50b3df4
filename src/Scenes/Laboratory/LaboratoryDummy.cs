using System.Numerics;
using Engine;
using Quabo.Scenes.Building;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The test hall's test dummy, sitting on its chair by the car and facing the entrance: copies of the catalogue's chair
/// and dummy, set up as the chair sets up a dummy placed on it, and kept as level furniture.
/// </summary>
public static class LaboratoryDummy
{
    public static readonly Vector3 ChairPosition = new(6.8f, 0f, 2f);
    /// <summary>The chair's front, and so the dummy's face, turned toward the entrance (−Z).</summary>
    static readonly Quaternion Facing = QuaternionUtil.Euler(0f, 180f, 0f);

    public static void Build(Transform hall)
    {
        var chair = Place(hall, "chair", "DummyChair", ChairPosition, Facing);
        if (chair == null) return;
        var seater = chair.GetComponent<DummySeater>();
        var socket = seater?.socket;
        var point = socket?.m_SnappingPoints.FirstOrDefault(p => p.m_BuildingPart != null && p.m_BuildingPart.m_GeneralSettings.m_Identifier == "dummy");
        if (seater == null || socket == null || point == null)
        {
            EngineLog.LogWarning("The test hall's TestDummy is left out: the chair has no seat for a dummy");
            return;
        }
        var at = socket.transform.TransformPoint(point.m_Position);
        var rotation = socket.transform.rotation * QuaternionUtil.Euler(point.m_RotationAxis) * QuaternionUtil.Euler(point.m_Rotation);
        var part = Place(hall, "dummy", "TestDummy", at, rotation);
        var dummy = part?.GetComponent<Dummy>();
        if (dummy != null) seater.Seat(dummy);
    }

    /// <summary>A placed copy of a catalogue part that loads keep and records leave out; none when it is missing.</summary>
    static BuildingPart? Place(Transform hall, string id, string name, Vector3 position, Quaternion rotation)
    {
        var template = PartTemplateBuilder.Catalogue().FirstOrDefault(p => p.m_GeneralSettings.m_Identifier == id);
        if (template == null)
        {
            EngineLog.LogWarning($"The test hall's {name} is left out: the catalogue has no \"{id}\"");
            return null;
        }
        var part = EngineObject.Instantiate(template, position, rotation, hall);
        part.name = name;
        part.m_State = BuildingPart.StateType.PLACED;
        part.EnableChildrenRigidbodies();
        part.gameObject.AddComponent<DontDestroyOnSceneLoad>();
        foreach (var basics in part.GetComponents<BuildingBasicsCondition>()) basics.m_IgnoreSaveLoad = true;
        return part;
    }
}
