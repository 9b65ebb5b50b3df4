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
        var chair = LevelKit.PlaceLevelPart(hall, "chair", "DummyChair", ChairPosition, Facing);
        chair?.EnableChildrenRigidbodies();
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
        var part = LevelKit.PlaceLevelPart(hall, "dummy", "TestDummy", at, rotation);
        part?.EnableChildrenRigidbodies();
        var dummy = part?.GetComponent<Dummy>();
        if (dummy != null) seater.Seat(dummy);
    }

}
