using System.Text;
using Engine;
using Newtonsoft.Json;

/// <summary>
/// The game's analytics entries: an entry is a "/"-separated event name, nested keys and a last value.
/// Until the services hub lands, every event sent is written as one line to "analytics.log" in the data folder.
/// </summary>
public class Analytics : Behaviour
{
    public const string LogFileName = "analytics.log";

    public static string jumpPlayerMode = "jump_button/player_mode";
    public static string jumpEditMode = "jump_button/redactor_mode";
    public static string jumpAssistantsMode = "jump_button/team_mode";
    public static string jumpExpMode = "jump_button/building_exp";
    public static string telekinesisPickup = "telekinesis_button/pick_up_success";
    public static string telekinesisPut = "telekinesis_button/stop_success";
    public static string throwItem = "throw_button_tap";
    public static string activatePlayerMode = "activate_button_player_mode";
    public static string unstackInCar = "player_car_unstuck";
    public static string playerStuck = "settings_menu_activity/stuck_button";
    public static string commandSuccess = "team_interaction/%%1/%%2/success";
    public static string teamRun = "team_interaction/%%/run_mode_on";
    public static string teamWalk = "team_interaction/%%/walk_mode_on";
    public static string teamActivateInHands = "team_interaction/%%1/activate_device_hands/%%2";
    public static string teamDrop = "team_interaction/%%1/drop_device/%%2";
    public static string teamTalkPlayer = "team_interaction/%%/talk_player_mode";
    public static string teamTalkEdit = "team_interaction/%%/talk_edit_mode";
    public static string teamTalkTeam = "team_interaction/%%/talk_team_mode";
    public static string teamChooseInPanel = "team_interaction/%%/choose_in_panel";
    public static string commandStopPanel = "team_interaction/%%1/%%2/stop_side_panel";
    public static string commandStopButton = "team_interaction/%%1/%%2/stop_controls";
    public static string commandProcess = "team_interaction/%%1/%%2/process";
    public static string commandCancel = "team_interaction/%%1/%%2/cancel";
    public static string commandApply = "team_interaction/%%1/%%2/move_to";
    public static string commandApplyTarget = "team_interaction/%%1/%%2/move_to/%%3";
    public static string walletPlusTap = "wallet_plus_tap_success";
    public static string startExperiment = "experiments/%%/start";
    public static string cancelExperiment = "experiments/%%/cancel";
    public static string finishExperimentRew = "experiments/%%/finish_with_reward";
    public static string finishExperimentNoRew = "experiments/%%/finish_no_reward";
    public static string experimentStepDone = "experiments/%%1/stage/%%2";

    static bool logStarted;

    static Analytics() => Runtime.RegisterReset(static () =>
    {
        currentMode = BuildingMenu.Mode.Playmode;
        logStarted = false;
    });

    /// <summary>The building menu's mode as last reported here.</summary>
    public static BuildingMenu.Mode currentMode { get; set; } = BuildingMenu.Mode.Playmode;

    public static string LogPath => Path.Combine(AppPaths.PersistentDataPath, LogFileName);

    // Each run starts its own log, as the engine log does.
    [LoadHook(LoadHookTime.BeforeFirstScene)]
    static void StartLog() => StartLogFile();

    protected override void Start()
    {
        var menu = BuildingMenu.Instance;
        if (menu) menu!.onModeChanged.AddListener(OnModeChanged);
    }

    public void OnModeChanged(BuildingMenu.Mode mode) => currentMode = mode;

    /// <summary>Splits <paramref name="entry"/> at "/" (the separator argument is not used) and sends it.</summary>
    public static void SendEntry(string? entry, string separator = "/")
    {
        if (entry is null) return;
        ParseAnalyticsString(entry, separator, out var eventName, out var parameters);
        if (string.IsNullOrEmpty(eventName)) return;
        SendEvent(eventName, parameters);
    }

    /// <summary>First segment is the event; the rest nest as keys, the last one the innermost value (null when the count is even).</summary>
    public static void ParseAnalyticsString(string entry, string separator, out string eventName, out Dictionary<string, object?>? parameters)
    {
        eventName = entry;
        parameters = null;
        var segments = new List<string?>(entry.Split('/'));
        if (segments.Count < 2) return;
        if (segments.Count % 2 == 0) segments.Add(null);
        int n = segments.Count;
        var map = new Dictionary<string, object?> { [segments[n - 2]!] = segments[n - 1] };
        for (int i = n - 3; i >= 1; i--) map = new Dictionary<string, object?> { [segments[i]!] = map };
        parameters = map;
        eventName = segments[0]!;
    }

    public static void SendEvent(string eventName, Dictionary<string, object?>? parameters = null)
    {
        if (eventName.Contains('/')) EngineLog.LogError("[Event] ????? " + eventName);
        var line = new StringBuilder(eventName);
        if (parameters is { Count: > 0 }) line.Append('\t').Append(JsonConvert.SerializeObject(parameters, Formatting.None));
        Write(line.Append('\n').ToString());
    }

    static void StartLogFile()
    {
        logStarted = true;
        try { File.WriteAllText(LogPath, ""); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void Write(string line)
    {
        if (!logStarted) StartLogFile();
        // Analytics must never stop the game; a log that can't be written is skipped.
        try { File.AppendAllText(LogPath, line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
