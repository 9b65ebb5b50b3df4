using System.Numerics;
using Engine;
using Engine.Animation;
using static Quabo.Scenes.Laboratory.LevelKit;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The crew corner west of the test hall's entrance: a table with a wrench for teammates to take and a spot beside it
/// to send them to. It keeps off the crates, the beacon, the test gun's stand, the push ball, the car's and the
/// slingshot's lanes, and the line from the middle of the hall to the beacon's lamp, the wrench and the crew chair.
/// </summary>
public static class LaboratoryCrewTable
{
    public const string TableName = "CrewTable", WrenchName = "Wrench", StandPointName = "CrewStandPoint";
    public const string WrenchNameKey = "items/wrench", StandPointNameKey = "interactables/crew_stand_point";
    public static readonly Vector3 TablePosition = new(-8.4f, 0f, -0.1f);
    /// <summary>On the table's near end, toward the entrance.</summary>
    public static readonly Vector3 WrenchOnTable = new(0.42f, 0.78f, -0.25f);
    public static readonly Vector3 StandPointPosition = new(-9.6f, 0f, -0.1f);

    static readonly Color Steel = new(0.62f, 0.65f, 0.7f);
    static readonly Color Grip = new(0.85f, 0.22f, 0.18f);

    public static void Build(Transform hall)
    {
        var table = PlaceLevelPart(hall, "table", TableName, TablePosition, Quaternion.Identity);
        if (table != null) Wrench(table.transform);
        var stand = Marker(hall, StandPointName, StandPointPosition);
        var disc = Primitives.Create(PrimitiveType.Cylinder, new Color(0.3f, 0.7f, 0.95f), "Disc");
        disc.transform.SetParent(stand.transform, false);
        disc.transform.localPosition = new Vector3(0f, 0.005f, 0f);
        disc.transform.localScale = new Vector3(0.6f, 0.005f, 0.6f);
        // Aimed at, not tripped over, and not seen: the spot is the crew's, not a thing on the floor.
        if (disc.GetComponent<Collider>() is { } c) c.isTrigger = true;
        if (disc.GetComponent<MeshRenderer>() is { } look) look.enabled = false;
        stand.AddComponent<StandPoint>().interactableName = StandPointNameKey;
    }

    /// <summary>A hand-held wrench lying on the table: teammates take it, the player may too; it switches nothing.</summary>
    static void Wrench(Transform table)
    {
        var wrench = new GameObject(WrenchName);
        wrench.transform.SetParent(table, false);
        wrench.transform.localPosition = WrenchOnTable;
        wrench.transform.localRotation = QuaternionUtil.Euler(0f, 35f, 0f);
        Part(wrench.transform, "Handle", new Vector3(0f, 0.012f, 0f), new Vector3(0.035f, 0.024f, 0.22f), Steel);
        Part(wrench.transform, "Grip", new Vector3(0f, 0.014f, -0.06f), new Vector3(0.042f, 0.028f, 0.1f), Grip);
        Part(wrench.transform, "Jaw Left", new Vector3(-0.025f, 0.012f, 0.13f), new Vector3(0.02f, 0.024f, 0.06f), Steel);
        Part(wrench.transform, "Jaw Right", new Vector3(0.025f, 0.012f, 0.13f), new Vector3(0.02f, 0.024f, 0.06f), Steel);
        // A grab box a little larger than the tool: a look across the table finds it before the table top.
        var box = wrench.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.08f, 0.02f);
        box.size = new Vector3(0.12f, 0.16f, 0.32f);
        var body = wrench.AddComponent<Rigidbody>();
        body.mass = 0.6f;
        // Level furniture, not a catalogue part: loads keep it, and scene records, which hold parts, never see it.
        wrench.AddComponent<DontDestroyOnSceneLoad>();
        var device = wrench.AddComponent<DeviceInteractionInterface>();
        device.interactableName = WrenchNameKey;
        device.rb = body;
        device.colliders.Add(box);
        device.dontActivate = true;
        device.holdAnim = HoldPose();
        // Knocked off the table it flies as any loose thing, and the crew may react to it.
        wrench.AddComponent<FlyingRB>().size = box.size.Z;
    }

    static void Part(Transform parent, string name, Vector3 center, Vector3 size, Color color)
    {
        var go = Primitives.Create(PrimitiveType.Cube, color, name);
        EngineObject.Destroy(go.GetComponent<Collider>());
        go.transform.SetParent(parent, false);
        go.transform.localPosition = center;
        go.transform.localScale = size;
    }

    /// <summary>In the right fist, head up, the arm held forward as with any tool.</summary>
    static AnimationSettings HoldPose()
    {
        var settings = DataAsset.CreateInstance<AnimationSettings>();
        settings.name = "Wrench hold";
        settings.settings["Character"] = new AnimationSettings.Data
        {
            hand = HandsAnimationSettings.Hand.Right,
            bone = AnimationSettings.ParentBone.RightHand,
            position = new Vector3(0f, -0.08f, 0.02f),
            rotation = new Vector3(-90f, 0f, 0f),
            characterAnimation = AnimationContent.HasClip("HandsHoldTool") ? AnimationContent.LoadClip("HandsHoldTool") : null,
        };
        return settings;
    }
}
