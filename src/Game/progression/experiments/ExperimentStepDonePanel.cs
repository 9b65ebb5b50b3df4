/*
 * Show fills the banner, turns it on and starts a timer that ends in Disappear, which plays the
 * closing animation or, lacking an animator, switches the object off. The pending timer is the
 * state that Show, Hide and OnDisable share: each kills it first, so an old one cannot close a
 * newer banner.
 */
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;

/// <summary>The banner that names each finished stage for 2 s, or the finished experiment.</summary>
public class ExperimentStepDonePanel : Behaviour
{
    public const float ShowTime = 2f;

    public Image? icon;
    public Image? icon2;
    public Text? experimentName;
    public Text? lblInfo;
    public Animator? anim;
    public List<GameObject?> stepDoneObjects = new();
    public List<GameObject?> fullDoneObjects = new();
    public string stepLoc = "ui/stage_experiment_number";
    Tween? disappear;

    public void Show(int step, int steps, Experiment experiment)
    {
        if (experimentName != null) experimentName.text = LocalizationManager.GetTranslation(experiment.experimentName);
        var sprite = experiment.GetIcon();
        if (icon != null) icon.sprite = sprite;
        if (icon2 != null) icon2.sprite = sprite;
        // Exactly one of the two sets is lit: step 2 of 5 shows the stage objects, step 5 of 5 the
        // finished ones.
        SetListState(stepDoneObjects, step < steps);
        SetListState(fullDoneObjects, step >= steps);
        if (lblInfo != null) lblInfo.text = LocalizationManager.GetTranslation(stepLoc) + " " + step + " / " + steps;
        gameObject.SetActive(true);
        // A stage finished while the banner is still up restarts the full 2 s; the timer ignores
        // the time scale, so it also runs out in a paused game.
        disappear?.Kill();
        disappear = Tween.DelayedCall(ShowTime, Disappear, ignoreTimeScale: true);
        var zoneID = experiment.zone != null ? experiment.zone.zoneID : "";
        Analytics.SendEntry(Analytics.experimentStepDone.Replace("%%1", zoneID).Replace("%%2", "step_" + step));
    }

    void Disappear()
    {
        disappear = null;
        // Without an animation to end it, the banner hides itself.
        if (anim != null) anim.Play("PanelDisappear", 0, 0f);
        else gameObject.SetActive(false);
    }

    public void Hide()
    {
        disappear?.Kill();
        disappear = null;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Covers a banner switched off by other means than Hide, whose timer would otherwise still
    /// fire on the inactive object.
    /// </summary>
    protected override void OnDisable()
    {
        disappear?.Kill();
        disappear = null;
    }

    public static void SetListState(List<GameObject?> list, bool state)
    {
        foreach (var go in list) go?.SetActive(state);
    }
}
