/*
 * Keeps two notification marks in step with the daily tasks. DailyTaskNotifyChecker.Init must run
 * first: it fetches the DailyTasksManager, subscribes and works out the badge. From then on the
 * manager's task events and the timer's reset lead to UpdateNotify, which decides afresh from the
 * current tasks, the claim count and a preference key. Closing the task screen only sets flags,
 * which the next update reads. AdTaskNotifyChecker works apart from this: its button's event
 * lights the dot and HideIcon puts it out.
 */
using Engine;
using Engine.UI;
using Keldra.Core;
using Keldra.DailyTasks;

/// <summary>
/// The badge on the HUD's daily-task button: on while a done task waits to be claimed, while the day's advert task
/// is open and the screen has not been closed since the last reset, or while four claims wait for the big reward.
/// </summary>
public class DailyTaskNotifyChecker : Behaviour
{
    public const string MissingTimer = "Can't find DailyTimer component";
    public Button? dailyTaskButton;
    public GameObject? dailyTaskNotifyIcon;
    public DailyTimer? dailyTimer;
    public ViewTaskManager? viewTaskManager;
    bool isOpened;
    bool taskMenuShowed;
    bool initialised;
    DailyTasksManager? manager;

    /// <summary>
    /// Kept in fields so that OnDestroy removes the same delegates that Init added.
    /// </summary>
    readonly Action onOpen, onUpdate, onClosed, onDayChanged;

    public DailyTaskNotifyChecker()
    {
        onOpen = OnDailyTaskOpen;
        onUpdate = UpdateNotify;
        onClosed = OnTaskMenuClosed;
        onDayChanged = OnTimerUpdateTasks;
    }

    public bool IsShown => dailyTaskNotifyIcon != null && dailyTaskNotifyIcon.activeSelf;

    public void Init()
    {
        manager = DailyTasksManager.Instance;
        // Listeners go on at the first call only; a later Init fetches the manager again and
        // recomputes the badge without subscribing twice.
        if (!initialised)
        {
            initialised = true;
            dailyTaskButton?.onClick.AddListener(onOpen);
            dailyTimer = manager != null ? manager.GetComponent<DailyTimer>() : null;
            if (dailyTimer == null) MyDebug.LogError(MissingTimer);
            dailyTimer?.OnTaskUpdate.AddListener(onDayChanged);
            manager?.OnTaskUpdate.AddListener(onUpdate);
            manager?.OnTaskCompleted.AddListener(onUpdate);
            viewTaskManager ??= manager?.ViewTaskManager;
            viewTaskManager?.onGoBackPressed.AddListener(onClosed);
        }
        UpdateNotify();
    }

    public void UpdateNotify()
    {
        var tasks = manager?.CurrentTasks;
        bool show = false;
        if (tasks != null)
        {
            bool advertKind = false, advertOpen = false;
            foreach (var t in tasks)
            {
                if (t.numEventsLeft <= 0) show = true;
                if (TaskFamily.Matches(t.data.eventID, "daily_reward"))
                {
                    advertKind = true;
                    if (t.numEventsLeft > 0) advertOpen = true;
                }
            }
            // With only an advert task, the badge is on while the task is open, off at the first
            // update after the screen closes, and on again through the test in the loop once no
            // events are left.
            if (advertOpen && !taskMenuShowed) show = true;
            if (advertKind && !advertOpen) EngineLog.LogWarning(DailyTasksManager.NoEventsWarning + "daily_reward", this);
        }
        // Tested outside the task list, so it can light the badge with no tasks at all. Three
        // claims are not enough, four are, and only the key's presence counts, not its value.
        if (manager != null && manager.ClaimedToday > 3 && !Prefs.HasKey(DailyTasksManager.IsGetBigRewardToday)) show = true;
        SetIconActive(show);
    }

    void OnDailyTaskOpen() => isOpened = true;

    public void OnTaskMenuClosed()
    {
        isOpened = false;
        taskMenuShowed = true;
    }

    public void OnTimerUpdateTasks()
    {
        // Cleared before the update, which reads it: in the other order an open advert task would
        // not light the badge on the new day.
        taskMenuShowed = false;
        UpdateNotify();
    }

    public bool IsNeedShowNewTask() => !isOpened && manager != null && manager.CurrentTasks.Count > 0;

    public void SetIconActive(bool active) => dailyTaskNotifyIcon?.SetActive(active);

    protected override void OnDestroy()
    {
        // Without Init there is nothing to remove, and once the manager's quiting flag is set the
        // removal is skipped.
        if (!initialised || AbstractSingleton<DailyTasksManager>.quiting) return;
        dailyTaskButton?.onClick.RemoveListener(onOpen);
        dailyTimer?.OnTaskUpdate.RemoveListener(onDayChanged);
        if (manager != null)
        {
            manager.OnTaskUpdate.RemoveListener(onUpdate);
            manager.OnTaskCompleted.RemoveListener(onUpdate);
        }
        viewTaskManager?.onGoBackPressed.RemoveListener(onClosed);
    }
}

/// <summary>A dot lit by a paid-out advert of its button, put out when the task screen goes back.</summary>
public class AdTaskNotifyChecker : Behaviour
{
    public AdButton? adButton;
    public GameObject? notifyIcon;
    public ViewTaskManager? viewTaskManager;
    readonly Action onShow;

    public AdTaskNotifyChecker() => onShow = ShowIcon;

    protected override void Start()
    {
        adButton?.onClick.AddListener(onShow);
        viewTaskManager ??= DailyTasksManager.Instance?.ViewTaskManager;
    }

    public void ShowIcon() => SetIconStatus(true);

    public void HideIcon()
    {
        // A button that is set but not active in the hierarchy keeps its dot; with no button set
        // the dot goes out regardless.
        if (adButton == null || adButton.gameObject.activeInHierarchy) SetIconStatus(false);
    }

    public void SetIconStatus(bool status) => notifyIcon?.SetActive(status);

    protected override void OnDestroy() => adButton?.onClick.RemoveListener(onShow);
}
