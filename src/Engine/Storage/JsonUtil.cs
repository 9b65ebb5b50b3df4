/*
 * Converts objects to and from JSON text through Json.NET, with one shared settings object behind
 * the string methods. The nested contract resolver decides which members of a type are stored and
 * lets Json.NET reach the private ones, while the nested converters take over vectors,
 * quaternions, colours and byte arrays, which never reach the resolver's field rules. The
 * converters that read objects share one helper for absent components. Json.NET caches a contract
 * per type in the resolver, so the choice of members is made once for a type and must not depend
 * on changing state.
 */
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Engine;

/// <summary>
/// The engine's JSON for plain records: public fields (and <see cref="SerializedAttribute"/> ones) by name
/// in declaration order, no properties, no type names. Vectors are {x, y, z}, colours {r, g, b, a},
/// byte arrays integer arrays; unknown members are ignored; floats round-trip exactly.
/// </summary>
public static class JsonUtil
{
    public static readonly JsonSerializerSettings Settings = CreateSettings();

    /// <summary>
    /// Replace makes Json.NET build nested objects and lists anew instead of filling the existing
    /// ones: a list holding [1, 2] that is overwritten with [3] ends as [3], not [1, 2, 3]. A
    /// member that leads back to an object still being written is left out. DefaultValue writes a
    /// NaN or infinite float as 0.0, so those values do not survive a round trip.
    /// </summary>
    static JsonSerializerSettings CreateSettings()
    {
        var s = new JsonSerializerSettings
        {
            ContractResolver = new FieldContractResolver(),
            TypeNameHandling = TypeNameHandling.None,
            MissingMemberHandling = MissingMemberHandling.Ignore,
            ObjectCreationHandling = ObjectCreationHandling.Replace,
            ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
            FloatFormatHandling = FloatFormatHandling.DefaultValue,
            Culture = System.Globalization.CultureInfo.InvariantCulture,
        };
        AddConverters(s.Converters);
        return s;
    }

    /// <summary>
    /// Public so that other serializer settings can share the same value formats. Without these
    /// converters Json.NET would write byte arrays as base64 text, and vectors under their own
    /// field names, X and Y, instead of x and y.
    /// </summary>
    public static void AddConverters(IList<JsonConverter> into)
    {
        into.Add(new Vector2Converter());
        into.Add(new Vector3Converter());
        into.Add(new Vector4Converter());
        into.Add(new QuaternionConverter());
        into.Add(new ColorConverter());
        into.Add(new ByteArrayConverter());
    }

    /// <summary>
    /// A null value gives the text "null".
    /// </summary>
    public static string ToJson(object? value, bool pretty = false)
        => JsonConvert.SerializeObject(value, pretty ? Formatting.Indented : Formatting.None, Settings);

    /// <summary>
    /// For a reference type, empty text or the text "null" gives null; malformed text throws a
    /// JsonException.
    /// </summary>
    public static T? FromJson<T>(string json) => JsonConvert.DeserializeObject<T>(json, Settings);

    public static object? FromJson(string json, Type type) => JsonConvert.DeserializeObject(json, type, Settings);

    /// <summary>Fills an existing object from JSON, keeping fields the text does not name.</summary>
    public static void FromJsonOverwrite(string json, object target) => JsonConvert.PopulateObject(json, target, Settings);

    /// <summary>
    /// Fields only, public or marked; engine objects and delegates are left out. A derived resolver may store
    /// chosen properties as well.
    /// </summary>
    public class FieldContractResolver : DefaultContractResolver
    {
        /// <summary>Whether a property is stored besides the fields; none are here.</summary>
        protected virtual bool StoresProperty(PropertyInfo property) => false;

