using Engine;

/// <summary>The new-part badge of the build button: shown while any of its categories has one.</summary>
public class NotifyBuilderButtonChecker : NotifyChecker
{
    public List<GameObject?> notifyIcons = new();
    public NotifyCategoryChecker[] checkers = Array.Empty<NotifyCategoryChecker>();

    public override bool IsNeedToShowNotify()
    {
        foreach (var checker in checkers)
            if (checker != null && checker.IsNeedToShowNotify()) return true;
        return false;
    }

    public override void SetIconActive(bool active)
    {
        foreach (var icon in notifyIcons) icon?.SetActive(active);
    }
}
