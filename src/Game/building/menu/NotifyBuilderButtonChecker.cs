using Engine;

/// <summary>The new-part badge of the build button: shown while any of its categories has one.</summary>
public class NotifyBuilderButtonChecker : Behaviour
{
    public List<GameObject?> notifyIcons = new();
    public NotifyCategoryChecker[] checkers = Array.Empty<NotifyCategoryChecker>();
    BuildingMenu? menu;
    SaveController? saves;

    public bool IsNeedToShowNotify()
    {
        foreach (var checker in checkers)
            if (checker != null && checker.IsNeedToShowNotify()) return true;
        return false;
    }

    public void UpdateNotify() => SetIconActive(IsNeedToShowNotify());

    public void SetIconActive(bool active)
    {
        foreach (var icon in notifyIcons) icon?.SetActive(active);
    }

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
