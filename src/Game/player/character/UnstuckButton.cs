using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>The stuck button: asks the unstuck controller for help and reports the press.</summary>
public class UnstuckButton : Behaviour
{
    const float InCarLockSeconds = 0.2f;

    public Button? button;
    public bool isInCar;
    public string analyticsKey = "";

    protected override void Start() => button?.onClick.AddListener(Unstuck);

    public void Unstuck()
    {
        if (isInCar && button != null)
        {
            // A car reset is instant; a burst of taps must not reset it again and again.
            var b = button;
            b.interactable = false;
            Tween.DelayedCall(InCarLockSeconds, () => { if (b != null) b.interactable = true; }, true);
        }
        UnstuckController.Instance?.UnstuckPlayer(isInCar);
        Analytics.SendEntry("player_unstuck/" + analyticsKey, "/");
    }
}
