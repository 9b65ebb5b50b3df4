using Newtonsoft.Json.Linq;

namespace Engine.Animation;

/// <summary>
/// Clips and controllers from the content folder: "Animations/Clips/NAME.json" and "Animations/Controllers/NAME.json"
/// (the format is in content/Animations/README.md). Clips are loaded once per run and shared; every controller load
/// gives a fresh asset, which the caller may change before handing it to animators.
/// </summary>
public static class AnimationContent
{
    static readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    static AnimationContent() => Runtime.RegisterReset(static () => { lock (clips) clips.Clear(); });

    public static string FolderPath => Path.Combine(AppPaths.ContentPath, "Animations");

    public static bool HasClip(string name) => IsSafeName(name) && File.Exists(ClipPath(name));

    /// <summary>The clip of that name from content; none (and a logged error) when no such file exists.</summary>
    public static AnimationClip? LoadClip(string name)
    {
        lock (clips)
        {
            if (clips.TryGetValue(name, out var known)) return known;
            if (!HasClip(name))
            {
                EngineLog.LogError($"Animation clip '{name}' was not found in {Path.Combine(FolderPath, "Clips")}");
                return null;
            }
            var clip = ParseClip(File.ReadAllText(ClipPath(name)));
            if (string.IsNullOrEmpty(clip.name)) clip.name = name;
            clips[name] = clip;
            return clip;
        }
    }

    /// <summary>A controller from content; the clips its states name come from the clip folder, names without a file become empty slots.</summary>
    public static AnimatorControllerAsset LoadController(string name)
    {
        if (!IsSafeName(name)) throw new ArgumentException($"'{name}' is not a plain content name", nameof(name));
        var path = Path.Combine(FolderPath, "Controllers", name + ".json");
        if (!File.Exists(path)) throw new FileNotFoundException($"Animator controller '{name}' was not found", path);
        var asset = ParseController(File.ReadAllText(path), n => HasClip(n) ? LoadClip(n) : null);
        if (string.IsNullOrEmpty(asset.name)) asset.name = name;
        return asset;
    }

    /// <summary>
    /// The controller of that name, or none with a logged error naming the missing or unreadable file, so a
    /// damaged animation file costs that character's animation, not the scene that holds it.
    /// </summary>
    public static AnimatorControllerAsset? TryLoadController(string name)
    {
        try { return LoadController(name); }
        catch (Exception e) when (e is IOException or FormatException or Newtonsoft.Json.JsonException or ArgumentException)
        {
            EngineLog.LogError($"Animator controller '{name}' couldn't be loaded from {Path.Combine("Animations", "Controllers", name + ".json")} in the content folder: {e.Message}");
            return null;
        }
    }

    /// <summary>A controller from JSON text; <paramref name="clipSource"/> gives the clip for a name, or none for an empty slot.</summary>
    public static AnimatorControllerAsset ParseController(string json, Func<string, AnimationClip?>? clipSource = null)
    {
        var file = JsonUtil.FromJson<ControllerFile>(json) ?? throw new FormatException("Empty controller file");
        var asset = new AnimatorControllerAsset(file.name ?? "") { parameters = file.parameters ?? new(), layers = file.layers ?? new() };
        if (clipSource is not null)
            foreach (var layer in asset.layers)
                foreach (var state in layer.states)
                {
                    Add(state.clip);
                    if (state.blend is not null) foreach (var c in state.blend.children) Add(c.clip);
                }
        return asset;

        void Add(string? clipName)
        {
            if (string.IsNullOrEmpty(clipName)) return;
            if (clipSource!(clipName) is { } clip) asset.AddClip(clip);
        }
    }

    sealed class ControllerFile
    {
        public string? name = null;
        public List<AnimatorControllerParameter>? parameters = null;
        public List<AnimatorControllerLayer>? layers = null;
    }

    /// <summary>
    /// A clip from JSON text. Keys are [time, value], [time, value, inTangent, outTangent] or objects with those
    /// fields; a key without tangents gets the smooth slope through its neighbours (across the wrap in a looping clip).
    /// </summary>
    public static AnimationClip ParseClip(string json)
    {
        var o = JObject.Parse(json);
        var clip = new AnimationClip
        {
            name = (string?)o["name"] ?? "",
            isLooping = (bool?)o["loop"] ?? false,
        };
        if (o["curves"] is JArray curves)
            foreach (var c in curves.OfType<JObject>())
            {
                var path = (string?)c["path"] ?? "";
                var property = ClipProperties.Parse((string?)c["property"] ?? "");
                clip.SetCurve(path, property, ParseCurve(c["keys"] as JArray, clip.isLooping, $"{clip.name}/{path}/{c["property"]}"));
            }
        if (o["events"] is JArray events)
            foreach (var e in events.OfType<JObject>())
                clip.AddEvent(new AnimationEvent
                {
                    time = (float?)e["time"] ?? 0f,
                    functionName = (string?)e["function"] ?? "",
                    stringParameter = (string?)e["string"] ?? "",
                    floatParameter = (float?)e["float"] ?? 0f,
                    intParameter = (int?)e["int"] ?? 0,
                });
        if (o["length"] is { } length) clip.length = length.Value<float>();
        return clip;
    }

    static AnimationCurve ParseCurve(JArray? keys, bool loop, string where)
    {
        if (keys is null || keys.Count == 0) throw new FormatException($"Curve {where} has no keys");
        var list = new Keyframe[keys.Count];
        var explicitTangents = new bool[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            switch (keys[i])
            {
                case JArray a when a.Count is 2 or 4:
                    list[i] = new Keyframe(F(a[0]), F(a[1]));
                    if (a.Count == 4) { list[i].inTangent = F(a[2]); list[i].outTangent = F(a[3]); explicitTangents[i] = true; }
                    break;
                case JObject k:
                    list[i] = new Keyframe((float?)k["time"] ?? 0f, (float?)k["value"] ?? 0f);
                    if (k["inTangent"] is not null || k["outTangent"] is not null)
                    {
                        list[i].inTangent = (float?)k["inTangent"] ?? 0f;
                        list[i].outTangent = (float?)k["outTangent"] ?? 0f;
                        explicitTangents[i] = true;
                    }
                    break;
                default:
                    throw new FormatException($"Key {i} of curve {where} is neither [time, value(, in, out)] nor an object");
            }
            if (i > 0 && list[i].time < list[i - 1].time) throw new FormatException($"Keys of curve {where} are not in time order");
        }
        var curve = new AnimationCurve { keys = list };
        var slopes = new float[list.Length];
        for (int i = 0; i < list.Length; i++) slopes[i] = curve.SmoothSlope(i, loop);
        for (int i = 0; i < list.Length; i++)
            if (!explicitTangents[i]) { list[i].inTangent = slopes[i]; list[i].outTangent = slopes[i]; }
        return curve;
    }

    static float F(JToken t) => t.Value<float>();

    static string ClipPath(string name) => Path.Combine(FolderPath, "Clips", name + ".json");

    // Names become file names: only plain names, so a name from data cannot reach outside the folder.
    static bool IsSafeName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128 || name.Contains("..")) return false;
        foreach (char ch in name)
            if (!(char.IsLetterOrDigit(ch) || ch is ' ' or '_' or '-' or '.')) return false;
        return true;
    }
}
