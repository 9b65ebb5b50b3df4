using Engine;

namespace Game.Core.Utils;

/// <summary>
/// A designer-set reference to an asset loaded on demand: a path under content/Resources
/// (an object template or a data asset), loaded asynchronously through a releasable handle.
/// </summary>
[Serializable]
public class AssetReference
{
    public string key = "";

    public AssetReference() { }

    public AssetReference(string key) => this.key = key;

    public bool RuntimeKeyIsValid() => !string.IsNullOrEmpty(key);

    /// <summary>Starts loading; the handle completes in a later frame.</summary>
    public AssetLoadHandle LoadAssetAsync<T>() where T : class
    {
        var handle = new AssetLoadHandle(key);
        handle.Start(typeof(T));
        return handle;
    }

    public override string ToString() => key;
}
