/*
 * Three buttons lead to two outcomes: yes closes the dialog and then stops the run through the
 * active controller, while the other two just close it.
 */
using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>Asks whether to stop the running experiment: yes stops it and clears its parts, no keeps the run.</summary>
public sealed class ConfirmExperimentMenu : Menu
{
    public const string ViewId = "ConfirmStop";

    public Button? yesButton;
    public Button? noButton;
    public Button? closeButton;
    bool wired;

    public ConfirmExperimentMenu() => viewID = ViewId;

    public override void Initialize() => Wire();

    public void Wire()
    {
        // Initialize and Show both come here; without the guard the buttons would gain second
        // listeners and one click would stop the run twice.
        if (wired) return;
        wired = true;
        yesButton?.onClick.AddListener(Yes);
        noButton?.onClick.AddListener(Close);
        closeButton?.onClick.AddListener(Close);
    }

    public override void Show()
    {
        Wire();
        base.Show();
    }

    public void Yes()
    {
        Close();
        ActiveExperimentController.Instance?.StopExperiment(true);
    }

    public void Close()
    {
        var ui = UIManager.Instance;
        if (ui != null && gameObject.activeSelf) ui.Hide(this);
        else gameObject.SetActive(false);
    }
}
