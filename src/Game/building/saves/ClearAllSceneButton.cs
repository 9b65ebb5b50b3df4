/*
 * Turns a click into a question and acts on the answer. OnClick shows the popup with a fresh
 * promise and waits for it; a yes clears the building parts through SaveController, and either
 * answer hides the popup. Without a popup nothing is cleared.
 */
using Engine;
using Engine.UI;
using Keldra.Core;
using Utility;

/// <summary>Clears the scene once the player confirms; the interstitial is asked for whatever the answer.</summary>
public class ClearAllSceneButton : Behaviour
{
    public const string InterstitialPlacement = "ClearScene";

    public Button? button;
    public string analyticsKey = "";
    public ApproveClearScenePopup? popup;

    protected override void Start() => button?.onClick.AddListener(OnClick);

    protected override void OnDestroy() => button?.onClick.RemoveListener(OnClick);

    public async void OnClick()
    {
        var dialog = popup ?? UIManager.Instance?.GetView<ApproveClearScenePopup>();
        if (dialog == null) return;
        dialog.SetAnalyticsKey(analyticsKey);
        var promise = new Promise<bool>();
        dialog.ShowPopUpMenu(promise);
        // An analyticsKey of "menu" sends "warning_windows_open/menu/window_open".
        Analytics.SendEntry("warning_windows_open/%%/window_open".Replace("%%", analyticsKey));
        bool yes;
        try { yes = await promise.Task; }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            // A failed promise counts as a no: the parts stay and the popup still closes.
            yes = false;
        }
        if (yes) SaveController.Instance?.ClearAllBuildingPart();
        dialog.Hide();
        InterstitialAdsController.TriggerInterstitialAd(InterstitialPlacement);
    }
}
