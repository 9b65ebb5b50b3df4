/*
 * SetExperiment fills the dialog from one experiment and hooks up the close button on its first
 * call, so that a later call replaces the texts without adding another listener.
 */
using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>The finished experiment's dialog: its title and rewards. Paying them is not done here yet.</summary>
public sealed class ExperimentDoneMenu : Menu
{
    public const string ViewId = "ExperimentDoneMenu";

    public Text? title;
    public Text? rewards;
    public Button? closeButton;
    bool wired;

    public Experiment? experiment { get; private set; }

    public ExperimentDoneMenu() => viewID = ViewId;

    public void SetExperiment(Experiment value)
    {
        experiment = value;
        if (!wired) closeButton?.onClick.AddListener(Close);
        wired = true;
        if (title != null) title.text = LocalizationManager.GetTranslation(value.experimentName);
        // Rewards of 10 and 10 read "+10  +10 XP"; these are the experiment's configured amounts,
        // not a balance.
        if (rewards != null) rewards.text = "+" + value.rewardSoft + "  +" + value.rewardExp + " XP";
    }

    public void Close()
    {
        var ui = UIManager.Instance;
        if (ui != null && gameObject.activeSelf) ui.Hide(this);
        else gameObject.SetActive(false);
    }
}
