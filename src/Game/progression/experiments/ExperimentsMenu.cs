using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>
/// The list of experiments the player may start: one row per experiment that is not under development and whose
/// shop dependencies are bought, in id order. A start here is free and skips the room check.
/// </summary>
public sealed class ExperimentsMenu : Menu
{
    public const string ViewId = "ExperimentsMenu";
    public const string StartButtonPrefix = "ExperimentStart_";

    /// <summary>A row: a child "Title" text and a child "Start" button.</summary>
    public GameObject? rowTemplate;
    public Transform? listRoot;
    public Button? closeButton;
    public ConfirmExperimentMenu? confirmMenu;
    public float rowSpacing = 70f;
    readonly List<GameObject> rows = new();
    bool wired;

    public ExperimentsMenu() => viewID = ViewId;

    public static ExperimentsMenu? Instance => FindFirstObjectByType<ExperimentsMenu>(true);

    /// <summary>Called once by the scene start-up; not guarded against a second call.</summary>
    public void Init()
    {
        if (!wired) closeButton?.onClick.AddListener(Close);
        wired = true;
        EngineLog.Log("ExperimentsMenu initialised", this);
    }

    public override void Show()
    {
        base.Show();
        Refresh();
    }

    public void Refresh()
    {
        foreach (var row in rows) if (row != null) Destroy(row);
        rows.Clear();
        var database = ExperimentsDatabase.Instance;
        if (database == null || rowTemplate == null) return;
        var parent = listRoot ?? transform;
        foreach (var experiment in database.experiments)
        {
            if (experiment.underDevelopment || !DependenciesBought(experiment)) continue;
            var row = Instantiate(rowTemplate, parent);
            row.name = "ExperimentRow_" + experiment.id;
            row.SetActive(true);
            if (row.GetComponent<RectTransform>() is { } rt)
                rt.anchoredPosition = new System.Numerics.Vector2(0, -(rows.Count + 0.5f) * rowSpacing);
            var title = row.transform.Find("Title")?.GetComponent<Text>();
            if (title != null) title.text = LocalizationManager.GetTranslation(experiment.experimentName)
                + (database.IsExperimentDone(experiment) ? " ✓" : "");
            var start = row.transform.Find("Start")?.GetComponent<Button>();
            if (start != null)
            {
                start.name = StartButtonPrefix + experiment.id;
                var e = experiment;
                start.onClick.AddListener(() => StartExperiment(e));
            }
            rows.Add(row);
        }
    }

    static bool DependenciesBought(Experiment experiment)
    {
        if (experiment.dependencies.Count == 0) return true;
        var status = ServiceLocator.Instance?.Get<IItemStatus>();
        if (status == null) return false;
        foreach (var item in experiment.dependencies)
            if (status.GetStatus(item.id) != ItemState.Purchased) return false;
        return true;
    }

    public void StartExperiment(Experiment experiment)
    {
        Close();
        ActiveExperimentController.Instance?.StartExperiment(experiment, false);
    }

    /// <summary>The run has ended (finished or stopped): nothing of the list is left selected.</summary>
    public void ExperimentDone(Experiment experiment) => Refresh();

    /// <summary>A scene load is starting: the list forgets its selection.</summary>
    public void Clear() { }

    /// <summary>With force the run stops at once with clear; otherwise the player is asked.</summary>
    public void StopExperiment(Experiment experiment, bool force)
    {
        var run = ActiveExperimentController.Instance;
        if (run == null || run.currentExperiment != experiment) return;
        if (force)
        {
            run.StopExperiment(true);
            return;
        }
        var confirm = confirmMenu ?? FindFirstObjectByType<ConfirmExperimentMenu>(true);
        if (confirm == null) return;
        var ui = UIManager.Instance;
        if (ui != null) ui.Show(confirm, false, true);
        else confirm.Show();
    }

    public void Close()
    {
        var ui = UIManager.Instance;
        if (ui != null && gameObject.activeSelf) ui.Hide(this);
        else gameObject.SetActive(false);
    }
}
