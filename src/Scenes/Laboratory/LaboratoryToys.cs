using System.Numerics;
using Engine;
using Quabo.Scenes.Building;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The test hall's lab toys, copies of the catalogue parts set up as level furniture: the ram with its crate, the
/// puzzle cube, the two jump pads and the balance scale, each facing the entrance.
/// </summary>
public static class LaboratoryToys
{
    public static readonly Vector3 RamPosition = new(-4f, 0f, 11f);
    public static readonly Vector3 CubePosition = new(2f, 0f, 11f);
    public static readonly Vector3 AirJumperPosition = new(6f, 0f, 12f);
    public static readonly Vector3 JumperPosition = new(8.5f, 0f, 12f);
    public static readonly Vector3 ScalePosition = new(-1f, 0f, 15f);
    /// <summary>Turned to face the entrance, which lies toward −Z: the ram's head points at the hall's left wall.</summary>
    static readonly Quaternion Facing = QuaternionUtil.Euler(0f, 180f, 0f);
    /// <summary>From the ram's centre to the crate before its head, along the ram's own X.</summary>
    const float TargetDistance = 2.1f;

    public static void Build(Transform hall)
    {
        var ram = Place(hall, "ram", "Ram", RamPosition);
        Place(hall, "rubik_cube", "RubikCube", CubePosition);
        Place(hall, "air_jumper", "AirJumper", AirJumperPosition);
        Place(hall, "jumper", "Jumper", JumperPosition);
        Place(hall, "balance_scale", "BalanceScale", ScalePosition);

        if (ram == null) return;
        var at = RamPosition + Vector3.Transform(new Vector3(TargetDistance, 0.5f, 0f), Facing);
        var target = LaboratoryLevel.Crate(hall, "RamTarget", at, 0f);
        var field = target.AddComponent<ForceFieldReceiver>();
        field.rb = target.GetComponent<Rigidbody>();
    }

    static BuildingPart? Place(Transform hall, string id, string name, Vector3 position)
    {
        var part = LevelKit.PlaceLevelPart(hall, id, name, position, Facing);
        // The moving bodies swing and hop at once, as a placed part's do.
        if (part != null && part.GetComponent<FastPart>() == null) part.EnableChildrenRigidbodies();
        return part;
    }
}
