using Dovrane.Master;
using Engine;
using Newtonsoft.Json.Linq;

/// <summary>
/// Reads the stand-in's fill script, one object per format name: {"rewarded": {"fill": true, "length": 5}}. A file or
/// a value that doesn't read logs one error naming it and keeps the default.
/// </summary>
public static class StandInAdScript
{
    /// <summary>
    /// A name's index is the numeric value of its AdFormat, so the order here must follow the enum.
    /// The same names are the script's keys.
    /// </summary>
    public static readonly string[] FormatNames = { "interstitial", "rewarded", "banner", "appopen" };

    public static string NameOf(AdFormat format) => FormatNames[(int)format];

    public static bool TryParseFormat(string name, out AdFormat format)
    {
        int i = Array.IndexOf(FormatNames, name);
        // An unknown name gives index -1, raised to 0 so the cast stays on a listed format; the
        // result counts only when the method returns true. Matching is exact, so "Rewarded" is
        // unknown.
        format = (AdFormat)Math.Max(i, 0);
        return i >= 0;
    }

    public static bool TryParseOutcome(string name, out StandInAdOutcome outcome)
    {
        switch (name)
        {
            case "person": outcome = StandInAdOutcome.Person; return true;
            case "watch": outcome = StandInAdOutcome.Watch; return true;
            case "close": outcome = StandInAdOutcome.Close; return true;
            case "fail": outcome = StandInAdOutcome.Fail; return true;
            // The out value needs something on failure; Apply ignores it then and keeps the
            // outcome it had.
            default: outcome = StandInAdOutcome.Person; return false;
        }
    }

    /// <summary>One configuration per format, in <see cref="AdFormat"/> order; <paramref name="fillAll"/> fills every format.</summary>
    public static StandInAdConfig[] Read(string path, bool fillAll)
    {
        var configs = new StandInAdConfig[FormatNames.Length];
        for (int i = 0; i < configs.Length; i++) configs[i] = new StandInAdConfig();
        string file = Path.GetFileName(path);
        if (File.Exists(path))
        {
            // The whole text is parsed before Apply starts, so malformed JSON leaves each
            // configuration at its defaults.
            try { Apply(JObject.Parse(File.ReadAllText(path)), configs, file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
            {
                EngineLog.LogError($"{file} couldn't be read ({e.Message}); the stand-in keeps its defaults");
            }
        }
        // Comes after the script, so it overrides a "fill": false in it and works without a file.
        // Loads counted by failLoads still fail.
        if (fillAll)
            foreach (var c in configs) c.fill = true;
        return configs;
    }

    static void Apply(JObject root, StandInAdConfig[] configs, string file)
    {
        foreach (var (formatName, body) in root)
        {
            if (!TryParseFormat(formatName, out var format))
            {
                EngineLog.LogError($"{file}: '{formatName}' is not a format ({string.Join(", ", FormatNames)})");
                continue;
            }
            if (body is not JObject values)
            {
                EngineLog.LogError($"{file}: {formatName} needs an object of values");
                continue;
            }
            // Changed in place, so keys the script leaves out keep their defaults: {"rewarded":
            // {"length": 8}} still answers after 0.5 seconds.
            var c = configs[(int)format];
            foreach (var (key, value) in values)
            {
                string where = $"{file}: {formatName}.{key}";
                switch (key)
                {
                    case "fill":
                        if (value?.Type == JTokenType.Boolean) c.fill = (bool)value;
                        else EngineLog.LogError(where + " needs true or false");
                        break;
                    case "answer_after": c.answerAfter = Seconds(value, where, c.answerAfter); break;
                    case "length": c.length = Seconds(value, where, c.length); break;
                    case "close_after": c.closeAfter = Seconds(value, where, c.closeAfter); break;
                    // Revenue shares the check for seconds, so it too must lie from 0 to 3600.
                    case "revenue": c.revenue = Seconds(value, where, c.revenue); break;
                    case "fail_loads":
                        // Needs an integer token, so 2.0 is refused; the range is checked as a
                        // long before the cast to int.
                        if (value?.Type == JTokenType.Integer && (long)value >= 0 && (long)value <= int.MaxValue) c.failLoads = (int)value;
                        else EngineLog.LogError(where + " needs a whole number of 0 or more");
                        break;
                    case "outcome":
                        if (value?.Type == JTokenType.String && TryParseOutcome((string)value!, out var outcome)) c.outcome = outcome;
                        else EngineLog.LogError(where + " needs one of person, watch, close, fail");
                        break;
                    default:
                        EngineLog.LogError(where + " is not a setting (fill, answer_after, fail_loads, length, close_after, outcome, revenue)");
                        break;
                }
            }
        }
    }

    /// <summary>
    /// The fallback is the setting's current value, so a refused one changes nothing: 1.5 is taken,
    /// while -1, 4000 and the string "5" each log an error.
    /// </summary>
    static double Seconds(JToken? value, string where, double fallback)
    {
        if (value?.Type is JTokenType.Integer or JTokenType.Float)
        {
            double v = (double)value;
            if (double.IsFinite(v) && v >= 0 && v <= 3600) return v;
        }
        EngineLog.LogError(where + " needs a number from 0 to 3600");
        return fallback;
    }
}
