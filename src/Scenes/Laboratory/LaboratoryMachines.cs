using System.Numerics;
using Engine;
using Quabo.Scenes.Building;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The test hall's lab machines, copies of the catalogue parts set up as level furniture: the press and the shredder
/// by the right wall with their fronts toward the hall's middle, and the slingshot by the left wall shooting down the
/// hall along +Z, its lane kept free of the other fittings.
/// </summary>
public static class LaboratoryMachines
{
    public static readonly Vector3 PressPosition = new(14.1f, 0f, 3f);
    public static readonly Vector3 ShredderPosition = new(14.1f, 0f, 7f);
    public static readonly Vector3 SlingshotPosition = new(-12f, 0f, 1f);
    /// <summary>Local +Z toward the hall's middle, which lies toward −X from the right wall.</summary>
    static readonly Quaternion FacingMiddle = QuaternionUtil.Euler(0f, -90f, 0f);

    public static void Build(Transform hall)
    {
        Fix(LevelKit.PlaceLevelPart(hall, "hydraulic_press", "HydraulicPress", PressPosition, FacingMiddle));
        Fix(LevelKit.PlaceLevelPart(hall, "shredder", "Shredder", ShredderPosition, FacingMiddle));
        Fix(LevelKit.PlaceLevelPart(hall, "slingshot", "Slingshot", SlingshotPosition, Quaternion.Identity));
    }

    // Fixed in the hall: telekinesis and the physics switch leave the level's machines where they stand.
    static void Fix(BuildingPart? part)
    {
        if (part == null) return;
        part.m_GeneralSettings.m_Immovable = true;
        part.gameObject.AddComponent<Immovable>();
    }
}
