using System.Numerics;
using _Game.Scripts.Sounds;
using Engine;
using Engine.Audio;
using Newtonsoft.Json.Linq;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Quabo.Scenes.Building;

/// <summary>
/// The template sections of the building rules: support probes, handing a part to physics at placement, the sound a
/// part makes as it goes, and assemblies made of other templates.
/// </summary>
static class PartRules
{
    public const string SoundFolder = "Audio/Building";

    static readonly string[] ProbeKeys = { "center", "size", "anyCollider", "types", "layerMask" };
    static readonly string[] AssemblyKeys = { "part", "position", "rotation" };
    static readonly Dictionary<string, AudioClip?> s_Clips = new(StringComparer.Ordinal);

    static PartRules() => Runtime.RegisterReset(s_Clips.Clear);

    /// <summary>
    /// "supportProbes": { "probes": [...], other physics condition settings }. Each probe is a box in the part's space,
    /// below where it rests. A probe with "anyCollider" is held up by any collider on its layers (by default the level's
    /// ground and the default layer); otherwise by a standing part of one of its "types". The settings go to the part's
    /// physics condition, which is added after the listed conditions when they hold none.
    /// </summary>
    public static void SupportProbes(BuildingPart part, JToken section)
    {
        var settings = section as JObject ?? throw new TemplateException("\"supportProbes\" is not an object");
        var list = settings["probes"] as JArray ?? throw new TemplateException("\"supportProbes\" has no \"probes\" list");
        var physics = PhysicsCondition(part);
        TemplateJson.Apply(physics, settings, "the support probes", "probes");
        var probes = new List<BuildingPhysicsCondition.StabilityRay>();
        foreach (var token in list)
        {
            var p = token as JObject ?? throw new TemplateException("a support probe is not an object");
            foreach (var (key, _) in p)
                if (Array.IndexOf(ProbeKeys, key) < 0) throw new TemplateException($"a support probe has no setting \"{key}\"");
            bool any = p["anyCollider"] is { } a && (bool)a;
            var probe = new BuildingPhysicsCondition.StabilityRay
            {
                m_Bounds = new Bounds(TemplateJson.Vector(p["center"], Vector3.Zero), TemplateJson.Vector(p["size"], new Vector3(0.2f))),
                m_RequireAnyCollider = any,
                m_RequireType = p["types"]?.ToObject<string[]>() ?? Array.Empty<string>(),
                m_LayerMask = p["layerMask"] is { } mask
                    ? mask.ToObject<LayerMask>(TemplateJson.Serializer)
                    : any ? (1 << 0) | (1 << LayerMask.GetOrAddLayer("Ground")) : 1,
            };
            if (!any && probe.m_RequireType.Length == 0) throw new TemplateException("a support probe needs \"anyCollider\" or some \"types\"");
            probes.Add(probe);
        }
        physics.m_Points = probes.ToArray();
    }

    /// <summary>"applyPhysics": true hands the placed part to physics when it starts; it stays a part (a negative falling time).</summary>
    public static void ApplyPhysics(BuildingPart part, JToken section)
    {
        if (section.Type != JTokenType.Boolean) throw new TemplateException("\"applyPhysics\" is true or false");
        if (!(bool)section) return;
        var physics = PhysicsCondition(part);
        if (physics.m_FallingTime >= 0f) physics.m_FallingTime = -1f;
        part.gameObject.AddComponent<global::ApplyPhysics>().buildingPart = physics;
    }

    /// <summary>"destructionSound": the name of a clip in content/Audio/Building, played as the part goes.</summary>
    public static void DestructionSound(BuildingPart part, JToken section)
    {
        var name = (string?)section;
        if (string.IsNullOrWhiteSpace(name)) throw new TemplateException("\"destructionSound\" names no clip");
        if (!s_Clips.TryGetValue(name, out var clip))
        {
            clip = AudioClip.LoadContent(Path.Combine(SoundFolder, name + ".wav"));
            s_Clips[name] = clip;
        }
        if (clip == null) throw new TemplateException($"its destruction sound \"{name}\" is not in {SoundFolder}");
        part.gameObject.AddComponent<DestroyBuildingPartSound>().clip = clip;
    }

    /// <summary>
    /// "assemblies": the child parts of a ready-made assembly, each a copy of another template at its pose in the
    /// assembly's space. A named template must come earlier in file order, so that it is complete when copied.
    /// </summary>
    public static void Assemblies(BuildingPart part, JToken section)
    {
        var list = section as JArray ?? throw new TemplateException("\"assemblies\" is not a list");
        var holder = part.transform.parent ?? throw new TemplateException("an assembly is built outside the templates' holder");
        foreach (var token in list)
        {
            var entry = token as JObject ?? throw new TemplateException("an assembly entry is not an object");
            foreach (var (key, _) in entry)
                if (Array.IndexOf(AssemblyKeys, key) < 0) throw new TemplateException($"an assembly entry has no setting \"{key}\"");
            var id = (string?)entry["part"] ?? throw new TemplateException("an assembly entry names no \"part\"");
            var source = holder.Find(id)?.GetComponent<BuildingPart>();
            if (source == null || source == part) throw new TemplateException($"its assembly names the unknown template \"{id}\"");
            if (string.IsNullOrEmpty(source.m_GeneralSettings.m_Identifier))
                throw new TemplateException($"its assembly names \"{id}\", which comes later in file order");
            var copy = EngineObject.Instantiate(source.gameObject, part.transform, false);
            copy.name = id;
            copy.transform.localPosition = TemplateJson.Vector(entry["position"], Vector3.Zero);
            copy.transform.localRotation = QuaternionUtil.Euler(TemplateJson.Vector(entry["rotation"], Vector3.Zero));
            copy.GetComponent<BuildingPart>()!.m_GeneralSettings.template = source;
        }
        if (part.GetComponent<ComplexBuildingPart>() == null) part.gameObject.AddComponent<ComplexBuildingPart>();
    }

    static BuildingPhysicsCondition PhysicsCondition(BuildingPart part)
    {
        var physics = part.GetComponent<BuildingPhysicsCondition>();
        if (physics != null) return physics;
        physics = part.gameObject.AddComponent<BuildingPhysicsCondition>();
        physics.m_BuildingPart = part;
        return physics;
    }
}
