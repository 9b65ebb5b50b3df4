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
    // Above what a telekinesis push asks of the joint (a 75 kg pair dragged along) and well below a hard throw's pull.
    public const float ChairBrakeForce = 2500f;
    public const float ChairBrakeTorque = 1500f;

    public static BuildingPart? PlaceCrewChair(Transform hall)
    {
        var chair = LevelKit.PlaceLevelPart(hall, "chair", ChairName, ChairPosition, ChairFacing);
        if (chair == null) return null;
        chair.EnableChildrenRigidbodies();
        foreach (var seat in chair.GetComponentsInChildren<SitdownInterface>(true))
        {
            seat.canUseByAI = true;
            seat.brakeForce = ChairBrakeForce;
            seat.brakeTorque = ChairBrakeTorque;
        }
        return chair;
    }
}
