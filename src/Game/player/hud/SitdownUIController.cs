/*
 * Shows one of two button lists according to the sitting flag, which comes from the ability's
 * event, and applies the remembered flag again whenever the building mode changes.
 */
using Engine;

/// <summary>Switches between the button set for sitting and the one for standing.</summary>
public class SitdownUIController : Behaviour
{
    public SitdownAbility? ability;
    public List<GameObject> sitdownButtons = new();
    public List<GameObject> standupButtons = new();
    public bool currentState;

    BuildingMenu? menu;

    protected override void Start()
    {
        // An ability assigned beforehand wins over the search.
        if (ability == null) ability = FindFirstObjectByType<SitdownAbility>();
        if (ability != null) ability.onStateChanged += OnStateChanged;
        menu = BuildingMenu.Instance;
        if (menu != null) menu.OnModeChanged += Apply;
    }

    protected override void OnDestroy()
    {
        if (ability != null) ability.onStateChanged -= OnStateChanged;
        if (menu != null) menu.OnModeChanged -= Apply;
    }

    public void OnStateChanged(bool sitting)
    {
        // Stored so that Apply can repeat it later without asking the ability.
        currentState = sitting;
        foreach (var go in sitdownButtons)
            if (go != null) go.SetActive(sitting);
        foreach (var go in standupButtons)
            if (go != null) go.SetActive(!sitting);
    }

    /// <summary>
    /// Restores both lists if something else switched these buttons since the last change.
    /// </summary>
    public void Apply() => OnStateChanged(currentState);

    public void StandUp() => ability?.StandUp();
}
