/*
 * Each of the three buttons sends its own analytics entry and then settles the promise held by the
 * base pop-up: confirming answers true, while going back or using the cross answers false. Set the
 * analytics key before a click, since it is read when the entry is built.
 */
using Engine.UI;

/// <summary>The confirm before the scene is cleared. It does not hide itself; its caller does.</summary>
public class ApproveClearScenePopup : PopUpMenu
{
    public Button? backButton;
    public Button? clearButton;
    public string analyticsKey = "";

    protected override void Start()
    {
        closeButton?.onClick.AddListener(Close);
        backButton?.onClick.AddListener(Cancel);
        clearButton?.onClick.AddListener(Confirm);
    }

    public void SetAnalyticsKey(string key) => analyticsKey = key;

    public void Close()
    {
        Analytics.SendEntry(Entry("cross_closed"));
        Resolve(false);
    }

    public void Cancel()
    {
        Analytics.SendEntry(Entry("disagree_button"));
        Resolve(false);
    }

    public void Confirm()
    {
        Analytics.SendEntry(Entry("agree_button"));
        Resolve(true);
    }

    /// <summary>
    /// With the key "menu", confirming sends "warning_windows_open/menu/agree_button".
    /// </summary>
    string Entry(string what) => "warning_windows_open/%%/".Replace("%%", analyticsKey) + what;
}