        /// <summary>
        /// Walks the inheritance chain one class at a time, because reflection on a derived type
        /// does not return the private fields of its bases, and a marked private field there must
        /// be stored too.
        /// </summary>
        protected override List<MemberInfo> GetSerializableMembers(Type objectType)
        {
            var chain = new List<Type>();
            // Inserting at the front puts the base first: for C : B : A the chain is A, B, C, so
            // inherited fields come before a class's own.
            for (var t = objectType; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
            var list = new List<MemberInfo>();
            // Created only once a property is accepted, so a type that stores fields alone
            // allocates no set.
            HashSet<string>? properties = null;
            const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(declared))
                    if (IsStoredField(f)) list.Add(f);
                foreach (var p in t.GetProperties(declared))
                    // An override is listed again by the class that overrides it; the name is stored once.
                    if (p.GetIndexParameters().Length == 0 && StoresProperty(p) && (properties ??= new()).Add(p.Name)) list.Add(p);
            }
            return list;
        }

        /// <summary>
        /// Exclusions are tested before the markers, so a field carrying both a non-serialized and
        /// a serialized attribute is left out.
        /// </summary>
        static bool IsStoredField(FieldInfo f)
        {
            if (f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonSerializedFieldAttribute))) return false;
            // An auto-property's backing field is named like "<Speed>k__BackingField"; it is
            // rejected here even if it carries a serialized marker.
            if (f.Name.Contains('<')) return false; // backing fields
            if (!(f.IsPublic || f.IsDefined(typeof(SerializedAttribute)) || f.IsDefined(typeof(JsonPropertyAttribute)))) return false;
            return IsPlainValue(f.FieldType);
        }

        /// <summary>Engine objects and delegates are references into a running scene, never stored values.</summary>
        protected static bool IsPlainValue(Type t) => !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t);

        /// <summary>
        /// Json.NET by default treats an unmarked non-public field as neither readable nor
        /// writable, and a readonly field as not writable. Forcing both flags makes the member list
        /// above the only place that decides what is stored.
        /// </summary>
        protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
        {
            var p = base.CreateProperty(member, memberSerialization);
            p.Readable = true;
            p.Writable = true;
            return p;
        }

        protected override JsonObjectContract CreateObjectContract(Type objectType)
        {
            var c = base.CreateObjectContract(objectType);
            // Records without a public constructor are still made through their private one.
            if (c.DefaultCreator is null && !objectType.IsAbstract && !objectType.IsInterface)
            {
                // With no parameterless constructor of any visibility this gives null, and the
                // contract stays as the base built it.
                var ctor = objectType.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (ctor is not null) c.DefaultCreator = () => ctor.Invoke(null);
            }
            return c;
        }
    }

    sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override void WriteJson(JsonWriter w, Vector2 v, JsonSerializer s)
        { w.WriteStartObject(); w.WritePropertyName("x"); w.WriteValue(v.X); w.WritePropertyName("y"); w.WriteValue(v.Y); w.WriteEndObject(); }
        /// <summary>
        /// The value already in the field is ignored, so an absent component becomes 0 even when
        /// overwriting: {"y": 2} over (5, 5) gives (0, 2).
        /// </summary>
        public override Vector2 ReadJson(JsonReader r, Type t, Vector2 existing, bool has, JsonSerializer s)
        { var o = JObject.Load(r); return new Vector2(F(o, "x"), F(o, "y")); }
    }

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override void WriteJson(JsonWriter w, Vector3 v, JsonSerializer s)
        { w.WriteStartObject(); w.WritePropertyName("x"); w.WriteValue(v.X); w.WritePropertyName("y"); w.WriteValue(v.Y); w.WritePropertyName("z"); w.WriteValue(v.Z); w.WriteEndObject(); }
        public override Vector3 ReadJson(JsonReader r, Type t, Vector3 existing, bool has, JsonSerializer s)
        { var o = JObject.Load(r); return new Vector3(F(o, "x"), F(o, "y"), F(o, "z")); }
    }

    sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override void WriteJson(JsonWriter w, Vector4 v, JsonSerializer s)
        { w.WriteStartObject(); w.WritePropertyName("x"); w.WriteValue(v.X); w.WritePropertyName("y"); w.WriteValue(v.Y); w.WritePropertyName("z"); w.WriteValue(v.Z); w.WritePropertyName("w"); w.WriteValue(v.W); w.WriteEndObject(); }
        public override Vector4 ReadJson(JsonReader r, Type t, Vector4 existing, bool has, JsonSerializer s)
        { var o = JObject.Load(r); return new Vector4(F(o, "x"), F(o, "y"), F(o, "z"), F(o, "w")); }
    }

    sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override void WriteJson(JsonWriter w, Quaternion v, JsonSerializer s)
        { w.WriteStartObject(); w.WritePropertyName("x"); w.WriteValue(v.X); w.WritePropertyName("y"); w.WriteValue(v.Y); w.WritePropertyName("z"); w.WriteValue(v.Z); w.WritePropertyName("w"); w.WriteValue(v.W); w.WriteEndObject(); }
        /// <summary>
        /// An absent w counts as 1, so an empty object reads as the identity rotation (0, 0, 0, 1)
        /// rather than as four zeros.
        /// </summary>
        public override Quaternion ReadJson(JsonReader r, Type t, Quaternion existing, bool has, JsonSerializer s)
        { var o = JObject.Load(r); return new Quaternion(F(o, "x"), F(o, "y"), F(o, "z"), o["w"] is null ? 1f : F(o, "w")); }
    }

    sealed class ColorConverter : JsonConverter<Color>
    {
        public override void WriteJson(JsonWriter w, Color v, JsonSerializer s)
        { w.WriteStartObject(); w.WritePropertyName("r"); w.WriteValue(v.r); w.WritePropertyName("g"); w.WriteValue(v.g); w.WritePropertyName("b"); w.WriteValue(v.b); w.WritePropertyName("a"); w.WriteValue(v.a); w.WriteEndObject(); }
        /// <summary>
        /// An absent alpha means opaque: {"r": 1} reads as (1, 0, 0, 1).
        /// </summary>
        public override Color ReadJson(JsonReader r, Type t, Color existing, bool has, JsonSerializer s)
        {
            // Accepts a colour written as text as well. Text that does not parse falls through to
            // JObject.Load, which throws because the token is not an object.
            if (r.TokenType == JsonToken.String && Color.TryParseHtmlString((string)r.Value!, out var c)) return c;
            var o = JObject.Load(r);
            return new Color(F(o, "r"), F(o, "g"), F(o, "b"), o["a"] is null ? 1f : F(o, "a"));
        }
    }

    sealed class ByteArrayConverter : JsonConverter<byte[]>
    {
        public override void WriteJson(JsonWriter w, byte[]? v, JsonSerializer s)
        {
            if (v is null) { w.WriteNull(); return; }
            w.WriteStartArray();
            foreach (var b in v) w.WriteValue((int)b);
            w.WriteEndArray();
        }

        /// <summary>
        /// Reads both the integer array written above and Json.NET's usual base64 text: [1, 2, 255]
        /// and "AQL/" give the same three bytes. Malformed base64 throws a FormatException, not a
        /// JsonException.
        /// </summary>
        public override byte[]? ReadJson(JsonReader r, Type t, byte[]? existing, bool has, JsonSerializer s)
        {
            if (r.TokenType == JsonToken.Null) return null;
            if (r.TokenType == JsonToken.String) return Convert.FromBase64String((string)r.Value!);
            // The array is loaded whole first, so its count is known before the result is
            // allocated.
            var a = JArray.Load(r);
            var bytes = new byte[a.Count];
            for (int i = 0; i < a.Count; i++) bytes[i] = (byte)a[i].Value<int>();
            return bytes;
        }
    }

    /// <summary>
    /// Gives 0 for an absent name. The lookup is case-sensitive, so "X" does not supply "x"; whole
    /// numbers are converted to float.
    /// </summary>
    static float F(JObject o, string n) => o[n]?.Value<float>() ?? 0f;
}
