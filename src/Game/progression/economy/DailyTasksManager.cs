/*
 * Keeps a set of daily tasks and moves it through drawing, counting, claiming and rerolling. Init
 * must run first: it prepares the timer and the saver, lets Load restore or redraw the set, then
 * listens to the event hub and the save controller. Hub events reach OnEvent, which counts them
 * into the shared currentTasks list, while the timer's day change leads to UpdateFullTask and a
 * fresh draw. Changes to the list are written by Save and shown through the task view when there
 * is one. The static class at the end feeds an event back into the hub for a task already
 * fulfilled when drawn.
 */
using System.Numerics;
using Engine;
using Keldra.Core;
using Keldra.Currencies;
using Keldra.DailyTasks;
using Task = Keldra.DailyTasks.Task;

/// <summary>
/// The day's five tasks: drawn from the pool, counted from the daily-task events, claimed for coins and crystals,
/// rerolled, saved after every change and drawn again when the daily timer says a new day has begun.
/// </summary>
public sealed class DailyTasksManager : AbstractSingleton<DailyTasksManager>
{
    public const int DailyTasksCount = 5;
    public const int BIG_REWARD_AMOUNT = 50;
    /// <summary>
    /// Caps random picks in one fill, rejected ones included. The binding task does not count
    /// towards it.
    /// </summary>
    public const int MaxDraws = 1000;
    public const string IsGetBigRewardToday = "Is_Get_Big_Reward_Today";
    public const string GlobalRewardCompleteNum = "GlobalRewardCompleteNum";
    public const string NoEventsWarning = "Не найдено событий с eventID: ";
    public const string NoRerollError = "Не получилось подобрать список доступных игроку заданий";
    public const string MaxDrawsError = "Max iterations reached, possible infinite loop.";
    static readonly Color Green = new(0f, 1f, 0f, 1f);

    public EngineEvent OnTaskUpdate = new();
    public EngineEvent OnTaskCompleted = new();
    public List<DailyTask> tasks = new();
    public DailyTask? bindingTaskName;
    public DailyTimer? dailyTimer;
    readonly List<Task> currentTasks = new();
    /// <summary>
    /// Not saved; Load derives it from the number of tasks still in the set.
    /// </summary>
    int currentCompleteDailyTask;
    DailyTaskSaver? dailySaver;
    Wallet? crystalsWallet;
    /// <summary>
    /// Gates OnEvent alone. An event that arrives while it is false is dropped, not queued;
    /// DevMenuEvent ignores it.
    /// </summary>
    bool isTrackerTask = true;
    bool timerListened, hubListened;
    SaveController? saves;
    /// <summary>
    /// The random source of draws and rerolls, apart from the engine's so that drawing tasks shifts no other random
    /// behaviour; seeded like the engine when a run asks for repeatable randomness. Tests may set their own.
    /// </summary>
    public Random? random;

    /// <summary>
    /// The delegates are kept in fields so that removal passes the same instances as adding did. A
    /// lambda written out again at removal would not equal the one added, and the listener would
    /// stay.
    /// </summary>
    readonly Action<TaskTypeEnum> onEvent;
    readonly Action onLoadStart, onLoadEnd, onDayChanged;
    readonly Action<string> onTimeText;

    public DailyTasksManager()
    {
        onEvent = OnEvent;
        onLoadStart = () => isTrackerTask = false;
        onLoadEnd = () => isTrackerTask = true;
        onDayChanged = UpdateFullTask;
        onTimeText = UpdateTimeView;
    }

    public IReadOnlyList<Task> CurrentTasks => currentTasks;
    public int ClaimedToday => currentCompleteDailyTask;
    public bool IsTracking => isTrackerTask;
    public ViewTaskManager? ViewTaskManager => UIManager.Instance?.GetView<ViewTaskManager>();
    public (int max, int current) GetButtonState() => (ViewTaskManager.MaxValueForBigReward, currentCompleteDailyTask);

