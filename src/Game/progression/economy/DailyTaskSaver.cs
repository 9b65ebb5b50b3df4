using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Keldra.DailyTasks;

/// <summary>The saved form of one task.</summary>
public sealed class DailyTaskSaveData
{
    public string ID = "";
    public int numEventsLeft;
    public int remainderEvents;
}

public sealed class DailyTaskSaveDataList
{
    public List<DailyTaskSaveData> items = new();
}

/// <summary>
/// The day's set in the preferences. The text is read as plain JSON with no type names; an entry whose counts are
/// not whole numbers is dropped like an unknown id, and a text that does not parse reads as no record.
/// </summary>
public sealed class DailyTaskSaver
{
    public const string DAILY_TASK_KEY = "Daily_task_save_key";
    static readonly JsonSerializerSettings Settings = new() { TypeNameHandling = TypeNameHandling.None, Formatting = Formatting.Indented };

    /// <summary>The saved text, or empty when there is none.</summary>
    public string ReadText() => Prefs.GetString(DAILY_TASK_KEY, "");

    /// <summary>
    /// The entries of <paramref name="text"/>; none for an empty text or one that does not parse (logged). A text
    /// that parses to no object reads as an empty array.
    /// </summary>
    public List<DailyTaskSaveData>? Parse(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        JToken? root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            root = JToken.ReadFrom(reader);
        }
        catch (JsonException e)
        {
            EngineLog.LogError("The daily tasks' record could not be read and is replaced: " + e.Message);
            return null;
        }
        var list = new List<DailyTaskSaveData>();
        if (root is not JObject obj || obj["items"] is not JArray items) return list;
        foreach (var item in items)
        {
            if (item is JObject o && o["ID"] is JValue { Type: JTokenType.String } id
                && Whole(o["numEventsLeft"], out int left) && Whole(o["remainderEvents"], out int counted))
                list.Add(new DailyTaskSaveData { ID = (string)id!, numEventsLeft = left, remainderEvents = counted });
            else
                EngineLog.LogError("A saved daily task is not a task and is dropped: " + item.ToString(Formatting.None));
        }
        return list;
    }

    static bool Whole(JToken? token, out int value)
    {
        value = 0;
        if (token is not JValue { Type: JTokenType.Integer } v) return false;
        try { value = checked((int)(long)v); return true; }
        catch (Exception e) when (e is OverflowException or InvalidCastException) { return false; }
    }

    public void Save(IReadOnlyList<Task> tasks)
    {
        var list = new DailyTaskSaveDataList();
        foreach (var t in tasks)
            list.items.Add(new DailyTaskSaveData { ID = t.data.eventID, numEventsLeft = t.numEventsLeft, remainderEvents = t.remainderEvents });
        try
        {
            Prefs.SetString(DAILY_TASK_KEY, JsonConvert.SerializeObject(list, Settings));
            _ = Prefs.SaveAsync();
        }
        catch (Exception e)
        {
            EngineLog.LogError("An error occurred while writing to the file: " + e.Message);
        }
    }
}
