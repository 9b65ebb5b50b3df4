/*
 * Hooks a launch option in at module load and, once called with a path, turns the scene's
 * animation players into a JSON array. Write has Build walk the scene objects, and Build hands
 * each player found to the Record overload for its type. The records come from the players' own
 * query members, so they show the state left by the last evaluation.
 */
using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Animation;

/// <summary>
/// "--animator-dump FILE": after the last frame, one record per animator (path, controller, layers with their states,
/// parameters, override slots) and per legacy clip player (path, clips, the clip playing and its normalised time).
/// </summary>
public static class AnimatorDump
{
    public const string Option = "--animator-dump";

#pragma warning disable CA2255 // the option must exist before the launch options are read
    [ModuleInitializer]
    internal static void Register() => AfterRunDumps.Register(Option, Write);
#pragma warning restore CA2255

    /// <summary>
    /// Build runs to its end before the write starts, so an exception while collecting leaves the
    /// target file untouched.
    /// </summary>
    public static void Write(string path) => AppPaths.WriteAllTextAtomic(path, Build().ToString(Formatting.Indented));

    public static JArray Build()
    {
        var array = new JArray();
        foreach (var go in SceneManager.AllObjects())
        {
            // Two separate tests, not either-or: an object carrying both components gives two
            // records, the animator's first.
            if (go.GetComponent<Animator>() is { } animator) array.Add(Record(animator));
            if (go.GetComponent<LegacyAnimation>() is { } player) array.Add(Record(player));
        }
        return array;
    }

    static JObject Record(Animator a)
    {
        var layers = new JArray();
        // Reading layerCount does not bind, so an animator that has not bound yet gets an empty
        // layer list.
        for (int i = 0; i < a.layerCount; i++)
        {
            // Before the first evaluation this reports the default state at time 0.
            var current = a.GetCurrentAnimatorStateInfo(i);
            var next = a.GetNextAnimatorStateInfo(i);
            layers.Add(new JObject
            {
                ["index"] = i,
                ["name"] = a.GetLayerName(i),
                ["weight"] = a.GetLayerWeight(i),
                ["state"] = current.name,
                ["normalizedTime"] = current.normalizedTime,
                ["length"] = current.length,
                ["inTransition"] = a.IsInTransition(i),
                ["next"] = next.name,
            });
        }
        var parameters = new JObject();
        var defs = a.parameters;
        // Values are fetched by position in defs; if two parameters share a name, the later one
        // overwrites the earlier.
        for (int i = 0; i < defs.Length; i++) parameters[defs[i].name] = JToken.FromObject(a.ParameterValue(i));
        var overrides = new JObject();
        if (a.runtimeAnimatorController is AnimatorOverrideController oc)
        {
            var list = new List<KeyValuePair<AnimationClip, AnimationClip?>>();
            oc.GetOverrides(list);
            // A slot without an override keeps its key with a JSON null, which tells it apart from
            // a name that is no slot.
            foreach (var (slot, clip) in list) overrides[slot.name] = clip is null ? JValue.CreateNull() : clip.name;
        }
        return new JObject
        {
            ["path"] = SceneDump.PathOf(a.transform),
            ["component"] = nameof(Animator),
            ["controller"] = a.runtimeAnimatorController?.name,
            ["layers"] = layers,
            ["parameters"] = parameters,
            ["overrides"] = overrides,
        };
    }

    static JObject Record(LegacyAnimation p)
    {
        // With nothing playing this is null, and the record then has a null clip name and time 0.
        var playing = p.strongest;
        return new JObject
        {
            ["path"] = SceneDump.PathOf(p.transform),
            ["component"] = nameof(LegacyAnimation),
            ["clips"] = new JArray(p.clipStates.Select(s => s.name)),
            ["playing"] = playing?.clip.name,
            ["normalizedTime"] = playing?.normalizedTime ?? 0f,
        };
    }
}
