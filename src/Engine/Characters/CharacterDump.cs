/*
 * Writes a JSON snapshot of the ragdolls, character movers and IK solvers in the scene. Register
 * hands Write to AfterRunDumps under the option name; Write has Build collect the records and
 * saves them as indented text. Build visits the scene's objects and picks the Record overload by
 * component type. The records only read state the components already hold, and share Vector and
 * PathOrNull for their values.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Animation.IK;
using Engine.Ragdolls;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Characters;

/// <summary>
/// "--character-dump FILE": after the last frame, one record per ragdoll (path, state, mode, pin weight, limbs),
/// per character mover (path, ground flags, velocity, smooth physics) and per solver (path, each goal's target and weights).
/// </summary>
public static class CharacterDump
{
    public const string Option = "--character-dump";

#pragma warning disable CA2255 // the option must exist before the launch options are read
    /// <summary>
    /// The runtime calls this when the module is first used, so it needs no caller, but it must
    /// stay static, parameterless and void.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => AfterRunDumps.Register(Option, Write);
#pragma warning restore CA2255

    /// <summary>
    /// The text is complete before the write begins, so an exception in Build leaves an existing
    /// file as it was.
    /// </summary>
    public static void Write(string path) => AppPaths.WriteAllTextAtomic(path, Build().ToString(Formatting.Indented));

    /// <summary>
    /// An object carrying several of these components gives one record for each type, in the order
    /// tested here; an object with none adds nothing.
    /// </summary>
    public static JArray Build()
    {
        var array = new JArray();
        foreach (var go in SceneManager.AllObjects())
        {
            if (go.GetComponent<ActiveRagdoll>() is { } ragdoll) array.Add(Record(ragdoll));
            if (go.GetComponent<CharacterThirdPerson>() is { } mover) array.Add(Record(mover));
            if (go.GetComponent<BipedIK>() is { } biped) array.Add(Record(biped));
            if (go.GetComponent<FullBodyIK>() is { } fullBody) array.Add(Record(fullBody));
            if (go.GetComponent<LookAtIK>() is { } look) array.Add(Record(look));
        }
        return array;
    }

    /// <summary>
    /// Rounding to four decimals also drops the noise of widening a float: 0.1f becomes
    /// 0.10000000149 as a double and is written as 0.1.
    /// </summary>
    static JArray Vector(Vector3 v) => new(Math.Round(v.X, 4), Math.Round(v.Y, 4), Math.Round(v.Z, 4));

    /// <summary>
    /// PathOf runs only if the reference is non-null and passes the object's own truth test.
    /// Otherwise the value is a JSON null, so the key stays in the record.
    /// </summary>
    static JToken PathOrNull(Transform? t) => t is not null && t ? SceneDump.PathOf(t) : JValue.CreateNull();

    static JObject Record(ActiveRagdoll r)
    {
        var limbs = new JArray();
        // "pinned" tells only that the muscle has a target; it takes no account of the pin
        // weights.
        foreach (var m in r.Muscles)
            limbs.Add(new JObject { ["name"] = m.name, ["position"] = Vector(m.rigidbody.position), ["pinned"] = m.target is not null });
        // State and mode are cast to numbers, so reordering either enum changes the output.
        return new JObject
        {
            ["path"] = SceneDump.PathOf(r.transform),
            ["component"] = nameof(ActiveRagdoll),
            ["state"] = (int)r.state,
            ["mode"] = (int)r.mode,
            ["pinWeight"] = r.pinWeight,
            ["currentPinWeight"] = r.currentPinWeight,
            ["limbs"] = limbs,
        };
    }

    /// <summary>
    /// The ground values are those of the mover's last probe, not a new one. With no ground found,
    /// the distance reads 10, the probe's limit.
    /// </summary>
    static JObject Record(CharacterThirdPerson c) => new()
    {
        ["path"] = SceneDump.PathOf(c.transform),
        ["component"] = nameof(CharacterThirdPerson),
        ["onGround"] = c.onGround,
        ["groundDistance"] = Math.Round(c.groundDistance, 4),
        ["isSliding"] = c.isSliding,
        ["velocity"] = Vector(c.r.velocity),
        ["smoothPhysics"] = c.smoothPhysics,
    };

    /// <summary>
    /// Uses the same keys as the goals of the FullBodyIK record, so a change to one set of keys
    /// should be made in both.
    /// </summary>
    static JObject Goal(string name, IKLimb limb) => new()
    {
        ["goal"] = name,
        ["target"] = PathOrNull(limb.target),
        ["positionWeight"] = limb.positionWeight,
        ["rotationWeight"] = limb.rotationWeight,
        ["bendGoal"] = PathOrNull(limb.bendGoal),
        ["bendGoalWeight"] = limb.bendGoalWeight,
    };

    static JObject Record(BipedIK ik) => new()
    {
        ["path"] = SceneDump.PathOf(ik.transform),
        ["component"] = nameof(BipedIK),
        ["goals"] = new JArray(Goal("leftHand", ik.leftHand), Goal("rightHand", ik.rightHand), Goal("leftFoot", ik.leftFoot), Goal("rightFoot", ik.rightFoot)),
    };

    static JObject Record(FullBodyIK ik)
    {
        var goals = new JArray();
        // Effectors are the enum values 0 to 3, and a later value would be left out. Goal names
        // come from the enum, so renaming a member changes the output.
        for (int i = 0; i < 4; i++)
        {
            var e = (FullBodyEffector)i;
            var effector = ik.GetEffector(e);
            var bend = ik.GetBendGoal(e);
            goals.Add(new JObject
            {
                ["goal"] = e.ToString(),
                ["target"] = PathOrNull(effector.target),
                ["positionWeight"] = effector.positionWeight,
                ["rotationWeight"] = effector.rotationWeight,
                ["bendGoal"] = PathOrNull(bend.target),
                ["bendGoalWeight"] = bend.weight,
            });
        }
        return new JObject { ["path"] = SceneDump.PathOf(ik.transform), ["component"] = nameof(FullBodyIK), ["goals"] = goals };
    }

    /// <summary>
    /// The look position is written even when the target is null, and this goal has a single weight
    /// in place of the limbs' separate ones.
    /// </summary>
    static JObject Record(LookAtIK ik) => new()
    {
        ["path"] = SceneDump.PathOf(ik.transform),
        ["component"] = nameof(LookAtIK),
        ["goals"] = new JArray(new JObject
        {
            ["goal"] = "look",
            ["target"] = PathOrNull(ik.target),
            ["position"] = Vector(ik.LookPosition),
            ["weight"] = ik.weight,
        }),
    };
}
