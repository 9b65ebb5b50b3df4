using System.Globalization;
using System.Numerics;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Building;

/// <summary>How part template files write vectors, colours, boxes and layer masks, and a field setter by key.</summary>
static class TemplateJson
{
    public static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        Converters = { new Vector3Converter(), new ColorConverter(), new BoundsConverter(), new LayerMaskConverter(), new Newtonsoft.Json.Converters.StringEnumConverter() },
        MissingMemberHandling = MissingMemberHandling.Error,
    });

    /// <summary>
    /// Sets each key of <paramref name="settings"/> on the field it names: "m_" + the key with a capital first letter,
    /// else "m_" + the key, else the key itself. A key that names no field is an authoring error.
    /// </summary>
    public static void Apply(object target, JObject settings, string what, params string[] skip)
    {
        foreach (var (key, value) in settings)
        {
            if (Array.IndexOf(skip, key) >= 0) continue;
            var field = FieldFor(target.GetType(), key) ?? throw new TemplateException($"{what} has no setting \"{key}\"");
            try { field.SetValue(target, value!.ToObject(field.FieldType, Serializer)); }
            catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or InvalidOperationException or OverflowException)
            {
                throw new TemplateException($"{what} setting \"{key}\" does not read: {e.Message}");
            }
        }
    }

    static System.Reflection.FieldInfo? FieldFor(Type type, string key)
    {
        if (key.Length == 0) return null;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public;
        return type.GetField("m_" + char.ToUpperInvariant(key[0]) + key[1..], flags)
            ?? type.GetField("m_" + key, flags)
            ?? type.GetField(key, flags);
    }

    public static Vector3 Vector(JToken? token, Vector3 fallback) => token == null ? fallback : token.ToObject<Vector3>(Serializer);

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 ReadJson(JsonReader reader, Type objectType, Vector3 existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            var a = JToken.Load(reader) as JArray;
            if (a == null || a.Count != 3) throw new JsonSerializationException("a vector is written [x, y, z]");
            return new Vector3((float)a[0], (float)a[1], (float)a[2]);
        }

        public override void WriteJson(JsonWriter writer, Vector3 value, JsonSerializer serializer) =>
            new JArray(value.X, value.Y, value.Z).WriteTo(writer);
    }

    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color ReadJson(JsonReader reader, Type objectType, Color existingValue, bool hasExistingValue, JsonSerializer serializer) =>
            ReadColor(JToken.Load(reader));

        public override void WriteJson(JsonWriter writer, Color value, JsonSerializer serializer) =>
            new JArray(value.r, value.g, value.b, value.a).WriteTo(writer);
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] with channels from 0 to 1.</summary>
    public static Color ReadColor(JToken token)
    {
        if (token.Type == JTokenType.String)
        {
            var s = ((string)token!).TrimStart('#');
            if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            {
                if (s.Length == 6) v = v << 8 | 0xFF;
                return new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
            }
        }
        else if (token is JArray a && (a.Count == 3 || a.Count == 4))
            return new Color((float)a[0], (float)a[1], (float)a[2], a.Count == 4 ? (float)a[3] : 1f);
        throw new JsonSerializationException("a colour is written \"#RRGGBB\" or [r, g, b]");
    }

    sealed class BoundsConverter : JsonConverter<Bounds>
    {
        public override Bounds ReadJson(JsonReader reader, Type objectType, Bounds existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            var o = JToken.Load(reader) as JObject ?? throw new JsonSerializationException("a box is written {\"center\": [...], \"size\": [...]}");
            foreach (var (key, _) in o)
                if (key is not ("center" or "size")) throw new JsonSerializationException($"a box has no \"{key}\"");
            return new Bounds(Vector(o["center"], Vector3.Zero), Vector(o["size"], Vector3.One));
        }

        public override void WriteJson(JsonWriter writer, Bounds value, JsonSerializer serializer) => throw new NotSupportedException();
    }

    sealed class LayerMaskConverter : JsonConverter<LayerMask>
    {
        public override LayerMask ReadJson(JsonReader reader, Type objectType, LayerMask existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            var token = JToken.Load(reader);
            if (token.Type == JTokenType.Integer) return (int)token;
            if (token is not JArray names) throw new JsonSerializationException("a layer mask is a number or a list of layer names");
            int mask = 0;
            foreach (var n in names)
            {
                int layer = LayerMask.NameToLayer((string?)n ?? "");
                if (layer < 0) layer = LayerMask.GetOrAddLayer((string?)n ?? "");
                if (layer < 0) throw new JsonSerializationException($"no layer \"{n}\"");
                mask |= 1 << layer;
            }
            return mask;
        }

        public override void WriteJson(JsonWriter writer, LayerMask value, JsonSerializer serializer) => writer.WriteValue(value.value);
    }
}

/// <summary>A part template file that cannot be built; the message says why.</summary>
sealed class TemplateException(string message) : Exception(message);
