/*
 * Singleton asset holding a list of reference maps; in JSON, AssetPathConverter handles each
 * element, not the list itself.
 */
using Newtonsoft.Json;

namespace Hollin.AutoReferences;

public class ReferencesMapContainer : ScriptableSingleton<ReferencesMapContainer>
{
    public const string DEFAULT_NAME = "DefaultReferencesMap";

    [JsonProperty(ItemConverterType = typeof(AssetPathConverter))]
    public ScriptableList<ReferencesMap?> maps = new();
}
