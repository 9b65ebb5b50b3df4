using System.Numerics;
using Engine;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The crew corner west of the test hall's entrance: a chair the teammates may be told to sit on, a loose catalogue
/// chair with a body of its own, so a push carries its sitter along and a hard throw tears the sitter off.
/// </summary>
public static class LaboratoryCrew
{
    public const string ChairName = "CrewChair";
    public static readonly Vector3 ChairPosition = new(-8.5f, 0f, 3.5f);
    /// <summary>Its front, where the approach point is, turned to the hall's middle (+X).</summary>
    static readonly Quaternion ChairFacing = QuaternionUtil.Euler(0f, 90f, 0f);
    // A telekinesis drag of the chair with its sitter stays well below these; a quick swing of the view goes far above.
    public const float ChairBrakeForce = 2500f;
    public const float ChairBrakeTorque = 1500f;
    /// <summary>Telekinesis pulls harder on this chair, so it can float a sitter along, not only itself.</summary>
    public const float ChairTelekinesisStrength = 150f;

    public static BuildingPart? PlaceCrewChair(Transform hall)
    {
        var chair = LevelKit.PlaceLevelPart(hall, "chair", ChairName, ChairPosition, ChairFacing);
        if (chair == null) return null;
        chair.EnableChildrenRigidbodies();
        chair.gameObject.AddComponent<TelekinesisItemOverride>().overrideStrength = ChairTelekinesisStrength;
        foreach (var seat in chair.GetComponentsInChildren<SitdownInterface>(true))
        {
            seat.canUseByAI = true;
            seat.brakeForce = ChairBrakeForce;
            seat.brakeTorque = ChairBrakeTorque;
        }
        return chair;
    }
}
