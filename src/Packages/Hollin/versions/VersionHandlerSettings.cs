using Engine;
using Newtonsoft.Json;

namespace Hollin.VersionHandler;

/// <summary>The version-change handlers, in run order; stored as resource paths of data assets.</summary>
public class VersionHandlerSettings : ScriptableSingleton<VersionHandlerSettings>
{
    [JsonProperty(ItemConverterType = typeof(AssetPathConverter))]
    List<DataAsset?> handlers = new();

    /// <summary>Fails on an entry that is not a handler; an empty entry converts to none.</summary>
    public IEnumerable<IVersionChangeHandler> Handlers
    {
        get
        {
            var result = new IVersionChangeHandler[handlers.Count];
            for (int i = 0; i < handlers.Count; i++) result[i] = (IVersionChangeHandler)handlers[i]!;
            return result;
        }
    }

    public void AddHandler(DataAsset? handler) => handlers.Add(handler);
}
