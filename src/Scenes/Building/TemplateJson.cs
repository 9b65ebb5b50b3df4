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
            object? read;
            try { read = value!.ToObject(field.FieldType, Serializer); }
            catch (Exception e) when (Unreadable(e))
            {
                throw new TemplateException($"{what} setting \"{key}\" does not read: {e.Message}");
            }
            CheckRead(read, key, field.Name, $"{what} setting");
            field.SetValue(target, read);
        }
    }

    /// <summary>A record of type <typeparamref name="T"/> written as an object, with every number in it checked.</summary>
    public static T Read<T>(JToken token, string what) where T : class
    {
        T? read;
        try { read = token.ToObject<T>(Serializer); }
        catch (Exception e) when (Unreadable(e))
        {
            throw new TemplateException($"{what} \"{token.Path}\" does not read: {e.Message}");
        }
        if (read == null) throw new TemplateException($"{what} \"{token.Path}\" is empty");
        CheckRead(read, token.Path, "", what);
        return read;
    }

    // What a value of the wrong shape throws on its way into a field.
    static bool Unreadable(Exception e) => e is JsonException or TemplateException or ArgumentException or FormatException
        or InvalidCastException or InvalidOperationException or OverflowException;

    /// <summary>The number under <paramref name="key"/>, or <paramref name="fallback"/> when the key is missing or null.</summary>
    public static float Number(JObject? holder, string key, float fallback, Limits limits)
        => Present(holder, key) is { } token ? Number(token, limits) : fallback;

    /// <summary>The number under <paramref name="key"/>; <paramref name="what"/> without it is an authoring error.</summary>
    public static float RequiredNumber(JObject? holder, string key, Limits limits, string what)
        => Present(holder, key) is { } token ? Number(token, limits) : throw new TemplateException($"{what} has no \"{key}\"");

    /// <summary>
    /// A number as a float: finite and within <paramref name="limits"/>, else an authoring error that names the
    /// field by its place in the file. A double beyond the float range reads as infinity and is refused as well.
    /// </summary>
    public static float Number(JToken token, Limits limits)
    {
        if (token.Type is not (JTokenType.Integer or JTokenType.Float)) throw Bad(token, "is not a number");
        float value;
        try { value = (float)(double)token; }
        catch (OverflowException) { value = float.NaN; }
        if (!limits.Allows(value)) throw Bad(token, $"is {Show(token)}: it must be {limits}");
        return value;
    }

    /// <summary>The whole number under <paramref name="key"/> from <paramref name="min"/> to <paramref name="max"/>, or <paramref name="fallback"/>.</summary>
    public static int Whole(JObject? holder, string key, int fallback, int min, int max = int.MaxValue)
        => Present(holder, key) is { } token ? Whole(token, min, max) : fallback;

    public static int Whole(JToken token, int min, int max = int.MaxValue)
    {
        if (token.Type != JTokenType.Integer) throw Bad(token, "is not a whole number");
        long value;
        try { value = (long)token; }
        catch (OverflowException) { value = long.MaxValue; }
        if (value < min || value > max)
            throw Bad(token, $"is {Show(token)}: it must be a whole number " + (max == int.MaxValue ? $"of {min} or more" : $"from {min} to {max}"));
        return (int)value;
    }

    /// <summary>A list of numbers under <paramref name="key"/>, each within <paramref name="limits"/>, at least <paramref name="minCount"/> of them.</summary>
    public static List<float> Numbers(JObject? holder, string key, Limits limits, int minCount, IEnumerable<float> fallback)
    {
        if (Present(holder, key) is not { } token) return fallback.ToList();
        if (token is not JArray list) throw Bad(token, "is not a list of numbers");
        if (list.Count < minCount) throw Bad(token, $"lists {list.Count} numbers: it needs at least {minCount}");
        return list.Select(n => Number(n, limits)).ToList();
    }

    static JToken? Present(JObject? holder, string key) => holder?[key] is { Type: not JTokenType.Null } token ? token : null;

    static TemplateException Bad(JToken token, string what) => new($"\"{(token.Path.Length > 0 ? token.Path : "a value")}\" {what}");

    static string Show(JToken token) => token.Type == JTokenType.Float ? ((double)token).ToString(CultureInfo.InvariantCulture) : token.ToString(Formatting.None);

    /// <summary>
    /// Numbers whose name says what they measure are held to it wherever a template sets them by name: a chance lies
    /// from 0 to 100 (the game's chances are per cent, a few a fraction of 1); a tolerance from 0 to 1; a mass is above
    /// 0; a radius, distance, length, width, time, delay, timeout, interval, health, threshold or weight is 0 or more.
    /// Any other number need only be finite.
    /// </summary>
    static Limits LimitsFor(string field)
    {
        var name = field.StartsWith("m_", StringComparison.Ordinal) ? field[2..] : field;
        if (Contains(name, "chance")) return Limits.From(0f, 100f);
        if (Contains(name, "tolerance")) return Limits.Fraction;
        if (name.EndsWith("mass", StringComparison.OrdinalIgnoreCase)) return Limits.Positive;
        if (EndsWith(name, "radius", "distance", "length", "width", "time", "duration", "delay", "timeout", "interval", "health", "threshold", "weight"))
            return Limits.NotNegative;
        return Limits.Any;
    }

    static bool Contains(string name, params string[] words) => words.Any(w => name.Contains(w, StringComparison.OrdinalIgnoreCase));
    static bool EndsWith(string name, params string[] words) => words.Any(w => name.EndsWith(w, StringComparison.OrdinalIgnoreCase));

    // Every number in what a template set, records and lists included; engine objects and assets are references, not data.
    static void CheckRead(object? value, string label, string field, string what, int depth = 0)
    {
        switch (value)
        {
            case null or string or bool or System.Enum or EngineObject or DataAsset or Delegate or Type: return;
            case float f: Demand(f, label, field, what); return;
            case double d: Demand(d, label, field, what); return;
            case int or long or short or byte: Demand(Convert.ToDouble(value, CultureInfo.InvariantCulture), label, field, what); return;
            case Vector3 v: DemandFinite(v.X, label, what); DemandFinite(v.Y, label, what); DemandFinite(v.Z, label, what); return;
            case Vector2 v: DemandFinite(v.X, label, what); DemandFinite(v.Y, label, what); return;
            case Color c: DemandFinite(c.r, label, what); DemandFinite(c.g, label, what); DemandFinite(c.b, label, what); DemandFinite(c.a, label, what); return;
            case System.Collections.IDictionary map:
                foreach (System.Collections.DictionaryEntry e in map) CheckRead(e.Value, $"{label}[{e.Key}]", field, what, depth + 1);
                return;
            case System.Collections.IEnumerable list:
                int i = 0;
                foreach (var item in list) CheckRead(item, $"{label}[{i++}]", field, what, depth + 1);
                return;
        }
        var type = value.GetType();
        if (depth > 8 || type.IsPrimitive || !type.IsDefined(typeof(SerializableAttribute), false)) return;
        foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
            CheckRead(f.GetValue(value), label.Length > 0 ? label + "." + f.Name : f.Name, f.Name, what, depth + 1);
    }

    static void Demand(double value, string label, string field, string what)
    {
        var limits = LimitsFor(field);
        if (!limits.Allows((float)value)) throw new TemplateException($"{what} \"{label}\" is {value.ToString(CultureInfo.InvariantCulture)}: it must be {limits}");
    }

    static void DemandFinite(float value, string label, string what)
    {
        if (!float.IsFinite(value)) throw new TemplateException($"{what} \"{label}\" has {value.ToString(CultureInfo.InvariantCulture)} in it: every number must be finite");
    }

    static System.Reflection.FieldInfo? FieldFor(Type type, string key)
    {
        if (key.Length == 0) return null;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public;
        return type.GetField("m_" + char.ToUpperInvariant(key[0]) + key[1..], flags)
            ?? type.GetField("m_" + key, flags)
            ?? type.GetField(key, flags);
    }

    /// <summary>A vector [x, y, z] of finite numbers, or <paramref name="fallback"/> without a token.</summary>
    public static Vector3 Vector(JToken? token, Vector3 fallback) => Vector(token, fallback, Limits.Any);

    /// <summary>A vector whose every number lies within <paramref name="each"/> (a size that cannot be negative).</summary>
    public static Vector3 Vector(JToken? token, Vector3 fallback, Limits each)
    {
        if (token == null || token.Type == JTokenType.Null) return fallback;
        if (token is not JArray { Count: 3 } a) throw Bad(token, "is not a vector [x, y, z]");
        return new Vector3(Number(a[0], each), Number(a[1], each), Number(a[2], each));
    }

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 ReadJson(JsonReader reader, Type objectType, Vector3 existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            var a = JToken.Load(reader) as JArray;
            if (a == null || a.Count != 3) throw new JsonSerializationException("a vector is written [x, y, z]");
            try { return Vector(a, Vector3.Zero); }
            catch (TemplateException e) { throw new JsonSerializationException("a vector is written [x, y, z] of finite numbers: " + e.Message); }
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
            return new Color(Number(a[0], Limits.Fraction), Number(a[1], Limits.Fraction), Number(a[2], Limits.Fraction), a.Count == 4 ? Number(a[3], Limits.Fraction) : 1f);
        throw new JsonSerializationException("a colour is written \"#RRGGBB\" or [r, g, b]");
    }

    /// <summary>A box {"center": [x, y, z], "size": [x, y, z]}, its size 0 or more.</summary>
    public static Bounds ReadBounds(JToken token)
    {
        var o = token as JObject ?? throw Bad(token, "is not a box {\"center\": [...], \"size\": [...]}");
        foreach (var (key, _) in o)
            if (key is not ("center" or "size")) throw Bad(token, $"has no \"{key}\": a box has a \"center\" and a \"size\"");
        return new Bounds(Vector(o["center"], Vector3.Zero), Vector(o["size"], Vector3.One, Limits.NotNegative));
    }

    sealed class BoundsConverter : JsonConverter<Bounds>
    {
        public override Bounds ReadJson(JsonReader reader, Type objectType, Bounds existingValue, bool hasExistingValue, JsonSerializer serializer)
            => ReadBounds(JToken.Load(reader));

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

/// <summary>What a number read from a template may be: always finite, and no less than <see cref="Min"/> (above it with
/// <see cref="AboveMin"/>) and no more than <see cref="Max"/>.</summary>
readonly record struct Limits(float Min, float Max, bool AboveMin = false)
{
    public static readonly Limits Any = new(float.NegativeInfinity, float.PositiveInfinity);
    public static readonly Limits NotNegative = new(0f, float.PositiveInfinity);
    public static readonly Limits Positive = new(0f, float.PositiveInfinity, true);
    public static readonly Limits Fraction = new(0f, 1f);

    public static Limits From(float min, float max) => new(min, max);
    public static Limits Above(float min) => new(min, float.PositiveInfinity, true);

    public bool Allows(float value) => float.IsFinite(value) && (AboveMin ? value > Min : value >= Min) && value <= Max;

    public override string ToString()
    {
        static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
        bool low = float.IsFinite(Min), high = float.IsFinite(Max);
        if (low && high) return AboveMin ? $"a number above {N(Min)} and up to {N(Max)}" : $"a number from {N(Min)} to {N(Max)}";
        if (low) return AboveMin ? $"a finite number above {N(Min)}" : $"a finite number of {N(Min)} or more";
        if (high) return $"a finite number of {N(Max)} or less";
        return "a finite number";
    }
}

/// <summary>A part template file that cannot be built; the message says why.</summary>
sealed class TemplateException(string message) : Exception(message);
