/*
 * Turns engine log lines into the rows, counters and filters of an on-screen console. ReceivedLog
 * shortens a line and queues it; FrameStep later calls ProcessQueuedLogs, and ProcessLog merges
 * each line with an equal earlier one or stores a new entry. collapsedLogEntries holds the
 * distinct entries, while the two index lists point into it: one for arrival order, one for the
 * rows on show. Filter, search and collapse changes go through FilterLogs, which rebuilds the rows
 * from the other lists. Initialize has to set up its lists before it subscribes to the engine's
 * log.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>
/// The log console filling the page "Logs": every line the game writes, from any thread, in a recycled list with
/// counters per kind, kind filters, collapsing of equal lines, a search and a command line. Lines of other threads
/// only join a queue under one lock; the main thread takes them in late in its frame.
/// </summary>
public partial class LogsWidget : Widget
{
    public const string SavedPrefix = "Logs saved to: ";
    public const string NotSavedPrefix = "Logs could not be saved to: ";
    /// <summary>
    /// Eleven characters long. The cuts in ReceivedLog subtract 11, or 12 with the line break, so a
    /// change of this text needs a change of those numbers.
    /// </summary>
    const string Truncated = "<truncated>";
    /// <summary>
    /// The smallest limit ReceivedLog can cut to: 24 gives half = 12 and leaves half - 12 = 0
    /// characters of a trace, while 23 would give -1 and make AsSpan throw.
    /// </summary>
    const int ShortestLogLength = 24;

    public static LogsWidget? Instance { get; private set; }

    static LogsWidget() => Runtime.RegisterReset(static () => Instance = null);

    // Settings.
    public bool singleton = true;
    /// <summary>
    /// Lower limit for Resize. Initialize raises any value below 512 to 512, so the 200 set here
    /// doesn't last past it.
    /// </summary>
    public float minimumHeight = 200f;
    public bool toggleWithKey;
    public Key toggleKey = Key.Grave;
    public bool enableSearchbar = true;
    public float topSearchbarMinWidth = 360f;
    public bool clearCommandAfterExecution = true;
    public int commandHistorySize = 15;
    public bool showCommandSuggestions = true;
    public bool receiveLogcatLogsInAndroid;
    public string? logcatArguments;
    public bool avoidScreenCutout = true;
    /// <summary>
    /// Limit for message and stack trace together, in characters. ReceivedLog reads it on the
    /// calling thread, and Initialize raises it to at least ShortestLogLength.
    /// </summary>
    public int maxLogLength = 10000;
    public string commandSuggestionHighlightStart = "<color=orange>";
    public string commandSuggestionHighlightEnd = "</color>";

    // Template references.
    public DebugLogItem? logItemTemplate;
    public Text? commandSuggestionTemplate;
    public Sprite? infoLog;
    public Sprite? warningLog;
    public Sprite? errorLog;
    public Color collapseButtonNormalColor = new(0.3f, 0.3f, 0.3f, 1f);
    public Color collapseButtonSelectedColor = new(0.45f, 0.55f, 0.75f, 1f);
    public Color filterButtonsNormalColor = new(0.3f, 0.3f, 0.3f, 1f);
    public Color filterButtonsSelectedColor = new(0.45f, 0.55f, 0.75f, 1f);
    public RectTransform? logWindowTR;
    public RectTransform? logItemsContainer;
    public RectTransform? commandSuggestionsContainer;
    public InputField? commandInputField;
    public Button? hideButton;
    public Button? clearButton;
    public Image? collapseButton;
    public Image? filterInfoButton;
    public Image? filterWarningButton;
    public Image? filterErrorButton;
    public Text? infoEntryCountText;
    public Text? warningEntryCountText;
    public Text? errorEntryCountText;
    public RectTransform? searchbar;
    public RectTransform? searchbarSlotTop;
    public RectTransform? searchbarSlotBottom;
    public GameObject? snapToBottomButton;
    public CanvasGroup? logWindowCanvasGroup;
    public DebugLogPopup? popupManager;
    public ScrollRect? logItemsScrollRect;
    public DebugLogRecycledListView? recycledListView;
    public DebugLogScrollListener? scrollListener;
    public DebugLogResizeListener? resizeListener;

    // Working state.
    [NonSerializedField] public RectTransform? canvasTR;
    [NonSerializedField] public RectTransform? logItemsScrollRectTR;
    [NonSerializedField] public Vector2 logItemsScrollRectOriginalSize;
    [NonSerializedField] public bool isLogWindowVisible = true;
    [NonSerializedField] public bool screenDimensionsChanged = true;
    [NonSerializedField] public int infoEntryCount, warningEntryCount, errorEntryCount;
    [NonSerializedField] public bool isCollapseOn;
    [NonSerializedField] public LogFilter logFilter = LogFilter.All;
    [NonSerializedField] public string? searchTerm;
    [NonSerializedField] public bool isInSearchMode;
    [NonSerializedField] public bool snapToBottom = true;
    /// <summary>
    /// One entry per distinct line. Positions in this list are what the map and the index lists
    /// below hold, so entries are only added at the end or all cleared together.
    /// </summary>
    [NonSerializedField] public List<DebugLogEntry> collapsedLogEntries = new();
    /// <summary>
    /// Finds the position of an entry equal to the key, which relies on DebugLogEntry comparing by
    /// content. Changing the compared content of a stored entry would break the lookup.
    /// </summary>
    [NonSerializedField] public Dictionary<DebugLogEntry, int> collapsedLogEntriesMap = new();
    /// <summary>
    /// One position per received line in arrival order, repeats included: lines A, B, A give 0, 1,
    /// 0.
    /// </summary>
    [NonSerializedField] public List<int> uncollapsedLogEntriesIndices = new();
    /// <summary>
    /// Row number to position in collapsedLogEntries. The list view gets this list and the entries
    /// once in Initialize, so later changes are made in place, not by a new list.
    /// </summary>
    [NonSerializedField] public List<int> indicesOfListEntriesToShow = new();
    [NonSerializedField] public Queue<QueuedDebugLogEntry> queuedLogEntries = new();
    /// <summary>
    /// Held for each single Enqueue or Dequeue, not while a line is processed, so threads that log
    /// don't wait for the list work.
    /// </summary>
    readonly object logEntriesLock = new();
    [NonSerializedField] public int pendingLogToAutoExpand;
    [NonSerializedField] public List<Text> commandSuggestionInstances = new();
    [NonSerializedField] public int visibleCommandSuggestionInstances;
    [NonSerializedField] public List<ConsoleCommand> matchingCommandSuggestions = new();
    [NonSerializedField] public List<int> commandCaretIndexIncrements = new();
    [NonSerializedField] public StringBuilder commandSuggestionsStringBuilder = new();
    [NonSerializedField] public string? commandInputFieldPrevCommand;
    [NonSerializedField] public string? commandInputFieldPrevCommandName;
    [NonSerializedField] public int commandInputFieldPrevParamCount = -1;
    [NonSerializedField] public int commandInputFieldPrevCaretPos = -1;
    [NonSerializedField] public int commandInputFieldPrevCaretArgumentIndex = -1;
    [NonSerializedField] public List<DebugLogEntry> pooledLogEntries = new();
    [NonSerializedField] public List<DebugLogItem> pooledLogItems = new();
    [NonSerializedField] public CircularBuffer<string> commandHistory = new(15);
    [NonSerializedField] public int commandHistoryIndex = -1;
    [NonSerializedField] public PointerEventData nullPointerEventData = new();
    [NonSerializedField] public DeviceLogListener? logcatListener;

    IDisposable? logSubscription;
    bool countersChanged;
    Vector2 seenSize;
    // The time prefix of the second being processed, made once for all the lines of that second.
    long prefixSecond = long.MinValue;
    string prefixText = "";
    /// <summary>
    /// Reused as the search key for incoming lines, so a repeat needs no new entry. It is refilled
    /// for each line and must not be stored in the map.
    /// </summary>
    readonly DebugLogEntry probe = new();

    /// <summary>
    /// Builds the state, wires the controls and starts the log intake, in that order. A second
    /// widget destroys itself and returns before it has registered anything.
    /// </summary>
    public override void Initialize(Section section)
    {
        base.Initialize(section);
        if (Instance is null)
        {
            Instance = this;
            if (singleton) DontDestroyOnLoad(transform.root.gameObject);
        }
        else if (!ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        if (maxLogLength < ShortestLogLength)
        {
            EngineLog.LogWarning($"maxLogLength {maxLogLength} is below {ShortestLogLength}; using {ShortestLogLength}");
            maxLogLength = ShortestLogLength;
        }

        pooledLogEntries = new List<DebugLogEntry>(16);
        pooledLogItems = new List<DebugLogItem>(16);
        commandSuggestionInstances = new List<Text>(8);
        matchingCommandSuggestions = new List<ConsoleCommand>(8);
        commandCaretIndexIncrements = new List<int>(8);
        queuedLogEntries = new Queue<QueuedDebugLogEntry>(16);
        commandHistory = new CircularBuffer<string>(commandHistorySize);
        commandSuggestionsStringBuilder = new StringBuilder(128);
        canvasTR = GetComponent<RectTransform>();
        logItemsScrollRectTR = logItemsScrollRect?.GetComponent<RectTransform>();
        logItemsScrollRectOriginalSize = logItemsScrollRectTR?.sizeDelta ?? Vector2.Zero;

        if (filterInfoButton is not null) filterInfoButton.color = filterButtonsSelectedColor;
        if (filterWarningButton is not null) filterWarningButton.color = filterButtonsSelectedColor;
        if (filterErrorButton is not null) filterErrorButton.color = filterButtonsSelectedColor;

        collapsedLogEntries = new List<DebugLogEntry>(128);
        collapsedLogEntriesMap = new Dictionary<DebugLogEntry, int>(128);
        uncollapsedLogEntriesIndices = new List<int>();
        indicesOfListEntriesToShow = new List<int>();
        float rowHeight = logItemTemplate?.GetComponent<RectTransform>()?.sizeDelta.Y ?? 100f;
        recycledListView?.Initialize(this, collapsedLogEntries, indicesOfListEntriesToShow, rowHeight);
        recycledListView?.Refresh();

        if (minimumHeight < 512f) minimumHeight = 512f;
        var root = section.Container?.transform.parent?.gameObject.GetComponent<RectTransform>();
        // A root 1920 high gives 1056; the same value is taken when no root is found.
        Space = (root?.rect.height ?? 1920f) - 864f;

        if (!enableSearchbar)
        {
            // A null searchbar makes the search listener below and the slot handling in
            // CheckLayout fall away, so this has to come before the wiring.
            searchbar = null;
            searchbarSlotTop?.gameObject.SetActive(false);
            searchbarSlotBottom?.gameObject.SetActive(false);
        }
        commandSuggestionsContainer?.gameObject.SetActive(false);

        if (commandInputField is not null)
        {
            commandInputField.onValidateInput = OnValidateCommand;
            commandInputField.onValueChanged.AddListener(RefreshCommandSuggestions);
            commandInputField.onEndEdit.AddListener(OnEndEditCommand);
        }
        searchbar?.GetComponentInChildren<InputField>()?.onValueChanged.AddListener(SearchTermChanged);
        hideButton?.onClick.AddListener(HideLogWindow);
        clearButton?.onClick.AddListener(ClearLogs);
        collapseButton?.GetComponent<Button>()?.onClick.AddListener(CollapseButtonPressed);
        filterInfoButton?.GetComponent<Button>()?.onClick.AddListener(FilterLogButtonPressed);
        filterWarningButton?.GetComponent<Button>()?.onClick.AddListener(FilterWarningButtonPressed);
        filterErrorButton?.GetComponent<Button>()?.onClick.AddListener(FilterErrorButtonPressed);
        snapToBottomButton?.GetComponent<Button>()?.onClick.AddListener(() => SetSnapToBottom(true));
        if (popupManager is not null) popupManager.debugManager = this;
        if (scrollListener is not null) scrollListener.debugManager = this;
        if (resizeListener is not null) resizeListener.debugManager = this;

        if (receiveLogcatLogsInAndroid && logcatListener is null)
        {
            logcatListener = new DeviceLogListener();
            logcatListener.Start(logcatArguments);
        }

        DebugLogConsole.AddCommand("save_logs", "Saves logs to a file", SaveLogsToFile);

        ShowLogWindow();
        PopupEnabled = false;

        // Subscribing comes last because lines may arrive from here on, and the queue and lists
        // replaced above would have lost any taken in earlier.
        logSubscription = EngineLog.SubscribeWithHistory(OnEngineLog);
        // The page is hidden most of the time; the lines are taken in every frame all the same.
        var driverHost = (section.Container?.transform.root ?? transform.root).gameObject;
        (driverHost.GetComponent<LogsWidgetDriver>() ?? driverHost.AddComponent<LogsWidgetDriver>()).view = this;
    }

    /// <summary>
    /// An empty stack trace becomes null, so ReceivedLog applies the full limit to the message
    /// alone.
    /// </summary>
    void OnEngineLog(LogEntry e) => ReceivedLog(e.Message, e.StackTrace.Length == 0 ? null : e.StackTrace, e.Level);

    protected override void Start()
    {
        // The page's row stretches across the list, keeping its height.
        if (transform.parent?.gameObject.GetComponent<RectTransform>() is { } parent)
        {
            parent.anchorMin = Vector2.Zero;
            parent.anchorMax = Vector2.One;
            parent.sizeDelta = new Vector2(0f, parent.sizeDelta.Y);
        }
    }

    protected override void OnDestroy()
    {
        logSubscription?.Dispose();
        logSubscription = null;
        // A rejected second widget also gets here, with no subscription, and must leave the first
        // one's reference alone.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Takes a log from any thread: cut to <see cref="maxLogLength"/> outside the lock, queued under it.</summary>
    public void ReceivedLog(string logString, string? stackTrace, LogLevel logType)
    {
        int L = maxLogLength, half = L / 2;
        int m = logString.Length;
        if (stackTrace is not null)
        {
            int s = stackTrace.Length;
            if (m + s > L)
            {
                // With L = 10000, a message of 200 and a trace of 12000, the trace keeps 9788
                // characters and its marker brings the total to 10000. If both parts reach half,
                // the message is cut to 5000 and the trace to 5000, markers included.
                if (m < half) stackTrace = string.Concat(stackTrace.AsSpan(0, L - m - 12), Truncated + "\n");
                else if (s < half) logString = string.Concat(logString.AsSpan(0, L - s - 11), Truncated);
                else
                {
                    logString = string.Concat(logString.AsSpan(0, half - 11), Truncated);
                    stackTrace = string.Concat(stackTrace.AsSpan(0, half - 12), Truncated + "\n");
                }
            }
        }
        else if (m > L) logString = string.Concat(logString.AsSpan(0, L - 11), Truncated);

        var queued = new QueuedDebugLogEntry(logString, stackTrace, logType);
        lock (logEntriesLock) queuedLogEntries.Enqueue(queued);
    }

    /// <summary>The view's late step, every frame whether or not its page is shown (see <see cref="LogsWidgetDriver"/>).</summary>
    internal void FrameStep()
    {
        // New lines come first, so that the counters, layout and snapping below work on this
        // frame's rows.
        ProcessQueuedLogs();
        if (countersChanged) ShowCounters();
        // The caret can move without a text change, which raises no value change, so it is
        // compared here.
        if (showCommandSuggestions && commandInputField is { isFocused: true } field && field.caretPosition != commandInputFieldPrevCaretPos)
            RefreshCommandSuggestions(field.text);
        CheckLayout();
        Snap();
        if (toggleWithKey && Input.GetKeyDown(toggleKey))
        {
            if (isLogWindowVisible) HideLogWindow(); else ShowLogWindow();
        }
        BrowseHistory();
        // These lines are queued after the queue was processed, so they appear in the next frame's
        // step.
        if (logcatListener is not null)
            for (var line = logcatListener.GetLog(); line is not null; line = logcatListener.GetLog())
                ReceivedLog("LOGCAT: " + line, "", LogLevel.Log);
    }

    /// <summary>Processes the logs queued when the frame's step began; later ones wait for the next frame.</summary>
    public void ProcessQueuedLogs()
    {
        int n = queuedLogEntries.Count;
        for (int i = 0; i < n; i++)
        {
            QueuedDebugLogEntry log;
            lock (logEntriesLock) log = queuedLogEntries.Dequeue();
            ProcessLog(log);
        }
    }

    /// <summary>
    /// Gives the time at which the main thread processes a line, not when it was logged; lines that
    /// waited in the queue get the later time.
    /// </summary>
    string TimePrefix()
    {
        var now = WallClock.Now;
        long second = now.Ticks / TimeSpan.TicksPerSecond;
        if (second != prefixSecond)
        {
            prefixSecond = second;
            prefixText = string.Format(CultureInfo.InvariantCulture, "[{0:HH:mm:ss}] ", now);
        }
        return prefixText;
    }

    /// <summary>
    /// Stores a line, updates the rows on show and counts it. row stays -1 when no row was added or
    /// found for the line, which later keeps the auto-expand from selecting one. For lines A, B, A
    /// in the same second, collapsedLogEntries holds A and B, and A's count goes up on the third
    /// line.
    /// </summary>
    void ProcessLog(in QueuedDebugLogEntry queued)
    {
        var prefix = TimePrefix();
        probe.Initialize(prefix, queued.logString, queued.stackTrace);
        bool repeat = collapsedLogEntriesMap.TryGetValue(probe, out int index);
        DebugLogEntry entry;
        if (repeat)
        {
            entry = collapsedLogEntries[index];
            entry.count++;
        }
        else
        {
            if (pooledLogEntries.Count > 0)
            {
                entry = pooledLogEntries[^1];
                pooledLogEntries.RemoveAt(pooledLogEntries.Count - 1);
            }
            else entry = new DebugLogEntry();
            entry.Initialize(prefix, queued.logString, queued.stackTrace);
            // The icon also serves as the entry's kind, which Shows reads back when filtering.
            entry.logTypeSpriteRepresentation = KindIcon(queued.logType);
            index = collapsedLogEntries.Count;
            collapsedLogEntries.Add(entry);
            collapsedLogEntriesMap[entry] = index;
        }
        // Recorded even while collapsing is on, so that FilterLogs can list single lines again
        // when it is turned off.
        uncollapsedLogEntriesIndices.Add(index);

        int row = -1;
        if (repeat && isCollapseOn)
        {
            if (isLogWindowVisible)
            {
                // Without filter or search the rows match the entries one to one, so the position
                // is the row. With positions 0, 2, 5 on show, position 5 is row 2, and a position
                // that isn't listed gives -1.
                row = isInSearchMode || logFilter != LogFilter.All ? indicesOfListEntriesToShow.IndexOf(index) : index;
                recycledListView?.OnCollapsedLogEntryAtIndexUpdated(row);
            }
        }
        else if ((!isInSearchMode || queued.MatchesSearchTerm(searchTerm!)) && (logFilter == LogFilter.All || (logFilter & KindOf(queued.logType)) != 0))
        {
            indicesOfListEntriesToShow.Add(index);
            row = indicesOfListEntriesToShow.Count - 1;
            if (isLogWindowVisible) recycledListView?.OnLogEntriesUpdated(false);
        }

        // The counters take in each line, whether or not the filter shows it, and repeats count
        // again.
        var kind = KindOf(queued.logType);
        if (kind == LogFilter.Warning) warningEntryCount++;
        else if (kind == LogFilter.Info) infoEntryCount++;
        else errorEntryCount++;
        countersChanged = true;
        if (!isLogWindowVisible)
            popupManager?.NewLogsArrived(kind == LogFilter.Info ? 1 : 0, kind == LogFilter.Warning ? 1 : 0, kind == LogFilter.Error ? 1 : 0);

        if (pendingLogToAutoExpand > 0)
        {
            pendingLogToAutoExpand--;
            if (pendingLogToAutoExpand == 0 && row >= 0 && isLogWindowVisible) recycledListView?.SelectAndFocusOnLogItemAtIndex(row);
        }
    }

    /// <summary>
    /// A level other than Log or Warning counts as Error, exceptions included.
    /// </summary>
    static LogFilter KindOf(LogLevel type) => type switch
    {
        LogLevel.Log => LogFilter.Info,
        LogLevel.Warning => LogFilter.Warning,
        _ => LogFilter.Error,
    };

    Sprite? KindIcon(LogLevel type) => KindOf(type) switch
    {
        LogFilter.Info => infoLog,
        LogFilter.Warning => warningLog,
        _ => errorLog,
    };

    // The counters' texts are written once a frame, however many logs came.
    void ShowCounters()
    {
        countersChanged = false;
        if (infoEntryCountText is not null) infoEntryCountText.text = infoEntryCount.ToString(CultureInfo.InvariantCulture);
        if (warningEntryCountText is not null) warningEntryCountText.text = warningEntryCount.ToString(CultureInfo.InvariantCulture);
        if (errorEntryCountText is not null) errorEntryCountText.text = errorEntryCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// With three lines queued, the third one processed from now on is selected if it has a row and
    /// the window is visible; with none queued the request lapses.
    /// </summary>
    public void ExpandLatestPendingLog() => pendingLogToAutoExpand = queuedLogEntries.Count;

    /// <summary>
    /// Rebuilds the rows in place, from the entries when collapsing is on and from the arrival
    /// order otherwise. The selection is dropped because row numbers change, and the list view is
    /// told only after the rows are complete.
    /// </summary>
    public void FilterLogs()
    {
        indicesOfListEntriesToShow.Clear();
        if (logFilter != LogFilter.None)
        {
            if (isCollapseOn)
            {
                for (int i = 0; i < collapsedLogEntries.Count; i++)
                    if (Shows(collapsedLogEntries[i])) indicesOfListEntriesToShow.Add(i);
            }
            else
            {
                foreach (int i in uncollapsedLogEntriesIndices)
                    if (Shows(collapsedLogEntries[i])) indicesOfListEntriesToShow.Add(i);
            }
        }
        recycledListView?.DeselectSelectedLogItem();
        recycledListView?.OnLogEntriesUpdated(true);
        ValidateScrollPosition();
    }

    bool Shows(DebugLogEntry entry)
    {
        if (isInSearchMode && !entry.MatchesSearchTerm(searchTerm!)) return false;
        if (logFilter == LogFilter.All) return true;
        // The kind is read from the icon, as the entry was given no level. The null tests keep an
        // entry without an icon from matching an unset sprite; it then counts as Error.
        var kind = ReferenceEquals(entry.logTypeSpriteRepresentation, infoLog) && infoLog is not null ? LogFilter.Info
            : ReferenceEquals(entry.logTypeSpriteRepresentation, warningLog) && warningLog is not null ? LogFilter.Warning
            : LogFilter.Error;
        return (logFilter & kind) != 0;
    }

    public void CollapseButtonPressed()
    {
        isCollapseOn = !isCollapseOn;
        snapToBottom = true;
        if (collapseButton is not null) collapseButton.color = isCollapseOn ? collapseButtonSelectedColor : collapseButtonNormalColor;
        recycledListView?.SetCollapseMode(isCollapseOn);
        FilterLogs();
    }

    public void FilterLogButtonPressed() => FlipFilter(LogFilter.Info, filterInfoButton);
    public void FilterWarningButtonPressed() => FlipFilter(LogFilter.Warning, filterWarningButton);
    public void FilterErrorButtonPressed() => FlipFilter(LogFilter.Error, filterErrorButton);

    void FlipFilter(LogFilter kind, Image? button)
    {
        bool wasOn = (logFilter & kind) != 0;
        // The exclusive or flips this kind alone, so a second press restores the former filter.
        // wasOn is read first because it needs the old state.
        logFilter ^= kind;
        if (button is not null) button.color = wasOn ? filterButtonsNormalColor : filterButtonsSelectedColor;
        FilterLogs();
    }

    public void SearchTermChanged(string? text)
    {
        searchTerm = text?.Trim();
        bool hasTerm = !string.IsNullOrEmpty(searchTerm);
        // The second test covers leaving a search: an emptied field has to bring the hidden rows
        // back. Blanks alone are trimmed away and change nothing outside a search.
        if (hasTerm || isInSearchMode)
        {
            isInSearchMode = hasTerm;
            FilterLogs();
        }
    }

    /// <summary>
    /// Clears the entries, the map and both index lists together, since positions in one would
    /// point at nothing in the others. Lines still in the queue are kept and show up when
    /// processed.
    /// </summary>
    public void ClearLogs()
    {
        snapToBottom = true;
        infoEntryCount = warningEntryCount = errorEntryCount = 0;
        ShowCounters();
        collapsedLogEntries.Clear();
        collapsedLogEntriesMap.Clear();
        uncollapsedLogEntriesIndices.Clear();
        indicesOfListEntriesToShow.Clear();
        recycledListView?.DeselectSelectedLogItem();
        recycledListView?.OnLogEntriesUpdated(true);
    }

    /// <summary>
    /// Writes the lines in arrival order whatever the filter, with repeats in full. Each takes its
    /// message, its trace or an empty line, and a blank line.
    /// </summary>
    public string GetAllLogs()
    {
        var sb = new StringBuilder();
        foreach (int i in uncollapsedLogEntriesIndices)
        {
            var e = collapsedLogEntries[i];
            sb.Append(e.logString).Append('\n').Append(e.stackTrace ?? "").Append('\n').Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The file a save writes now: named from the wall clock, in the data folder.</summary>
    public static string LogFilePath() =>
        Path.Combine(AppPaths.PersistentDataPath, WallClock.Now.ToString("dd-MM-yyyy--HH-mm-ss", CultureInfo.InvariantCulture) + ".txt");

    /// <summary>
    /// The text is collected before the result is logged, so the saved file doesn't hold its own
    /// success or failure message. Other kinds of exception pass to the caller.
    /// </summary>
    public void SaveLogsToFile()
    {
        var path = LogFilePath();
        try
        {
            File.WriteAllText(path, GetAllLogs());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.LogError(NotSavedPrefix + path + ": " + e.Message);
            return;
        }
        EngineLog.Log(SavedPrefix + path);
    }

    /// <summary>
    /// Reuses a row given back by PoolUnusedLogItem, switching it on again; a new copy is made only
    /// when the pool is empty, and only that copy needs Initialize.
    /// </summary>
    public DebugLogItem PopLogItemFromThePool()
    {
        DebugLogItem row;
        if (pooledLogItems.Count > 0)
        {
            row = pooledLogItems[^1];
            pooledLogItems.RemoveAt(pooledLogItems.Count - 1);
            row.gameObject.SetActive(true);
        }
        else
        {
            var copy = Instantiate(logItemTemplate!.gameObject);
            copy.name = "LogItem";
            copy.GetComponent<RectTransform>()!.SetParent(logItemsContainer!.transform, false);
            copy.SetActive(true);
            row = copy.GetComponent<DebugLogItem>()!;
            row.Initialize(recycledListView!);
        }
        return row;
    }

    public void PoolUnusedLogItem(DebugLogItem row)
    {
        row.gameObject.SetActive(false);
        pooledLogItems.Add(row);
    }
}
