using Engine;

/// <summary>The new-part badge of one catalogue category; silent until the tutorial is done.</summary>
public class NotifyCategoryChecker : Behaviour
{
    public GameObject? notifyIcon;
    public int category;
    BuildingMenu? menu;
    SaveController? saves;

    public bool IsNeedToShowNotify()
    {
        if (Prefs.GetInt(BuildingMenu.TutorialDoneKey, 0) != 1) return false;
        var m = menu != null ? menu : FindFirstObjectByType<BuildingMenu>(true);
        return m != null && m!.IsNeedNotifyToCategory(category);
    }

    public void UpdateNotify() => SetIconActive(IsNeedToShowNotify());

    public void SetIconActive(bool active) => notifyIcon?.SetActive(active);

    protected override void Start()
    {
        UpdateNotify();
        menu = FindFirstObjectByType<BuildingMenu>(true);
        if (menu != null) menu!.OnButtonsNotifyUpdated += UpdateNotify;
        saves = FindFirstObjectByType<SaveController>();
        if (saves != null) saves!.OnEndingLoadingEvent += UpdateNotify;
    }

    protected override void OnDestroy()
    {
        if (menu != null) menu!.OnButtonsNotifyUpdated -= UpdateNotify;
        if (saves != null) saves!.OnEndingLoadingEvent -= UpdateNotify;
    }
}
