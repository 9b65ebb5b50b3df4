/*
 * Fills and drives the card of one daily task. TaskViewFabric copies a template, switches the copy
 * on and hands it the task through Setup; Refresh then writes the fields and picks the button. The
 * buttons are wired from OnEnable to OnDisable: claim and reroll go to DailyTasksManager, while
 * the advert button raises the daily_reward event. The card keeps no progress of its own and
 * listens to no task event, so Refresh must be called when the task's counts change.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Keldra.Core;
using Task = Keldra.DailyTasks.Task;

/// <summary>One task's card: title, icon, progress, reward and the button that fits the task's state.</summary>
public class TaskView : Behaviour
{
    public const string LOC_PREFIX = "daily/";

    public Text? taskName;
    public Text? rewardOnCompletion;
    public Text? expReward;
    public Text? valueText;
    public Image? icon;
    public Image? notificatorMark;
    public Slider? slider;
    public AdButton? rerollAdButton;
    public AdButton? adButton;
    public Button? claimButton;
    bool iSubscribed;
    Task? task;

    /// <summary>
    /// One stored delegate per handler, so OnDisable removes exactly what OnEnable added.
    /// </summary>
    readonly Action onReroll, onReward, onClaim;

    public TaskView()
    {
        onReroll = Reroll;
        onReward = ShowReward;
        onClaim = Claim;
    }

    public Task? Task => task;
    public bool isReadyToClaim => task != null && task.numEventsLeft <= 0;

    public void Setup(Task shown)
    {
        task = shown;
        Refresh();
    }

    /// <summary>Shows the task's counts, reward and the one button its state calls for.</summary>
    public void Refresh()
    {
        if (task == null) return;
        var data = task.data;
        // Events done plus events left give the total: 3 done and 2 left make 5, and the text
        // reads "3 / 5".
        float max = task.remainderEvents + task.numEventsLeft;
        if (slider != null)
        {
            slider.minValue = 0f;
            slider.maxValue = max;
            slider.value = task.remainderEvents;
        }
        // Read back from the slider so that text and bar agree. Without a slider the count is held
        // between 0 and max; Math.Clamp throws if max is below 0.
        float shown = slider != null ? slider.value : Math.Clamp(task.remainderEvents, 0, max);
        if (taskName != null) taskName.text = LocalizationManager.GetTranslation(LOC_PREFIX + data.taskName, data.taskName);
        if (rewardOnCompletion != null) rewardOnCompletion.text = data.reward.ToString(CultureInfo.InvariantCulture);
        if (expReward != null)
        {
            expReward.text = data.crystalsReward.ToString(CultureInfo.InvariantCulture);
            // The label's parent is switched, not the label alone, so a crystal reward of 0 hides
            // everything grouped under that parent.
            expReward.transform.parent?.gameObject.SetActive(data.crystalsReward > 0);
        }
        if (valueText != null) valueText.text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", shown, max);
        if (icon != null) icon.sprite = data.icon;
        // With events left, isSkippable decides between reroll and advert; at 0 or below both are
        // hidden and claim shows, whatever isSkippable says.
        bool left = task.numEventsLeft > 0;
        rerollAdButton?.gameObject.SetActive(left && data.isSkippable);
        adButton?.gameObject.SetActive(left && !data.isSkippable);
        claimButton?.gameObject.SetActive(!left);
    }

    protected override void OnEnable()
    {
        if (!iSubscribed)
        {
            rerollAdButton?.onClick.AddListener(onReroll);
            adButton?.onClick.AddListener(onReward);
            claimButton?.onClick.AddListener(onClaim);
            iSubscribed = true;
        }
        // A card may be enabled before Setup gives it a task; one enabled again catches up with
        // changes made while it was off.
        if (task != null) Refresh();
    }

    protected override void OnDisable()
    {
        if (!iSubscribed) return;
        rerollAdButton?.onClick.RemoveListener(onReroll);
        adButton?.onClick.RemoveListener(onReward);
        claimButton?.onClick.RemoveListener(onClaim);
        iSubscribed = false;
    }

    public void Claim()
    {
        if (task != null) DailyTasksManager.Instance?.ClaimTask(task);
    }

    public void Reroll()
    {
        if (task != null) DailyTasksManager.Instance?.RerollTask(task);
    }

    /// <summary>
    /// The event carries no task, and the card stays as it is until the next Refresh.
    /// </summary>
    public void ShowReward() => EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.daily_reward);

    /// <summary>The screen went back: a done card's mark has been seen.</summary>
    public void OnTaskMenuClosed()
    {
        // Refresh leaves the claim button active only on a done card, so this serves as the test
        // for done. activeSelf still holds if a parent of the card is already switched off.
        if (claimButton != null && claimButton.gameObject.activeSelf && notificatorMark != null) notificatorMark.gameObject.SetActive(false);
    }

    public System.Numerics.Vector3 GetClaimButtonPosition() => (claimButton != null ? claimButton.transform : transform).position;
}

public static class TaskViewFabric
{
    public static TaskView CreateTaskView(TaskView template, Task task, Transform parent)
    {
        var card = EngineObject.Instantiate(template.gameObject, parent).GetComponent<TaskView>()!;
        card.gameObject.name = "TaskView_" + task.data.eventID;
        // A copy of an inactive template starts inactive, so it is switched on here. Its OnEnable
        // finds no task yet, and Setup makes the first Refresh.
        card.gameObject.SetActive(true);
        card.Setup(task);
        return card;
    }
}
