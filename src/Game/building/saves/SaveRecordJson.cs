/*
 * Converts a SaveData to JSON text and back, keeping no state between calls. Write streams the
 * members in a fixed order through one JsonTextWriter, with a helper for each nested shape. Read
 * first parses the whole text into a token tree, then picks out members by name through small
 * typed readers that accept a missing token. Vectors all pass through TryVector, and its caller
 * decides what a bad one costs: Part drops its record, while Vector falls back to zero.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Trellmark.Features.Runtime.Buildings.Manager.Saver;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

namespace _Game.Scripts.SaveSystem;

/// <summary>
/// The text form of a scene record. Every store (slot files, the autosave, the checkpoint, presets, the package's
/// own file) is outside input that a player can edit, so reading goes member by member: no type names, unknown
/// members ignored, missing or null members read as empty values, and a part whose numbers could not be a placed
/// part (not finite, far outside any level, a scale at or below zero) is skipped with a warning.
/// </summary>
public static class SaveRecordJson
{
    /// <summary>No level reaches this far; a part beyond it is damage, not a placement.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>Nesting a real record never comes near; a deeper text is refused before it is walked.</summary>
    const int MaxDepth = 32;

    /// <summary>
    /// Null lists are written as empty arrays, null texts as empty strings, and null entries of the
    /// part, teammate and seat lists are left out, so a half-filled record still gives a complete
    /// object.
    /// </summary>
    public static string Write(SaveData data, bool pretty)
    {
        var sw = new StringWriter(CultureInfo.InvariantCulture);
        // A float that is NaN or infinite is written as a quoted string, which keeps the text
        // valid JSON; Float turns it back into a non-finite number and TryVector then refuses it.
        using (var w = new JsonTextWriter(sw) { Formatting = pretty ? Formatting.Indented : Formatting.None, FloatFormatHandling = FloatFormatHandling.String })
        {
            w.WriteStartObject();
            // The member names in code are the keys in the text. Renaming a member changes both
            // Write and Read, and texts stored under the old key would then read as if the member
            // were missing.
            w.WritePropertyName(nameof(SaveData.SaveName)); w.WriteValue(data.SaveName ?? "");
            w.WritePropertyName(nameof(SaveData.DeviceInHands)); w.WriteValue(data.DeviceInHands);
            w.WritePropertyName(nameof(SaveData.Data));
            w.WriteStartArray();
            foreach (var part in data.Data ?? new()) if (part != null) WritePart(w, part);
            w.WriteEndArray();
            w.WritePropertyName(nameof(SaveData.PlayerPosition)); WriteVector(w, data.PlayerPosition);
            w.WritePropertyName(nameof(SaveData.CameraRotation)); WriteVector(w, data.CameraRotation);
            w.WritePropertyName(nameof(SaveData.TeammateStates));
            w.WriteStartArray();
            foreach (var t in data.TeammateStates ?? Array.Empty<TeammateState>()) if (t != null) WriteTeammate(w, t);
            w.WriteEndArray();
            w.WritePropertyName(nameof(SaveData.SitPoints));
            w.WriteStartArray();
            foreach (var s in data.SitPoints ?? Array.Empty<SitState>())
            {
                if (s == null) continue;
                w.WriteStartObject();
                w.WritePropertyName(nameof(SitState.SitterID)); w.WriteValue(s.SitterID);
                w.WritePropertyName(nameof(SitState.SitterName)); w.WriteValue(s.SitterName ?? "");
                w.WritePropertyName(nameof(SitState.SitID)); w.WriteValue(s.SitID ?? "");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WritePropertyName(nameof(SaveData.Icon));
            w.WriteStartArray();
            // One line for the picture's bytes even in the pretty form: a thumbnail is thousands of numbers.
            var previous = w.Formatting;
            w.Formatting = Formatting.None;
            foreach (var b in data.Icon ?? Array.Empty<byte>()) w.WriteValue((int)b);
            w.WriteEndArray();
            // Restored only after the array is closed, so its closing bracket stays on the
            // picture's line while the record's last brace is indented again.
            w.Formatting = previous;
            w.WriteEndObject();
        }
        // Read after the using block has closed the JSON writer, which flushes it; a StringWriter
        // still gives its text once closed.
        return sw.ToString();
    }

    /// <summary>
    /// The three vectors written here are the ones Part checks on reading, so a part with a zero
    /// scale can be written but is skipped when read back.
    /// </summary>
    static void WritePart(JsonTextWriter w, BuildingPart.SaveSettings p)
    {
        w.WriteStartObject();
        w.WritePropertyName(nameof(p.m_Identifier)); w.WriteValue(p.m_Identifier ?? "");
        w.WritePropertyName(nameof(p.m_Name)); w.WriteValue(p.m_Name ?? "");
        w.WritePropertyName(nameof(p.m_Position)); WriteVector(w, p.m_Position);
        w.WritePropertyName(nameof(p.m_Rotation)); WriteVector(w, p.m_Rotation);
        w.WritePropertyName(nameof(p.m_Scale)); WriteVector(w, p.m_Scale);
        w.WritePropertyName(nameof(p.m_IsZeroWeight)); w.WriteValue(p.m_IsZeroWeight);
        w.WritePropertyName(nameof(p.m_Owner)); WriteStrings(w, p.m_Owner);
        w.WritePropertyName(nameof(p.m_Properties)); WriteStrings(w, p.m_Properties);
        w.WriteEndObject();
    }

    static void WriteTeammate(JsonTextWriter w, TeammateState t)
    {
        w.WriteStartObject();
        w.WritePropertyName(nameof(t.TeammateName)); w.WriteValue(t.TeammateName ?? "");
        w.WritePropertyName(nameof(t.IsRun)); w.WriteValue(t.IsRun);
        w.WritePropertyName(nameof(t.TeammatePosition)); WriteVector(w, t.TeammatePosition);
        w.WritePropertyName(nameof(t.TeammateRotation)); WriteVector(w, t.TeammateRotation);
        w.WritePropertyName(nameof(t.TeammateAction));
        // A teammate without an action gets an empty one, so the nested object is present in the
        // text for each teammate.
        var a = t.TeammateAction ?? new TeammateAction();
        w.WriteStartObject();
        w.WritePropertyName(nameof(a.ActionName)); w.WriteValue(a.ActionName ?? "");
        w.WritePropertyName(nameof(a.ActualPosition)); WriteVector(w, a.ActualPosition);
        w.WritePropertyName(nameof(a.DeviceInHands)); w.WriteValue(a.DeviceInHands ?? "");
        w.WritePropertyName(nameof(a.StayPosition)); WriteVector(w, a.StayPosition);
        w.WritePropertyName(nameof(a.PatrolPoints));
        w.WriteStartArray();
        foreach (var p in a.PatrolPoints ?? Array.Empty<CustomVector>()) WriteVector(w, p);
        w.WriteEndArray();
        w.WritePropertyName(nameof(a.MoveToPointPosition)); WriteVector(w, a.MoveToPointPosition);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// A null vector is written as 0, 0, 0, the same value a missing one reads back as.
    /// </summary>
    static void WriteVector(JsonTextWriter w, CustomVector? v) => WriteVector(w, v?.ToVector3() ?? Vector3.Zero);

    static void WriteVector(JsonTextWriter w, Vector3 v)
    {
        w.WriteStartObject();
        // A float written as a float reads back to the same 32-bit value.
        w.WritePropertyName("x"); w.WriteValue(v.X);
        w.WritePropertyName("y"); w.WriteValue(v.Y);
        w.WritePropertyName("z"); w.WriteValue(v.Z);
        w.WriteEndObject();
    }

    static void WriteStrings(JsonTextWriter w, List<string>? list)
    {
        w.WriteStartArray();
        foreach (var s in list ?? new()) if (s != null) w.WriteValue(s);
        w.WriteEndArray();
    }

    /// <summary>
    /// Reads a record; throws <see cref="JsonException"/> when the text is not one JSON object. Damage inside the
    /// object costs only the damaged entries, each named in a warning.
    /// </summary>
    public static SaveData Read(string json)
    {
        // Null is a caller's mistake and throws ArgumentNullException, which a catch of
        // JsonException, such as the one in SaveController.ParseStored, doesn't take.
        ArgumentNullException.ThrowIfNull(json);
        JToken root;
        // Date parsing is off because a name that looks like a date would otherwise become a date
        // token, which Text reads as empty. Passing MaxDepth throws a JsonReaderException.
        using (var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double, MaxDepth = MaxDepth })
        {
            // Of two members with the same name the later one wins, and comments are left out of
            // the tree.
            root = JToken.ReadFrom(reader, new JsonLoadSettings { CommentHandling = CommentHandling.Ignore, DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace });
            // ReadFrom stops at the end of the first value, so the rest of the text is read to
            // refuse anything but comments: "{} {}" throws, though "{}" alone gives an empty
            // record.
            while (reader.Read())
                if (reader.TokenType != JsonToken.Comment) throw new JsonReaderException($"more text after the record at line {reader.LineNumber}");
        }
        if (root is not JObject o) throw new JsonReaderException($"the text holds {root.Type.ToString().ToLowerInvariant()}, not a record");

        var data = new SaveData
        {
            SaveName = Text(o[nameof(SaveData.SaveName)]),
            DeviceInHands = Bool(o[nameof(SaveData.DeviceInHands)]),
            PlayerPosition = Vector(o[nameof(SaveData.PlayerPosition)], "the player position"),
            CameraRotation = Vector(o[nameof(SaveData.CameraRotation)], "the camera rotation"),
            Icon = Bytes(o[nameof(SaveData.Icon)]),
        };
        // A member that isn't an array adds nothing, and the parts that pass keep their order from
        // the text.
        if (o[nameof(SaveData.Data)] is JArray parts)
            for (int i = 0; i < parts.Count; i++)
                if (Part(parts[i], i) is { } part) data.Data.Add(part);
        var teammates = new List<TeammateState>();
        if (o[nameof(SaveData.TeammateStates)] is JArray ts)
            foreach (var t in ts)
                if (Teammate(t) is { } state) teammates.Add(state);
        data.TeammateStates = teammates.ToArray();
        var seats = new List<SitState>();
        // Seats that aren't objects are passed over without a warning, and wrong members inside
        // one read as 0 or an empty text.
        if (o[nameof(SaveData.SitPoints)] is JArray ss)
            foreach (var s in ss.OfType<JObject>())
                seats.Add(new SitState { SitterID = Int(s[nameof(SitState.SitterID)]), SitterName = Text(s[nameof(SitState.SitterName)]), SitID = Text(s[nameof(SitState.SitID)]) });
        data.SitPoints = seats.ToArray();
        return data;
    }

    /// <summary>
    /// Reads one part, or answers null when it must be left out. The index is its place in the
    /// text's array, counting skipped entries, so a warning points at the right one.
    /// </summary>
    static BuildingPart.SaveSettings? Part(JToken token, int index)
    {
        if (token is not JObject p)
        {
            // A null entry holds nothing to lose, so it is skipped silently.
            if (token.Type != JTokenType.Null) EngineLog.LogWarning($"Skipped part record {index}: it is no record");
            return null;
        }
        var part = new BuildingPart.SaveSettings
        {
            m_Identifier = Text(p[nameof(BuildingPart.SaveSettings.m_Identifier)]),
            m_Name = Text(p[nameof(BuildingPart.SaveSettings.m_Name)]),
            m_IsZeroWeight = Bool(p[nameof(BuildingPart.SaveSettings.m_IsZeroWeight)]),
            m_Owner = Strings(p[nameof(BuildingPart.SaveSettings.m_Owner)]),
            m_Properties = Strings(p[nameof(BuildingPart.SaveSettings.m_Properties)]),
        };
        // The checks stop at the first failure, so the warning names that one reason, in the order
        // position, rotation, scale. The values land directly in the part's fields, and a part
        // that fails is thrown away with them.
        if (!TryVector(p[nameof(part.m_Position)], out part.m_Position, out var bad) || !TryVector(p[nameof(part.m_Rotation)], out part.m_Rotation, out bad)
            || !TryVector(p[nameof(part.m_Scale)], out part.m_Scale, out bad, scale: true))
        {
            EngineLog.LogWarning($"Skipped part record {index} ({Printable(part.m_Name)}): {bad}");
            return null;
        }
        return part;
    }

    static TeammateState? Teammate(JToken token)
    {
        // An entry that is no object is dropped; anything wrong inside an object only empties the
        // member concerned, and the teammate is kept.
        if (token is not JObject t) return null;
        // Null when the action is missing or no object. The lookups below then pass null on, so
        // the state still gets an action made of empty values.
        var a = t[nameof(TeammateState.TeammateAction)] as JObject;
        var state = new TeammateState
        {
            TeammateName = Text(t[nameof(TeammateState.TeammateName)]),
            IsRun = Bool(t[nameof(TeammateState.IsRun)]),
            TeammatePosition = Vector(t[nameof(TeammateState.TeammatePosition)], "a teammate position"),
            TeammateRotation = Vector(t[nameof(TeammateState.TeammateRotation)], "a teammate rotation"),
            TeammateAction = new TeammateAction
            {
                ActionName = Text(a?[nameof(TeammateAction.ActionName)]),
                ActualPosition = Vector(a?[nameof(TeammateAction.ActualPosition)], "a teammate position"),
                DeviceInHands = Text(a?[nameof(TeammateAction.DeviceInHands)]),
                StayPosition = Vector(a?[nameof(TeammateAction.StayPosition)], "a teammate stay position"),
                PatrolPoints = a?[nameof(TeammateAction.PatrolPoints)] is JArray points ? points.Select(pt => Vector(pt, "a patrol point")).ToArray() : Array.Empty<CustomVector>(),
                MoveToPointPosition = Vector(a?[nameof(TeammateAction.MoveToPointPosition)], "a teammate target"),
            },
        };
        return state;
    }

    /// <summary>A vector outside the rules reads as zero with a warning; only part poses skip their record.</summary>
    static CustomVector Vector(JToken? token, string what)
    {
        // A missing or null token counts as success and gives zero without a warning; only a value
        // that is present and bad is logged. A bad patrol point therefore becomes a zero point and
        // the route keeps its length.
        if (TryVector(token, out var v, out var bad)) return new CustomVector(v);
        EngineLog.LogWarning($"Read {what} as zero: {bad}");
        return new CustomVector();
    }

    /// <summary>
    /// Answers false with the reason in bad when the token breaks a rule. The value is then not fit
    /// for use, as it may already hold the refused numbers. With scale set, missing numbers default
    /// to 1 and each axis must be above zero.
    /// </summary>
    static bool TryVector(JToken? token, out Vector3 value, out string bad, bool scale = false)
    {
        bad = "";
        value = scale ? Vector3.One : Vector3.Zero;
        if (token is not JObject o)
        {
            // A missing pose is the empty vector; a missing scale is the template's own.
            return token is null || token.Type == JTokenType.Null || Fail(out bad, "a vector that is no object");
        }
        // Each axis defaults on its own: a scale with only x set to 2 reads as 2, 1, 1, and a
        // position with only x set to 2 as 2, 0, 0.
        float x = Float(o["x"], scale ? 1f : 0f), y = Float(o["y"], scale ? 1f : 0f), z = Float(o["z"], scale ? 1f : 0f);
        value = new Vector3(x, y, z);
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z)) return Fail(out bad, "a number that is not finite");
        // The limit itself passes: 100000 and -100000 are accepted, 100001 is not. It holds for
        // rotations and scales as well as positions.
        if (MathF.Abs(x) > MaxCoordinate || MathF.Abs(y) > MaxCoordinate || MathF.Abs(z) > MaxCoordinate) return Fail(out bad, $"a value beyond {MaxCoordinate}");
        if (scale && (x <= 0f || y <= 0f || z <= 0f)) return Fail(out bad, "a scale at or below zero");
        return true;
    }

    /// <summary>
    /// Sets the reason and answers false in one expression, so each check above can return it
    /// directly.
    /// </summary>
    static bool Fail(out string bad, string why)
    {
        bad = why;
        return false;
    }

    /// <summary>
    /// No conversion is tried: a number or an object in place of a text reads as empty.
    /// </summary>
    static string Text(JToken? t) => t is { Type: JTokenType.String } ? (string)t! : "";

    /// <summary>
    /// Accepts numbers too: 0 is false and 1 is true, while the text "true" is no boolean and reads
    /// as false.
    /// </summary>
    static bool Bool(JToken? t) => t?.Type switch
    {
        JTokenType.Boolean => (bool)t,
        JTokenType.Integer => (long)t != 0,
        _ => false,
    };

    /// <summary>
    /// The range is tested on the long value before the cast, so 3000000000 gives 0 instead of
    /// wrapping to -1294967296.
    /// </summary>
    static int Int(JToken? t) => t is { Type: JTokenType.Integer } && (long)t is >= int.MinValue and <= int.MaxValue and var v ? (int)v : 0;

    /// <summary>
    /// Wrong kinds of token give NaN, not the default, so TryVector reports them as damage. A
    /// number too large for a float, such as 1e39, becomes infinity in the cast and is refused the
    /// same way.
    /// </summary>
    static float Float(JToken? t, float missing) => t?.Type switch
    {
        JTokenType.Integer or JTokenType.Float => (float)(double)t,
        // "NaN" and "Infinity" as strings are how a writer spells what a float can't be: not finite.
        JTokenType.String => float.TryParse((string)t!, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : float.NaN,
        JTokenType.Null or null => missing,
        _ => float.NaN,
    };

    static List<string> Strings(JToken? t)
    {
        var list = new List<string>();
        // Entries that aren't strings are left out and the others move up, so positions in the
        // list can differ from the text.
        if (t is JArray a)
            foreach (var s in a)
                if (s.Type == JTokenType.String) list.Add((string)s!);
        return list;
    }

    /// <summary>
    /// Reads the picture whole or not at all: one bad entry gives an empty array, since a picture
    /// with bytes missing would be of no use. The rest of the record is still read.
    /// </summary>
    static byte[] Bytes(JToken? t)
    {
        if (t is not JArray a || a.Count == 0) return Array.Empty<byte>();
        // Checked before the byte array is allocated, so an oversized list costs no further memory
        // here.
        if (a.Count > ThumbnailCheck.MaxBytes)
        {
            EngineLog.LogWarning($"The picture of the record is dropped: {a.Count} bytes, more than {ThumbnailCheck.MaxBytes}");
            return Array.Empty<byte>();
        }
        var bytes = new byte[a.Count];
        for (int i = 0; i < bytes.Length; i++)
        {
            if (a[i] is not { Type: JTokenType.Integer } n || (long)n is < 0 or > 255)
            {
                EngineLog.LogWarning("The picture of the record is dropped: it holds a value that is no byte");
                return Array.Empty<byte>();
            }
            bytes[i] = (byte)(long)n;
        }
        return bytes;
    }

    /// <summary>A text from a record made fit for one log line: at most 60 characters, control characters as "?".</summary>
    public static string Printable(string s)
    {
        var sb = new System.Text.StringBuilder();
        // The cut comes first and each character gives exactly one, so the result can't grow past
        // 60; a line break inside a name becomes "?" and the warning stays on one line.
        foreach (var c in s.Length > 60 ? s[..60] : s) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }
}
