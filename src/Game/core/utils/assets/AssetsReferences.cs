using Engine;

namespace Game.Core.Utils;

/// <summary>Names assets loaded on demand; loads, copies and releases them by name, keeping each loaded asset.</summary>
public class AssetsReferences : DataAsset
{
    [Serializable]
    public class Asset
    {
        public string name = "";
        public AssetReference asset = new();
        [NonSerializedField] public object? obj;
        [NonSerializedField] public AssetLoadHandle? handle;
    }

    public List<Asset> assets = new();

    public bool IsAssetExist(string name) => Find(name) is not null;

    /// <summary>Delivers the named asset to <paramref name="onDone"/>, from the cache or after an asynchronous load.</summary>
    public void Load<T>(string name, Action<T?>? onDone) where T : class
    {
        var record = Find(name);
        if (record is null)
        {
            onDone?.Invoke(null);
            return;
        }
        if (IsSet(record.obj))
        {
            onDone?.Invoke(record.obj as T);
            return;
        }
        var handle = record.asset.LoadAssetAsync<T>();
        record.handle = handle;
        handle.Completed += h =>
        {
            T? result = null;
            if (h.Status == AssetLoadStatus.Succeeded) result = h.Result as T;
            else EngineLog.LogError("Load error");
            record.obj = result;
            onDone?.Invoke(result);
        };
    }

    /// <summary>Delivers a new copy of the named asset to <paramref name="onDone"/>.</summary>
    public void Instantiate<T>(string name, Action<T?>? onDone) where T : EngineObject
    {
        var record = Find(name);
        if (record is null)
        {
            onDone?.Invoke(null);
            return;
        }
        if (IsSet(record.obj))
        {
            var copy = EngineObject.Instantiate((EngineObject)record.obj!);
            copy.name = record.name;
            onDone?.Invoke((T)copy);
            return;
        }
        Load<T>(name, loaded =>
        {
            EngineLog.LogError("Loaded " + loaded);
            // A failed load has nothing to copy; the caller gets none, as from Load.
            onDone?.Invoke(loaded ? EngineObject.Instantiate(loaded!) : null);
        });
    }

    public void Unload(object? obj)
    {
        if (obj is null) return;
        foreach (var record in assets)
        {
            if (!ReferenceEquals(record.obj, obj)) continue;
            record.obj = null;
            if (record.handle is { } h && h.IsValid()) h.Release();
            else if (obj is EngineObject e && e) EngineObject.Destroy(e);
        }
    }

    Asset? Find(string name)
    {
        foreach (var a in assets)
            if (string.Equals(a.name, name, StringComparison.Ordinal)) return a;
        return null;
    }

    // A destroyed engine object in the cache counts as not loaded.
    static bool IsSet(object? o) => o is not null && (o is not EngineObject e || e);
}
