using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

namespace Keldra.DailyTasks;

/// <summary>One kind of daily task as authored: what it counts, how many, what it pays and when it may be drawn.</summary>
[Serializable]
public sealed class TaskData
{
    public string eventID = "";
    public int numEvents;
    public bool isSkippable;
    public string title = "";
    public string description = "";
    /// <summary>Set from the icon painter when the pool is loaded; not stored.</summary>
    [NonSerializedField] public Sprite? icon;
    public string taskName = "";
    public int reward;
    public int crystalsReward;
    public List<string> condition = new();
    public bool isStartOpen;

    public bool OpenedCondition => GetCondition();

    public TaskData Copy() => new()
    {
        eventID = eventID, numEvents = numEvents, title = title, icon = icon, taskName = taskName,
        isSkippable = isSkippable, reward = reward, crystalsReward = crystalsReward,
    };

    /// <summary>Open from the start, or once a preference named after the id exists; with conditions, when every key reads 0.</summary>
    public bool GetCondition()
    {
        if (condition.Count == 0) return isStartOpen || Prefs.HasKey(eventID);
        foreach (var key in condition)
            if (Prefs.GetInt(key, 0) != 0) return false;
        return true;
    }
}

/// <summary>A task asset of the pool.</summary>
public sealed class DailyTask : DataAsset
{
    public TaskData data = new();
    public TaskData Data => data;
}

/// <summary>One task of the day with its counts; <see cref="numEventsLeft"/> goes below zero when events keep coming after completion.</summary>
public sealed class Task
{
    public readonly TaskData data;
    public int remainderEvents;
    public int numEventsLeft { get; set; }

    public Task(TaskData data)
    {
        this.data = data;
        numEventsLeft = data.numEvents;
    }

    public Task(TaskData data, int numEventsLeft, int remainderEvents)
    {
        this.data = data;
        this.numEventsLeft = numEventsLeft;
        this.remainderEvents = remainderEvents;
    }

    public bool IsComplete => numEventsLeft <= 0;
}

/// <summary>Ids and families: "daily_place_object_2" is a variant of the "daily_place_object" family.</summary>
public static class TaskFamily
{
    static readonly Regex Suffix = new(@"_\d+$", RegexOptions.CultureInvariant);

    public static string Of(string eventID) => Suffix.Replace(eventID, "");

    /// <summary>The id is the event's name itself or the name followed by "_" and digits.</summary>
    public static bool Matches(string eventID, string eventName)
    {
        if (!eventID.StartsWith(eventName, StringComparison.Ordinal)) return false;
        if (eventID.Length == eventName.Length) return true;
        if (eventID[eventName.Length] != '_' || eventID.Length == eventName.Length + 1) return false;
        for (int i = eventName.Length + 1; i < eventID.Length; i++)
            if (eventID[i] is < '0' or > '9') return false;
        return true;
    }
}