    public void Init()
    {
        EngineLog.Log("DailyTasksManager initialised", this);
        if (dailyTimer == null) dailyTimer = GetComponent<DailyTimer>() ?? gameObject.AddComponent<DailyTimer>();
        // Must precede Load, which asks IsTimeToUpdate; the reset moment that call compares with
        // is read from the preferences here.
        dailyTimer!.Init();
        // OnEnable may have run while dailyTimer was still null and subscribed nothing, so the
        // subscription is made up for here. If it was already made, the call does nothing.
        ListenToTimer(isActiveAndEnabled);
        crystalsWallet = Wallet.GetWallet(Wallet.CurrencyType.crystals, "");
        dailySaver = new DailyTaskSaver();
        ViewTaskManager?.InitEvents();
        // A load that began before we could hear its start (the start-up's autosave spans frames) must not count.
        if (SaveController.IsLoading) isTrackerTask = false;
        Load();
        if (EngineObject.FindFirstObjectByType<DailyTaskNotifyChecker>(true) is { } checker) checker.Init();
        if (!hubListened)
        {
            EventsManager<TaskTypeEnum>.AddListener(onEvent);
            hubListened = true;
        }
        // Kept in a field so that OnDestroy removes the listeners from the same controller they
        // were added to.
        saves = SaveController.Instance;
        if (saves != null)
        {
            saves.OnStartLoadingEvent.AddListener(onLoadStart);
            saves.OnEndingLoadingEvent.AddListener(onLoadEnd);
        }
    }

