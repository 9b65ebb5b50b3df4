using Engine;

/// <summary>The new-part badge of one catalogue category; silent until the tutorial is done.</summary>
public class NotifyCategoryChecker : NotifyChecker
{
    public GameObject? notifyIcon;
    public int category;

    public override bool IsNeedToShowNotify()
    {
        if (Prefs.GetInt(BuildingMenu.TutorialDoneKey, 0) != 1) return false;
        var m = Menu != null ? Menu : FindFirstObjectByType<BuildingMenu>(true);
        return m != null && m!.IsNeedNotifyToCategory(category);
    }

    public override void SetIconActive(bool active) => notifyIcon?.SetActive(active);
}
