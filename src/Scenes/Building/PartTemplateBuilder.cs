using System.Numerics;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Quabo.Scenes.Building;

/// <summary>
/// Turns the part template files of content/Building into object templates, the way the editor would have laid them
/// out: one template a file, registered as "Building/Parts/" + identifier, and the catalogue list in its order. A file
/// that does not read is logged by name and left out; the rest of the catalogue still builds.
/// </summary>
public static class PartTemplateBuilder
{
    public const string TemplatePathPrefix = "Building/Parts/";
    public const string PartsFolder = "Building/Parts";
    public const string CatalogueFile = "Building/Catalogue.json";

    /// <summary>
    /// Sections that later building work fills in (support probes, mount slots, seats, assemblies): each takes the
    /// part being built and its section. Until one is registered, the section is accepted and builds nothing.
    /// </summary>
    public static readonly Dictionary<string, Action<BuildingPart, JToken>?> Sections = new()
    {
        ["supportProbes"] = PartRules.SupportProbes,
        // Before the slots, seats and devices: the lab items build the bodies they ride on and the points they wire.
        ["wirePoint"] = LabItemSections.WirePoint,
        ["labItem"] = LabItemSections.LabItem,
        ["mountSlots"] = MountingSections.MountSlots,
        ["mountable"] = MountingSections.Mountable,
        ["seats"] = MountingSections.Seats,
        ["assemblies"] = PartRules.Assemblies,
        ["applyPhysics"] = PartRules.ApplyPhysics,
        ["destructionSound"] = PartRules.DestructionSound,
        ["car"] = CarSection.Build,
        ["door"] = DoorSections.Door,
        ["opener"] = DoorSections.Opener,
        // Last: its receivers link to the physics condition and the mount slots built above.
        ["impacts"] = ImpactSections.Impacts,
        // After the mountable and the impacts: it binds the mount hooks and finds the part's colliders.
        ["device"] = DeviceSections.Device,
        ["groupActivate"] = DeviceSections.GroupActivate,
        ["ram"] = LabSections.Ram,
        ["rubikCube"] = LabSections.RubikCube,
        ["airJumper"] = LabSections.AirJumper,
        ["jumper"] = LabSections.Jumper,
        ["balanceScale"] = LabSections.BalanceScale,
        ["dummy"] = DummySections.Dummy,
        // After the seats and the sockets it names.
        ["dummySeater"] = DummySections.DummySeater,
        ["hydraulicPress"] = MachineSections.HydraulicPress,
        ["shredder"] = MachineSections.Shredder,
        ["slingshot"] = MachineSections.Slingshot,
        ["wall"] = ToolSections.Wall,
        ["handheld"] = ToolSections.Handheld,
        ["tool"] = ToolSections.Tool,
        ["toolLock"] = ToolSections.ToolLock,
        ["experimentZone"] = ExperimentSections.Zone,
    };

    static readonly string[] GeneralKeys =
    {
        "identifier", "name", "type", "materialType", "openType", "openMenuPreviewScale", "yOffset", "xOffset",
        "openMenuPreviewRotation", "sceneWeight", "fakeWeight", "orderPriority", "immovable", "locKeyTitle",
        "locKeyPartName", "locKeySmallDesc", "locKeyLongDesc", "tags", "analyticsBuyKey",
    };

    static readonly string[] PartSections = { "model", "colliders", "body", "bounds", "preview", "conditions", "sockets", "fastPart" };

    static List<BuildingPart>? s_Catalogue;
    static GameObject? s_Holder;
    static readonly Dictionary<string, BuildingPart> s_Built = new(StringComparer.Ordinal);

    static PartTemplateBuilder() => Runtime.RegisterReset(static () => { s_Catalogue = null; s_Holder = null; s_Built.Clear(); });

    // Template factories outlive an engine restart; after one, the first load builds the catalogue again.
    static GameObject Template(string id)
    {
        if (!s_Built.TryGetValue(id, out var part) || !part) Catalogue();
        if (s_Built.TryGetValue(id, out part) && part) return part.gameObject;
        EngineLog.LogWarning($"Building part template \"{id}\" is gone from the content folder");
        return new GameObject(id);
    }

    /// <summary>The catalogue templates in catalogue order, built once per run from the content folder.</summary>
    public static List<BuildingPart> Catalogue()
    {
        s_Catalogue ??= Build(Path.Combine(AppPaths.ContentPath, "Building"));
        return s_Catalogue;
    }

    /// <summary>A building manager with the whole catalogue, on its own root object.</summary>
    public static BuildingManager CreateManager()
    {
        var go = new GameObject(nameof(BuildingManager));
        var manager = go.AddComponent<BuildingManager>();
        foreach (var part in Catalogue()) manager.m_BuildingPartReferences.Add(part);
        return manager;
    }

