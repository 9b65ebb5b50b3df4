namespace Engine;

/// <summary>
/// The built-in resources: object templates and data assets by name or path. Templates and assets
/// registered in code come first; data assets are otherwise read from "content/Resources/PATH.json".
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, Func<GameObject>> templateFactories = new();
    static readonly Dictionary<string, GameObject> templates = new();
    static readonly Dictionary<string, object> assets = new();
    static readonly Dictionary<string, DataAsset> loadedFromFiles = new();
    static GameObject? holder;

    internal static void Reset()
    {
        foreach (var a in assets.Values) (a as DataAsset)?.NotifyDisabled();
        foreach (var a in loadedFromFiles.Values) a.NotifyDisabled();
        templates.Clear();
        assets.Clear();
        loadedFromFiles.Clear();
        holder = null;
    }

    /// <summary>Registers a template built on first use. Factories survive engine resets.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build) => templateFactories[Normalize(path)] = build;

    /// <summary>Registers a data asset (or any object) under a path for this run.</summary>
    public static void RegisterAsset(string path, object asset)
    {
        assets[Normalize(path)] = asset;
        (asset as DataAsset)?.NotifyEnabled();
    }

    public static bool HasTemplate(string path) => templateFactories.ContainsKey(Normalize(path)) || templates.ContainsKey(Normalize(path));

    /// <summary>Whether the object is a template or part of one (it lies under the templates' holder).</summary>
    public static bool IsTemplate(GameObject go) => holder != null && EngineObject.IsAlive(holder) && go.transform.root == holder.transform;

    /// <summary>A template object: inactive, hidden, kept across loads. Instantiate it; never change it.</summary>
    public static GameObject? LoadTemplate(string path)
    {
        var key = Normalize(path);
        if (templates.TryGetValue(key, out var t) && EngineObject.IsAlive(t)) return t;
        if (!templateFactories.TryGetValue(key, out var f)) return null;
        holder ??= CreateHolder();
        Runtime.Suspend();
        GameObject go;
        try
        {
            go = f();
            go.transform.SetParent(holder.transform, false);
        }
        finally { Runtime.Resume(Array.Empty<GameObject>()); }
        templates[key] = go;
        return go;
    }

    static GameObject CreateHolder()
    {
        var h = new GameObject("[Templates]") { hideFlags = HideFlags.HideAndDontSave };
        h.SetActive(false);
        EngineObject.DontDestroyOnLoad(h);
        return h;
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>Frees what nothing uses any more; yield the operation to wait until it is done.</summary>
    public static ResourceUnloadOperation UnloadUnusedAssets() => new();

    public static object? Load(string path, Type type)
    {
        var key = Normalize(path);
        if (typeof(GameObject).IsAssignableFrom(type)) return LoadTemplate(key);
        if (typeof(Component).IsAssignableFrom(type)) return LoadTemplate(key)?.GetComponent(type);
        if (assets.TryGetValue(key, out var a) && type.IsInstanceOfType(a)) return a;
        if (typeof(DataAsset).IsAssignableFrom(type)) return LoadAssetFile(key, type);
        if (type == typeof(string)) return ReadText(key);
        return null;
    }

    /// <summary>Every registered or file asset of type T (files are looked up in content/Resources recursively).</summary>
    public static T[] LoadAll<T>(string folder = "") where T : DataAsset
    {
        var list = new List<T>();
        foreach (var a in assets.Values) if (a is T t) list.Add(t);
        var dir = Path.Combine(AppPaths.ResourcesPath, folder);
        if (Directory.Exists(dir))
            foreach (var f in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(AppPaths.ResourcesPath, f);
                rel = Normalize(rel[..^5]);
                if (LoadAssetFile(rel, typeof(T)) is T t && !list.Contains(t)) list.Add(t);
            }
        return list.ToArray();
    }

    /// <summary>First asset whose class is exactly <paramref name="type"/>, by class name (settings assets).</summary>
    public static object? FindByClassName(Type type)
    {
        foreach (var a in assets.Values) if (a.GetType() == type) return a;
        return Load(type.Name, type);
    }

    static DataAsset? LoadAssetFile(string key, Type type)
    {
        if (loadedFromFiles.TryGetValue(key, out var cached)) return type.IsInstanceOfType(cached) ? cached : null;
        var file = Path.Combine(AppPaths.ResourcesPath, key + ".json");
        if (!File.Exists(file)) return null;
        try
        {
            var text = File.ReadAllText(file);
            var asset = (DataAsset)JsonUtil.FromJson(text, ResolveType(text, type))!;
            if (string.IsNullOrEmpty(asset.name)) asset.name = Path.GetFileName(key);
            loadedFromFiles[key] = asset;
            asset.NotifyEnabled();
            return type.IsInstanceOfType(asset) ? asset : null;
        }
        catch (Exception e)
        {
            EngineLog.LogError($"Resource {key} couldn't be read as {type.Name}: {e.Message}");
            return null;
        }
    }

    // A file may name its concrete class in "$class", looked up among the subclasses of the asked type.
    static Type ResolveType(string text, Type asked)
    {
        var jo = Newtonsoft.Json.Linq.JObject.Parse(text);
        if (jo["$class"]?.ToString() is not { } cls) return asked;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            var t = asm.GetType(cls, false) ?? asm.GetTypes().FirstOrDefault(x => x.Name == cls);
            if (t is not null && asked.IsAssignableFrom(t) && !t.IsAbstract) return t;
        }
        return asked;
    }

    static string? ReadText(string key)
    {
        foreach (var ext in new[] { "", ".txt", ".json", ".csv" })
        {
            var f = Path.Combine(AppPaths.ResourcesPath, key + ext);
            if (File.Exists(f)) return File.ReadAllText(f);
        }
        return null;
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
