/*
 * Writes a data asset as its name and reads it back by passing that string to Resources.Load, so a
 * round trip needs the asset's name to be its resource path.
 */
using Engine;
using Newtonsoft.Json;

namespace Hollin;

/// <summary>Stores a data-asset reference as its resource path and loads it back through the resources.</summary>
internal sealed class AssetPathConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => typeof(DataAsset).IsAssignableFrom(objectType);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is DataAsset asset) writer.WriteValue(asset.name);
        else writer.WriteNull();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // Skip moves past a whole object or array, leaving the reader where the following
        // properties can still be read.
        if (reader.TokenType != JsonToken.String) { reader.Skip(); return null; }
        var path = (string)reader.Value!;
        return string.IsNullOrEmpty(path) ? null : Resources.Load(path, objectType);
    }
}