    /// <summary>Reads every template file of the folder and builds the templates; the list follows Catalogue.json.</summary>
    public static List<BuildingPart> Build(string buildingFolder)
    {
        EnsurePreviewMaterial();
        var records = new List<(string file, JObject json, string id)>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var partsFolder = Path.Combine(buildingFolder, "Parts");
        var files = Directory.Exists(partsFolder)
            ? Directory.GetFiles(partsFolder, "*.json").Order(StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();

        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            try
            {
                var json = JObject.Parse(File.ReadAllText(file));
                var id = (string?)json["identifier"];
                if (string.IsNullOrWhiteSpace(id)) throw new TemplateException("it has no identifier");
                if (seen.TryGetValue(id, out var other)) throw new TemplateException($"its identifier \"{id}\" is already used by {other}");
                seen[id] = name;
                records.Add((name, json, id));
            }
            catch (Exception e) when (e is JsonException or TemplateException or IOException or InvalidCastException or ArgumentException)
            {
                Refuse(name, e.Message);
            }
        }

        // Snapping points may name any template, itself included: every object exists before any socket is filled.
        s_Holder = new GameObject("[Building Templates]") { hideFlags = HideFlags.HideAndDontSave };
        s_Holder.SetActive(false);
        EngineObject.DontDestroyOnLoad(s_Holder);
        var built = new Dictionary<string, BuildingPart>(StringComparer.Ordinal);
        // Built under an inactive holder: nothing of a template wakes, registers or draws.
        {
            foreach (var r in records)
            {
                var go = new GameObject(r.id);
                go.transform.SetParent(s_Holder.transform, false);
                built[r.id] = go.AddComponent<BuildingPart>();
            }
            var refused = new List<string>();
            foreach (var r in records)
            {
                try { Fill(built[r.id], r.json, built); }
                catch (Exception e) when (e is JsonException or TemplateException or InvalidCastException or ArgumentException or FormatException or OverflowException)
                {
                    Refuse(r.file, e.Message);
                    refused.Add(r.id);
                }
            }
            // A template left out takes with it the snapping points that named it.
            foreach (var id in refused)
            {
                EngineObject.DestroyImmediate(built[id].gameObject);
                built.Remove(id);
            }
            foreach (var part in built.Values)
                foreach (var socket in part.GetComponentsInChildren<BuildingSocket>(true))
                    socket.m_SnappingPoints.RemoveAll(p => p.m_MatchBy == SnappingPointSettings.MatchType.BUILDING_PART_REFERENCE && p.m_BuildingPart == null);
        }

        // Handed over to the engine's own template holder, where every other template lives.
        foreach (var (id, part) in built)
        {
            s_Built[id] = part;
            Resources.RegisterTemplate(TemplatePathPrefix + id, () => Template(id));
            Resources.LoadTemplate(TemplatePathPrefix + id);
        }
        EngineObject.DestroyImmediate(s_Holder);
        s_Holder = null;
        return Order(Path.Combine(buildingFolder, "Catalogue.json"), built);
    }

    static List<BuildingPart> Order(string catalogueFile, Dictionary<string, BuildingPart> built)
    {
        var list = new List<BuildingPart>();
        string[] order;
        try { order = JObject.Parse(File.ReadAllText(catalogueFile))["parts"]?.ToObject<string[]>() ?? throw new TemplateException("it has no \"parts\" list"); }
        catch (Exception e) when (e is JsonException or TemplateException or IOException or ArgumentException)
        {
            Refuse(Path.GetFileName(catalogueFile), e.Message + "; the catalogue follows the file names");
            order = built.Keys.Order(StringComparer.Ordinal).ToArray();
        }
        foreach (var id in order)
        {
            if (built.TryGetValue(id, out var part) && !list.Contains(part)) list.Add(part);
            else if (!built.ContainsKey(id)) EngineLog.LogWarning($"Building catalogue: \"{id}\" has no template and is left out of the list");
        }
        return list;
    }

    static void Refuse(string file, string why) =>
        EngineLog.LogError($"Building part template {file} is left out: {why}");

    static void EnsurePreviewMaterial()
    {
        if (Resources.Load<Material>(BuildingPart.DefaultPreviewMaterialPath) != null) return;
        Resources.RegisterAsset(BuildingPart.DefaultPreviewMaterialPath,
            new Material(new Color(1f, 1f, 1f, 0.5f), MaterialShader.Unlit) { name = "Default_Preview" });
    }

