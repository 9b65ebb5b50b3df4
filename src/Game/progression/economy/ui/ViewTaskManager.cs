/*
 * Keeps one card per daily task in step with DailyTasksManager and shows how far the day's claims
 * have come. InitEvents wires the buttons, CreateTaskViews builds the list of cards, and
 * UpdateTaskViews redraws the cards, then the bar and reward button, then the order. OnComplete
 * and Reroll swap or drop a single card and match it mainly by its event ID. The order of
 * currentTaskViews is the order wanted on screen, and it is copied to the sibling indices.
 * RadialProgressBar runs its own fill animation, which UpdateProgressBar of the screen restarts
 * with a new target.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Keldra.Core;
using Task = Keldra.DailyTasks.Task;

/// <summary>
/// The daily-task screen: a card per unclaimed task, the day's claims toward the big reward on a radial bar, the
/// big-reward button, the countdown to the next day and a close button.
/// </summary>
public class ViewTaskManager : Menu
{
    /// <summary>
    /// Claims needed in a day: at 3 the counter reads "3 / 4", at 4 the reward button takes its
    /// place.
    /// </summary>
    public const int MaxValueForBigReward = 4;
    public const string DoneKey = "daily_tasks/done";
    public const string DoneText = "Выполнено!";
    const float BarSeconds = 2f, FadeSeconds = 1f;

    public TaskView? taskViewPrefab;
    public Transform? content;
    public GameObject? allTaskComplitedBackground;
    public RadialProgressBar? radialProgressBar;
    public Text? trackedText;
    public Text? timerDaily;
    public Button? bigRewardButton;
    public Text? bigRewardText;
    public GameObject? bigRewardNotifyIcon;
    public Sprite? greySprite, greenSprite;
    public string greyColorHex = "bcced5";
    public GameObject? acceptIcon;
    public Image? quaboCoinsImage;
    public Button? closeButton;
    /// <summary>
    /// Holds live cards in display order. RemoveTask takes a card out before destroying it, so
    /// Refresh in UpdateTaskViews does not meet a dead one.
    /// </summary>
    readonly List<TaskView> currentTaskViews = new();
    bool eventsBound;
    /// <summary>
    /// fadeTime starts at its end value, so Update has nothing to fade until UpdateProgressBar sets
    /// it to 0.
    /// </summary>
    float fadeFrom = 1f, fadeTo = 1f, fadeTime = FadeSeconds;

    public IReadOnlyList<TaskView> CurrentTaskViews => currentTaskViews;
    int Claims => DailyTasksManager.Instance?.ClaimedToday ?? 0;
    /// <summary>
    /// The presence of the key is what counts; its stored value is not read.
    /// </summary>
    static bool IsClaimToday => Prefs.HasKey(DailyTasksManager.IsGetBigRewardToday);

    /// <summary>From the manager's start-up: the buttons' listeners and the bar's first fill.</summary>
    public void InitEvents()
    {
        // A repeated call must not add the listeners twice, or one click would ask for the reward
        // twice. The bar's Init below stays outside the guard and runs on every call.
        if (!eventsBound)
        {
            eventsBound = true;
            bigRewardButton?.onClick.AddListener(() =>
            {
                // The reward is asked for first, so that the redraw after it reads the claim mark
                // as it then stands.
                DailyTasksManager.Instance?.GetBigReward(bigRewardButton.transform.position);
                UpdateTaskViews(false);
            });
            closeButton?.onClick.AddListener(() =>
            {
                Hide();
                GoBack();
            });
            onGoBackPressed.AddListener(OnWentBack);
        }
        radialProgressBar?.Init(Claims, MaxValueForBigReward);
    }

    // The marks that asked to be looked at have been seen once the screen goes back.
    void OnWentBack()
    {
        // The bool test on the card skips one whose object has already been destroyed.
        foreach (var card in currentTaskViews) if (card) card.OnTaskMenuClosed();
        foreach (var badge in EngineObject.FindObjectsByType<AdTaskNotifyChecker>(true)) badge.HideIcon();
    }

    protected override void Start()
    {
        if (bigRewardText != null) bigRewardText.text = DailyTasksManager.BIG_REWARD_AMOUNT.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Passes true, so the bar stands at its value as the screen opens instead of running up to it.
    /// </summary>
    public override void Show()
    {
        Analytics.SendEntry("daily_tasks/window_open");
        base.Show();
        UpdateTaskViews(true);
    }

    /// <summary>
    /// Replaces the whole list. Old cards are destroyed first, so a missing prefab or parent leaves
    /// the list empty rather than stale.
    /// </summary>
    public void CreateTaskViews(IReadOnlyList<Task> tasks)
    {
        foreach (var card in currentTaskViews) if (card) EngineObject.Destroy(card.gameObject);
        currentTaskViews.Clear();
        if (taskViewPrefab == null || content == null) return;
        foreach (var task in tasks) currentTaskViews.Add(TaskViewFabric.CreateTaskView(taskViewPrefab, task, content));
        // FindIndex gives -1 when there is no unskippable task and 0 when it already leads, so a
        // move is needed only above 0. The other cards keep their order among themselves.
        int binding = currentTaskViews.FindIndex(v => v.Task is { data.isSkippable: false });
        if (binding > 0)
        {
            var card = currentTaskViews[binding];
            currentTaskViews.RemoveAt(binding);
            currentTaskViews.Insert(0, card);
        }
        Order();
    }

    /// <summary>
    /// With permanent true the bar jumps to its value; with false it glides there over BarSeconds.
    /// Cards are refreshed before Order, which sorts by their isReadyToClaim.
    /// </summary>
    public void UpdateTaskViews(bool permanent)
    {
        foreach (var card in currentTaskViews) card.Refresh();
        allTaskComplitedBackground?.SetActive(currentTaskViews.Count == 0);
        UpdateProgressBar(permanent);
        Order();
    }

    /// <summary>Complete tasks before incomplete ones, the advert task first; nothing moves while none is complete.</summary>
    void Order()
    {
        if (!currentTaskViews.Exists(v => v.isReadyToClaim)) return;
        // False sorts before true, hence the negated keys, and equal cards keep their order
        // because OrderBy is stable. Incomplete A, complete B and an incomplete advert task come
        // out as advert, B, A. ToList must run before the Clear below, since the query reads that
        // same list.
        var sorted = currentTaskViews
            .OrderBy(v => v.Task?.data.eventID != "daily_reward")
            .ThenBy(v => !v.isReadyToClaim)
            .ToList();
        currentTaskViews.Clear();
        currentTaskViews.AddRange(sorted);
        for (int i = 0; i < currentTaskViews.Count; i++) currentTaskViews[i].transform.SetSiblingIndex(i);
    }

    /// <summary>
    /// Draws everything that depends on the claim count and the claim mark. Both are read once at
    /// the top, so the parts drawn from them agree with one another.
    /// </summary>
    public void UpdateProgressBar(bool permanent)
    {
        int claims = Claims;
        bool claimed = IsClaimToday;
        bool buttonShown = claims >= MaxValueForBigReward;
        if (bigRewardButton != null)
        {
            bigRewardButton.gameObject.SetActive(buttonShown);
            bigRewardButton.interactable = !claimed;
            if (bigRewardButton.GetComponent<Image>() is { } look)
            {
                look.sprite = claimed ? greenSprite : greySprite;
                look.color = claimed ? Color.white : HexColour(greyColorHex);
            }
        }
        bigRewardNotifyIcon?.SetActive(!claimed);
        radialProgressBar?.UpdateProgressBar(MaxValueForBigReward, claims, permanent ? 0f : BarSeconds);
        if (trackedText != null)
        {
            trackedText.text = claims < MaxValueForBigReward
                ? string.Format(CultureInfo.InvariantCulture, "{0} / {1}", claims, MaxValueForBigReward)
                : LocalizationManager.GetTranslation(DoneKey, DoneText);
            // At 4 claims buttonShown is true and both halves are false, so the text's parent is
            // hidden while the button shows.
            trackedText.transform.parent?.gameObject.SetActive(claims < MaxValueForBigReward || !buttonShown);
        }
        acceptIcon?.SetActive(claimed);
        if (quaboCoinsImage != null)
        {
            // The fade starts from the alpha now on screen, so a call in the middle of a fade does
            // not make the image jump.
            fadeFrom = quaboCoinsImage.color.a;
            fadeTo = claimed ? 0.5f : 1f;
            fadeTime = 0f;
        }
    }

    /// <summary>
    /// Unscaled time keeps the fade going while the game's time scale is 0. From 1 to 0.5 the alpha
    /// is 0.75 after half a second.
    /// </summary>
    protected override void Update()
    {
        if (quaboCoinsImage == null || fadeTime >= FadeSeconds) return;
        fadeTime = MathF.Min(FadeSeconds, fadeTime + Time.unscaledDeltaTime);
        var c = quaboCoinsImage.color;
        c.a = fadeFrom + (fadeTo - fadeFrom) * (fadeTime / FadeSeconds);
        quaboCoinsImage.color = c;
    }

    /// <summary>
    /// Takes exactly six hex digits without a leading #, two per channel: "bcced5" gives 188, 206
    /// and 213, each divided by 255. Text of another length, or that does not parse, gives white.
    /// </summary>
    public static Color HexColour(string hex)
    {
        if (hex.Length == 6 && int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
            return new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
        return Color.white;
    }

    /// <summary>
    /// The card is looked up by reference first and by event ID second, in case the task object is
    /// another one. Its button position must be read before RemoveTask takes the card away; without
    /// a card the coins start from the screen's own position.
    /// </summary>
    public void OnComplete(Task task)
    {
        var card = currentTaskViews.Find(v => v.Task == task) ?? currentTaskViews.Find(v => v.Task?.data.eventID == task.data.eventID);
        var from = card != null ? card.GetClaimButtonPosition() : transform.position;
        FlyCoinsManager.Instance?.FlyCoin(from, 10);
        if (task.data.crystalsReward > 0) FlyCoinsManager.Instance?.FlyCrystals(from, 10);
        RemoveTask(task);
        UpdateTaskViews(false);
    }

    /// <summary>
    /// The index is taken before the removal so that the new card lands in the old one's place. If
    /// the old task has no card the index is -1 and CreateTask leaves the new card last.
    /// </summary>
    public void Reroll(Task oldTask, Task newTask)
    {
        int at = currentTaskViews.FindIndex(v => v.Task?.data.eventID == oldTask.data.eventID);
        RemoveTask(oldTask);
        CreateTask(newTask, at);
        DailyTasksManager.Instance?.SpecialCondition(newTask.data.eventID);
    }

    /// <summary>
    /// Removes the first card with the same event ID and does nothing when there is none.
    /// </summary>
    public void RemoveTask(Task task)
    {
        int at = currentTaskViews.FindIndex(v => v.Task?.data.eventID == task.data.eventID);
        if (at < 0) return;
        var card = currentTaskViews[at];
        currentTaskViews.RemoveAt(at);
        // Gone from the layout at once, not at the end of the frame.
        card.gameObject.SetActive(false);
        card.transform.SetParent(null);
        EngineObject.Destroy(card.gameObject);
    }

    public void CreateTask(Task task, int index)
    {
        if (taskViewPrefab == null || content == null) return;
        var card = TaskViewFabric.CreateTaskView(taskViewPrefab, task, content);
        currentTaskViews.Add(card);
        foreach (var v in currentTaskViews) v.Refresh();
        // The new card was added last, so it moves only if its place lies further forward. With
        // three cards and index 1 it goes from 2 to 1; with index 2 it is already there.
        if (index >= 0 && index < currentTaskViews.Count - 1)
        {
            currentTaskViews.RemoveAt(currentTaskViews.Count - 1);
            currentTaskViews.Insert(index, card);
        }
        for (int i = 0; i < currentTaskViews.Count; i++) currentTaskViews[i].transform.SetSiblingIndex(i);
    }

    public void UpdateTimerToReroll(string text)
    {
        if (timerDaily != null) timerDaily.text = text;
    }
}

/// <summary>The day's claims toward the big reward as a radial fill.</summary>
public class RadialProgressBar : Behaviour
{
    public Image? filledImage;
    public Sprite? fullColorSprite, defaultColorSprite;
    /// <summary>
    /// The running animation: the fill goes from one value to the other as elapsed nears duration.
    /// A duration of 0 means that nothing is running.
    /// </summary>
    float from, to, duration, elapsed;

    public void Init(int claims, int max)
    {
        if (filledImage == null) return;
        filledImage.fillAmount = 0f;
        filledImage.fillAmount = max > 0 ? claims / max : 0;
        from = to = filledImage.fillAmount;
        elapsed = duration = 0f;
    }

    /// <summary>
    /// Starts from the fill now shown, so a new call can take over a running animation. Claims of 3
    /// out of 4 give a target of 0.75. The sprite changes at once, before the fill arrives; a time
    /// of 0 sets the fill directly and leaves Update idle.
    /// </summary>
    public void UpdateProgressBar(int max, int current, float time)
    {
        if (filledImage == null) return;
        from = filledImage.fillAmount;
        to = max > 0 ? (float)current / max : 0f;
        duration = time;
        elapsed = 0f;
        if (time <= 0f) filledImage.fillAmount = to;
        filledImage.sprite = current < max ? defaultColorSprite : fullColorSprite;
    }

    /// <summary>
    /// The value the bar is heading for, which differs from the shown fill while the animation
    /// runs.
    /// </summary>
    public float Target => to;

    protected override void Update()
    {
        if (filledImage == null || duration <= 0f || elapsed >= duration) return;
        // Capped at duration, so the last step lands exactly on the target. From 0.5 to 0.75 over
        // 2 seconds the fill is 0.625 after one second.
        elapsed = MathF.Min(duration, elapsed + Time.unscaledDeltaTime);
        filledImage.fillAmount = from + (to - from) * (elapsed / duration);
    }
}
