using Engine;

/// <summary>
/// A new-part badge: it re-checks itself whenever the menu's badges change and after every scene load.
/// </summary>
public abstract class NotifyChecker : Behaviour
{
    BuildingMenu? menu;
    SaveController? saves;

    /// <summary>The menu found at start, or none before it.</summary>
    protected BuildingMenu? Menu => menu;

    public abstract bool IsNeedToShowNotify();

    public abstract void SetIconActive(bool active);

    public void UpdateNotify() => SetIconActive(IsNeedToShowNotify());

    protected override void Start()
    {
        UpdateNotify();
        menu = FindFirstObjectByType<BuildingMenu>(true);
        if (menu != null) menu!.OnButtonsNotifyUpdated += UpdateNotify;
        saves = FindFirstObjectByType<SaveController>();
        if (saves != null) saves!.OnEndingLoadingEvent.AddListener(UpdateNotify);
    }

    protected override void OnDestroy()
    {
        if (menu != null) menu!.OnButtonsNotifyUpdated -= UpdateNotify;
        if (saves != null) saves!.OnEndingLoadingEvent.RemoveListener(UpdateNotify);
    }
}