    static void Fill(BuildingPart part, JObject json, Dictionary<string, BuildingPart> built)
    {
        var id = part.gameObject.name;
        var general = new JObject();
        foreach (var (key, value) in json)
        {
            if (Array.IndexOf(GeneralKeys, key) >= 0) general[key] = value;
            else if (Array.IndexOf(PartSections, key) < 0 && !Sections.ContainsKey(key))
                throw new TemplateException($"it has an unknown section \"{key}\"");
        }
        TemplateJson.Apply(part.m_GeneralSettings, general, "the part");

        var looks = part.m_GeneralSettings.m_MaterialType;
        if (json["model"] is JArray model) PartModel.BuildModel(part.transform, model, looks);
        if (json["colliders"] is JArray colliders) PartModel.BuildColliders(part.transform, colliders);

        var bodyToken = json["body"];
        if (bodyToken is not { Type: JTokenType.Boolean } || (bool)bodyToken)
        {
            // Every part carries a kinematic body: previews move each frame and telekinesis needs one to hold.
            var body = part.gameObject.AddComponent<Rigidbody>();
            body.isKinematic = true;
            if (bodyToken is JObject bodySettings)
                foreach (var (key, value) in bodySettings)
                {
                    // "kinematic": false gives a part that rolls and carries others once placed (the cart).
                    if (key == "kinematic") body.isKinematic = (bool)value!;
                    else body.mass = key == "mass" ? TemplateJson.Number(value!, Limits.Positive) : throw new TemplateException($"the body has no setting \"{key}\"");
                }
        }

        part.m_ModelSettings.m_ModelBounds = json["bounds"] != null
            ? TemplateJson.ReadBounds(json["bounds"]!)
            : PartModel.ModelBounds(model: json["model"] as JArray);

        part.m_PreviewSettings.m_Material = Resources.Load<Material>(BuildingPart.DefaultPreviewMaterialPath);
        if (json["preview"] is JObject preview) TemplateJson.Apply(part.m_PreviewSettings, preview, "the preview");

        if (json["conditions"] is JArray conditions)
            foreach (var c in conditions) AddCondition(part, c as JObject ?? throw new TemplateException("a condition is not an object"));

        if (json["sockets"] is JArray sockets)
            foreach (var s in sockets) AddSocket(part, s as JObject ?? throw new TemplateException("a socket is not an object"), built);

        if (json["fastPart"] is { } fast && (bool)fast) part.gameObject.AddComponent<FastPart>();

        foreach (var (name, apply) in Sections)
            if (json[name] is { } section && apply != null) apply(part, section);

        if (string.IsNullOrEmpty(part.m_GeneralSettings.m_Identifier)) part.m_GeneralSettings.m_Identifier = id;
    }

    static void AddCondition(BuildingPart part, JObject settings)
    {
        var kind = (string?)settings["kind"];
        BuildingCondition condition = kind switch
        {
            "basics" => part.gameObject.AddComponent<BuildingBasicsCondition>(),
            "collision" => part.gameObject.AddComponent<BuildingCollisionCondition>(),
            "foundation" => part.gameObject.AddComponent<BuildingFoundationCondition>(),
            "navmesh" => part.gameObject.AddComponent<BuildingNavMeshCondition>(),
            "terrain" => part.gameObject.AddComponent<BuildingTerrainCondition>(),
            "physics" => part.gameObject.AddComponent<BuildingPhysicsCondition>(),
            _ => throw new TemplateException($"it has an unknown condition kind \"{kind}\""),
        };
        TemplateJson.Apply(condition, settings, $"the {kind} condition", "kind");
        condition.m_BuildingPart = part;
    }

    static void AddSocket(BuildingPart part, JObject json, Dictionary<string, BuildingPart> built)
    {
        var go = new GameObject((string?)json["name"] ?? "Socket");
        go.transform.SetParent(part.transform, false);
        go.transform.localPosition = TemplateJson.Vector(json["position"], Vector3.Zero);
        go.transform.localRotation = QuaternionUtil.Euler(TemplateJson.Vector(json["rotation"], Vector3.Zero));
        var socket = go.AddComponent<BuildingSocket>();

        var settings = new JObject();
        foreach (var (key, value) in json)
            if (key is not ("name" or "position" or "rotation" or "points")) settings[key] = value;
        if (settings["radius"] is { } radius) { settings.Remove("radius"); settings["socketRadius"] = radius; }
        if (settings["shift"] is { } shift) { settings.Remove("shift"); settings["socketShift"] = shift; }
        TemplateJson.Apply(socket, settings, "a socket");

        if (json["points"] is JArray points)
            foreach (var p in points) socket.m_SnappingPoints.Add(SnappingPoint(p as JObject ?? throw new TemplateException("a snapping point is not an object"), built));

        // The template carries its trigger already, on the layer the placer's socket search looks at.
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = socket.m_SocketRadius;
        trigger.center = socket.m_SocketShift;
        socket.m_Collider = trigger;
        go.layer = LayerMask.GetOrAddLayer("Socket");
    }

    static SnappingPointSettings SnappingPoint(JObject json, Dictionary<string, BuildingPart> built)
    {
        var point = new SnappingPointSettings();
        var settings = new JObject();
        foreach (var (key, value) in json) if (key is not ("part" or "type")) settings[key] = value;
        if (json["part"] is { } reference)
        {
            var id = (string?)reference ?? "";
            if (!built.TryGetValue(id, out var target)) throw new TemplateException($"a snapping point names the unknown template \"{id}\"");
            point.m_MatchBy = SnappingPointSettings.MatchType.BUILDING_PART_REFERENCE;
            point.m_BuildingPart = target;
        }
        else if (json["type"] is { } type)
        {
            point.m_MatchBy = SnappingPointSettings.MatchType.BUILDING_PART_TYPE;
            point.m_Type = (string?)type;
        }
        else throw new TemplateException("a snapping point names neither a \"part\" nor a \"type\"");
        TemplateJson.Apply(point, settings, "a snapping point");
        return point;
    }
}
