using Dovrane.Master;
using Engine;
using Engine.UI;

/// <summary>
/// A rewarded-advert button: a tap asks for an advert of its placement and only an earned reward raises
/// <see cref="onClick"/>, after which the button rests for a second so one reward is never claimed twice.
/// </summary>
public class AdButton : Behaviour
{
    public const float LockSeconds = 1f;
    public const string NotAvailableKey = "ui/ad_not_available";

    public string placement = "rew_button";
    public Button? button;
    /// <summary>Where the button says that no advert could be shown; optional.</summary>
    public Text? statusText;
    public EngineEvent onClick = new();

    float lockedUntil = float.NegativeInfinity;
    bool bound;

    public bool IsLocked => Time.realtimeSinceStartup < lockedUntil;

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        if (button != null && !bound)
        {
            button!.onClick.AddListener(Tap);
            bound = true;
        }
    }

    /// <summary>The button's tap.</summary>
    public void Tap()
    {
        if (IsLocked) return;
        Ads.ShowRewarded(OnRewarded, placement);
    }

    void OnRewarded(bool earned)
    {
        if (!earned)
        {
            if (statusText != null) statusText!.text = LocalizationManager.GetTranslation(NotAvailableKey, "No advert is available yet");
            return;
        }
        lockedUntil = Time.realtimeSinceStartup + LockSeconds;
        onClick.Invoke();
    }
}
