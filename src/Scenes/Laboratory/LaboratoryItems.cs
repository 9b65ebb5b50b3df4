using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Quabo.Scenes.Laboratory;

/// <summary>What the player can take into the hands on the entrance bench, and the crates telekinesis can move.</summary>
public static class LaboratoryItems
{
    public const string FlaskNameKey = "items/flask", MugNameKey = "items/mug", ToolboxNameKey = "items/toolbox";
    public const string HoldPath = "Player/Hold/";
    /// <summary>Light enough that the telekinesis pull, a force, brings a crate to the hold point in about a second.</summary>
    public const float CrateMass = 1.5f;

    public static void MakeCarriable(GameObject flask, GameObject mug, GameObject toolbox)
    {
        Carriable(flask, FlaskNameKey, "Flask");
        Carriable(mug, MugNameKey, "Mug");
        var box = Carriable(toolbox, ToolboxNameKey, "Toolbox");
        // Held by the handle: the right hand reaches it, the elbow bends out.
        box.rightHandSettings.HandHolder = Holder(toolbox.transform, "RightHandHolder");
        box.rightHandSettings.ElbowHolder = Holder(toolbox.transform, "RightElbowHolder");
        var handle = Primitives.Create(PrimitiveType.Cube, new Color(0.2f, 0.2f, 0.22f), "Handle");
        handle.transform.SetParent(toolbox.transform, false);
        handle.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        handle.transform.localScale = new Vector3(0.2f, 0.2f, 0.6f);
    }

    static Carriable Carriable(GameObject go, string nameKey, string holdAsset)
    {
        var c = go.AddComponent<Carriable>();
        c.interactableName = nameKey;
        c.rb = go.GetComponent<Rigidbody>();
        if (go.GetComponent<Collider>() is { } collider) c.colliders.Add(collider);
        c.holdAnim = Resources.Load<AnimationSettings>(HoldPath + holdAsset);
        var scale = go.transform.localScale;
        go.AddComponent<FlyingRB>().size = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return c;
    }

    static Transform Holder(Transform item, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(item, false);
        return go.transform;
    }

    /// <summary>The catalogue's names of the level's parts, which the aim and the edit selection show.</summary>
    public const string CrateName = "Crate";
    public const string CardboardBoxName = "Cardboard box";

    /// <summary>A crate becomes a building part that telekinesis can take, and air, impulses and blasts push.</summary>
    public static void MakeBuildingPart(GameObject crate)
    {
        crate.GetComponent<Rigidbody>()!.mass = CrateMass;
        MakeLevelPart(crate, "Crate", CrateName);
    }

    /// <summary>
    /// A loose thing of the level made a building part: telekinesis takes it, air and hits push its body, loads
    /// keep it and records leave it out.
    /// </summary>
    public static BuildingPart MakeLevelPart(GameObject item, string type, string name)
    {
        var body = item.GetComponent<Rigidbody>()!;
        var air = item.AddComponent<AirflowReceiver>();
        air.rb = body;
        air.resistance = 5f;
        var hit = item.AddComponent<HitImpactReceiver>();
        hit.rb = body;
        hit.receiverType = "LooseBody";
        var part = item.AddComponent<BuildingPart>();
        part.m_State = BuildingPart.StateType.PLACED;
        part.m_GeneralSettings.m_Name = name;
        part.m_GeneralSettings.m_Type = type;
        // Level furniture, not the player's building: loads keep it and records leave it out.
        item.AddComponent<DontDestroyOnSceneLoad>();
        item.AddComponent<BuildingBasicsCondition>().m_IgnoreSaveLoad = true;
        return part;
    }
}
