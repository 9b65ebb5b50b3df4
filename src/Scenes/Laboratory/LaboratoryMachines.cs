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
        Place(hall, "hydraulic_press", "HydraulicPress", PressPosition, FacingMiddle);
        Place(hall, "shredder", "Shredder", ShredderPosition, FacingMiddle);
        Place(hall, "slingshot", "Slingshot", SlingshotPosition, Quaternion.Identity);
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
        // Fixed in the hall: telekinesis and the physics switch leave the level's machines where they stand.
        part.m_GeneralSettings.m_Immovable = true;
        part.gameObject.AddComponent<Immovable>();
        part.gameObject.AddComponent<DontDestroyOnSceneLoad>();
        foreach (var basics in part.GetComponents<BuildingBasicsCondition>()) basics.m_IgnoreSaveLoad = true;
        return part;
    }
}