    void ListenToTimer(bool on)
    {
        // The timerListened flag makes repeated calls harmless: handlers are added once and
        // removed once, whichever of Init, OnEnable and OnDisable calls first.
        if (dailyTimer == null || on == timerListened) return;
        timerListened = on;
        if (on)
        {
            dailyTimer.OnTimeUpdate.AddListener(onTimeText);
            dailyTimer.OnTaskUpdate.AddListener(onDayChanged);
        }
        else
        {
            dailyTimer.OnTimeUpdate.RemoveListener(onTimeText);
            dailyTimer.OnTaskUpdate.RemoveListener(onDayChanged);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ListenToTimer(true);
    }

    /// <summary>
    /// A day change while disabled is not lost for good: DailyTimer keeps raising OnTaskUpdate on
    /// its checks until TasksUpdated moves the awaited reset, so the first check after enabling
    /// delivers it.
    /// </summary>
    protected override void OnDisable()
    {
        ListenToTimer(false);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (hubListened) EventsManager<TaskTypeEnum>.RemoveListener(onEvent);
        hubListened = false;
        if (saves != null)
        {
            saves.OnStartLoadingEvent.RemoveListener(onLoadStart);
            saves.OnEndingLoadingEvent.RemoveListener(onLoadEnd);
        }
        base.OnDestroy();
    }

    /// <summary>
    /// Chooses between a new draw and the saved set. No readable record or a passed reset draws
    /// anew, saved entries are restored, and a readable record without entries means that the whole
    /// set was claimed.
    /// </summary>
    void Load()
    {
        MyDebug.Log("Starting to load tasks...", Green);
        string text = dailySaver!.ReadText();
        MyDebug.Log("Data array read from file successfully! " + text, Green);
        var items = dailySaver.Parse(text);
        if (items == null)
        {
            MyDebug.Log("No data found. Initializing empty tasks.", Green);
            UpdateFullTask();
            return;
        }
        // Checked before restoring, so that yesterday's tasks never reach the view.
        if (dailyTimer!.IsTimeToUpdate())
        {
            MyDebug.Log("It's time to update tasks.", Green);
            UpdateFullTask();
            return;
        }
        if (items.Count > 0)
        {
            MyDebug.Log(string.Format("Loaded {0} tasks from file. Updating current task progress...", items.Count), Green);
            currentTasks.Clear();
            foreach (var item in items)
            {
                // Only the id and the counts come from the record. Title, reward and the rest are
                // copied from the pool, so an edited asset also changes a task already under way.
                var asset = tasks.Find(t => t != null && t.Data.eventID == item.ID);
                if (asset == null)
                {
                    EngineLog.LogError("The saved daily task '" + item.ID + "' is not in the pool any more and is dropped");
                    continue;
                }
                currentTasks.Add(new Task(asset.Data.Copy(), item.numEventsLeft, item.remainderEvents));
            }
            ViewTaskManager?.CreateTaskViews(currentTasks);
            ViewTaskManager?.UpdateProgressBar(true);
            // With three tasks restored, 5 - 3 gives two claimed.
            currentCompleteDailyTask = DailyTasksCount - currentTasks.Count;
            return;
        }
        MyDebug.Log("No tasks saved in file. Setting task count to dailyTasksCount.", Green);
        currentTasks.Clear();
        // An empty set stands for five claims, and nothing is drawn until the next reset.
        currentCompleteDailyTask = DailyTasksCount;
        ViewTaskManager?.CreateTaskViews(currentTasks);
        ViewTaskManager?.UpdateTaskViews(true);
    }

    /// <summary>A new day: nothing claimed, a new set.</summary>
    public void UpdateFullTask()
    {
        // Reset before filling, because FillCurrentTasks updates the view and raises OnTaskUpdate,
        // whose listeners can read this count.
        currentCompleteDailyTask = 0;
        FillCurrentTasks();
        OnTaskUpdate.Invoke();
    }

    /// <summary>
    /// Draws until the set has five tasks, no candidate is left or MaxDraws is reached, so the set
    /// can end up shorter than five.
    /// </summary>
    void FillCurrentTasks()
    {
        // GetBigReward tests only whether this key exists, so deleting it makes the reward
        // available again for the new set.
        Prefs.DeleteKey(IsGetBigRewardToday);
        currentTasks.Clear();
        var usedIds = new List<string>();
        var usedFamilies = new List<string>();
        int draws = 0;
        while (draws < MaxDraws && currentTasks.Count < DailyTasksCount)
        {
            // True on the first pass only, which puts the binding task at the head of the set. It
            // skips the isSkippable and condition tests that random candidates must pass.
            if (bindingTaskName != null && !usedIds.Contains(bindingTaskName.Data.eventID))
            {
                currentTasks.Add(new Task(bindingTaskName.Data.Copy()));
                usedIds.Add(bindingTaskName.Data.eventID);
                usedFamilies.Add(TaskFamily.Of(bindingTaskName.Data.eventID));
                continue;
            }
            var candidates = new List<string>();
            foreach (var asset in tasks)
            {
                if (asset == null) continue;
                var id = asset.Data.eventID;
                if (currentTasks.Exists(t => t.data.eventID == id)) continue;
                // A task without isSkippable is never drawn at random; it can enter a new set only
                // as the binding task.
                if (asset.Data.isSkippable && asset.Data.GetCondition()) candidates.Add(id);
            }
            if (candidates.Count == 0) break;
            Shuffle(candidates);
            var picked = candidates[Pick(candidates.Count)];
            var task = new Task(Asset(picked)!.Data.Copy());
            draws++;
            string family = TaskFamily.Of(picked);
            // Candidates are filtered by id only, so a variant of a used family can still be
            // picked. With "daily_place_object_2" in the set, "daily_place_object_3" reduces to
            // the same family and is rejected, at the cost of one draw.
            if (usedFamilies.Contains(family) || usedIds.Contains(picked)) continue;
            currentTasks.Add(task);
            usedIds.Add(picked);
            usedFamilies.Add(family);
            // Runs after the task is in the list, because the event it may trigger is counted
            // against currentTasks.
            SpecialCondition(picked);
        }
        if (draws >= MaxDraws) EngineLog.LogError(MaxDrawsError, this);
        Prefs.DeleteKey(IsGetBigRewardToday);
        ViewTaskManager?.CreateTaskViews(currentTasks);
        ViewTaskManager?.UpdateProgressBar(false);
        ViewTaskManager?.UpdateTaskViews(false);
        Save();
        // Moves the awaited reset forward. Without it IsTimeToUpdate would stay true after a reset
        // and the timer's next check would draw the set again.
        dailyTimer?.TasksUpdated();
        OnTaskUpdate.Invoke();
    }

    /// <summary>
    /// Returns an index from 0 to count - 1, creating the generator on first use unless one was
    /// set. Callers rule out an empty list first, since even index 0 would fail there.
    /// </summary>
    int Pick(int count)
    {
        random ??= Runtime.Options.RandomSeed is int seed ? new Random(seed) : new Random();
        return random.Next(count);
    }

    DailyTask? Asset(string id) => tasks.Find(t => t != null && t.Data.eventID == id);

    void Shuffle(List<string> list)
    {
        // Swaps each position, from the last down, with a random one at or below it. Three items
        // take two numbers, from 0..2 and then 0..1, so changing this shifts later picks of a
        // seeded run.
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Pick(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The first current task whose id is the event's name or a numbered variant of it.</summary>
    bool HasTaskFor(string name)
    {
        foreach (var t in currentTasks)
            if (TaskFamily.Matches(t.data.eventID, name)) return true;
        return false;
    }

    void OnEvent(TaskTypeEnum type)
    {
        string name = EnumName(type);
        // The set must hold the event's own id or a numbered variant of it; the loop below then
        // counts by family prefix, which is a wider test.
        if (!isTrackerTask || !HasTaskFor(name)) return;
        string prefix = TaskFamily.Of(name);
        bool any = false;
        foreach (var t in currentTasks)
        {
            if (!t.data.eventID.StartsWith(prefix, StringComparison.Ordinal)) continue;
            any = true;
            t.numEventsLeft--;
            t.remainderEvents++;
            // Equality makes completion fire once. A task needing 2 goes to 1, then 0 and
            // completes; a third event takes it to -1 and reports nothing.
            if (t.numEventsLeft == 0)
            {
                Analytics.SendEntry("daily_tasks/task_complete/%%".Replace("%%", t.data.eventID));
                // Raised while currentTasks is being enumerated, so a listener must not add or
                // remove tasks, for instance by claiming at once; the loop would throw.
                OnTaskCompleted.Invoke();
            }
        }
        if (!any) EngineLog.LogWarning(NoEventsWarning + prefix, this);
        ViewTaskManager?.UpdateTaskViews(true);
        Save();
    }

    /// <summary>
    /// Used as a table indexed by enum value, which holds only while the values run from 0 without
    /// gaps or duplicates.
    /// </summary>
    static readonly string[] EnumNames = Enum.GetNames<TaskTypeEnum>();
    static string EnumName(TaskTypeEnum type) => (int)type >= 0 && (int)type < EnumNames.Length ? EnumNames[(int)type] : type.ToString();

    /// <summary>Claims and pays <paramref name="task"/> as handed; the claim button shows only for a complete one.</summary>
    public void ClaimTask(Task task)
    {
        // This test compares ids, but Remove below compares the object itself, so callers must
        // hand over the instance from CurrentTasks.
        if (currentTasks.Exists(t => t.data.eventID == task.data.eventID))
        {
            currentTasks.Remove(task);
            currentCompleteDailyTask++;
            Analytics.SendEntry("daily_tasks/global_reward" + "/" + currentCompleteDailyTask);
        }
        ViewTaskManager?.OnComplete(task);
        ViewTaskManager?.UpdateProgressBar(false);
        Save();
        if (task.data.crystalsReward > 0) Wallet.GetWallet(Wallet.CurrencyType.crystals, "").Add(task.data.crystalsReward);
        Wallet.GetWallet(Wallet.CurrencyType.coins, "").Add(task.data.reward);
        Analytics.SendEntry("daily_tasks/task_collect/%%".Replace("%%", task.data.eventID));
        if (currentTasks.Count == 0)
        {
            int n = Prefs.GetInt(GlobalRewardCompleteNum, 1);
            Analytics.SendEntry("daily_tasks/global_reward_complete" + "/" + n);
            Prefs.SetInt(GlobalRewardCompleteNum, n + 1);
        }
        OnTaskUpdate.Invoke();
    }

    /// <summary>The day's big reward, once; the button that calls it shows from four claims.</summary>
    public void GetBigReward(Vector3 position)
    {
        if (Prefs.HasKey(IsGetBigRewardToday)) return;
        // Marked before anything is paid, so a repeated call on the same day returns at the test
        // above.
        Prefs.SetString(IsGetBigRewardToday, "true");
        FlyCoinsManager.Instance?.FlyCrystals(position, 10);
        (crystalsWallet ?? Wallet.GetWallet(Wallet.CurrencyType.crystals, "")).Add(BIG_REWARD_AMOUNT);
        // ClaimTask advances this same counter on the last claim. On a fresh install, finishing
        // the set first sends 1 and stores 2; the big reward then sends 2 and stores 3.
        int n = Prefs.GetInt(GlobalRewardCompleteNum, 1);
        Analytics.SendEntry("daily_tasks/global_reward_collect" + "/" + n);
        Prefs.SetInt(GlobalRewardCompleteNum, n + 1);
        OnTaskUpdate.Invoke();
    }

    /// <summary>Swaps <paramref name="oldTask"/> for an eligible task of a family not in the set; false when there is none.</summary>
    public bool RerollTask(Task oldTask)
    {
        string oldFamily = TaskFamily.Of(oldTask.data.eventID);
        var candidates = new List<string>();
        foreach (var asset in tasks)
        {
            if (asset == null) continue;
            var id = asset.Data.eventID;
            if (currentTasks.Exists(t => t.data.eventID == id)) continue;
            string family = TaskFamily.Of(id);
            // Families are filtered before the pick, so one draw is enough here. The separate
            // oldFamily test matters when oldTask is not in the set.
            if (family == oldFamily || currentTasks.Exists(t => TaskFamily.Of(t.data.eventID) == family)) continue;
            if (asset.Data.isSkippable && asset.Data.GetCondition()) candidates.Add(id);
        }
        if (candidates.Count == 0)
        {
            EngineLog.LogError(NoRerollError, this);
            // The set, the record and the listeners are left untouched.
            return false;
        }
        var fresh = new Task(Asset(candidates[Pick(candidates.Count)])!.Data.Copy());
        // The new task takes the old one's place to keep the order; a task not found gives -1 and
        // the new one is appended.
        int index = currentTasks.IndexOf(oldTask);
        if (index >= 0) currentTasks[index] = fresh;
        else currentTasks.Add(fresh);
        // The special condition is applied here only when there is no view; otherwise the view is
        // handed both tasks.
        if (ViewTaskManager is { } view) view.Reroll(oldTask, fresh);
        else SpecialCondition(fresh.data.eventID);
        Save();
        Analytics.SendEntry("daily_tasks/%%/reroll".Replace("%%", oldTask.data.eventID));
        OnTaskUpdate.Invoke();
        return true;
    }

    public void SpecialCondition(string eventName)
    {
        // Ignores case. IsDefined is needed because TryParse also accepts numeric text that names
        // no member; an id that is no member's name does nothing.
        if (Enum.TryParse<TaskTypeEnum>(eventName, true, out var type) && Enum.IsDefined(type))
            DailyTaskSpecialCondition.OnTaskCreated(type);
    }

    /// <summary>
    /// Writes the same flag as the loading listeners, so the end of a load turns tracking back on
    /// even if it was turned off here.
    /// </summary>
    public void SetTrackerTasksState(bool state) => isTrackerTask = state;

    public void UpdateTimeView(string text) => ViewTaskManager?.UpdateTimerToReroll(text);

    /// <summary>
    /// Does nothing before Init has created the saver.
    /// </summary>
    void Save() => dailySaver?.Save(currentTasks);

    // Developer hooks.
    public void UpdateDailyTaskDevMenu()
    {
        Prefs.DeleteKey(IsGetBigRewardToday);
        UpdateFullTask();
        OnTaskUpdate.Invoke();
    }

    public void UpdateTimer() => dailyTimer?.SimulateOneMinuteToUpdate();

    /// <summary>Completes every task of the event's kind at once, without the completion event.</summary>
    public void DevMenuEvent(TaskTypeEnum type)
    {
        string name = EnumName(type);
        if (!HasTaskFor(name)) return;
        string prefix = TaskFamily.Of(name);
        foreach (var t in currentTasks)
        {
            if (!t.data.eventID.StartsWith(prefix, StringComparison.Ordinal)) continue;
            // Stepping to zero keeps both counts in line: 3 left becomes 0 and remainderEvents
            // grows by 3. A task already at or below zero is skipped, so its completion is not
            // reported again.
            while (t.numEventsLeft > 0)
            {
                t.numEventsLeft--;
                t.remainderEvents++;
                if (t.numEventsLeft == 0) Analytics.SendEntry("daily_tasks/task_complete/%%".Replace("%%", t.data.eventID));
            }
        }
        ViewTaskManager?.UpdateTaskViews(true);
        Save();
    }
}

/// <summary>What a task does when it is drawn: a fill task counts at once when the scene is already full.</summary>
public static class DailyTaskSpecialCondition
{
    public static void OnTaskCreated(TaskTypeEnum taskType)
    {
        // Accepts 0 up to expand_scene and throws for anything outside that range.
        if ((int)taskType > (int)TaskTypeEnum.expand_scene || (int)taskType < 0) throw new ArgumentOutOfRangeException(nameof(taskType));
        if (taskType == TaskTypeEnum.daily_fill_scene_to_max) HandleExpandScene();
    }

    static void HandleExpandScene()
    {
        // Acts only once the weights are initialised and the free space is exactly 0. The trigger
        // returns through the hub to OnEvent, so it counts only while the manager is listening and
        // tracking; a task needing one event is then complete at once.
        if (SceneWeightManager.Instance is { inited: true } weights && weights.FreeSpace == 0)
            EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.daily_fill_scene_to_max);
    }
}
