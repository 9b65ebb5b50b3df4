using System.Globalization;
using Newtonsoft.Json;

namespace Engine;

/// <summary>One flat JSON object on one line, its members in the order given: the outboxes' line format.</summary>
public static class JsonLine
{
    public static string Build(IReadOnlyList<(string Key, object? Value)> fields)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.None, CloseOutput = false })
        {
            json.WriteStartObject();
            for (int i = 0; i < fields.Count; i++)
            {
                json.WritePropertyName(fields[i].Key);
                json.WriteValue(fields[i].Value);
            }
            json.WriteEndObject();
        }
        text.Write('\n');
        return text.ToString();
    }
}
