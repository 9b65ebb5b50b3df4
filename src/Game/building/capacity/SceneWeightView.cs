/*
 * Shows occupied space against capacity and keeps the text, its fade and the upgrade button in
 * step with the game. SceneWeightManager calls Init once its controller exists; from then on
 * capacity events and menu mode changes both end in UpdateText, which also refreshes the button.
 * OnDestroy detaches the menu listener and the event subscriptions.
 */
using Engine;
using Engine.UI;
using Keldra.Core;
using Utility.EventBusSystem.EventBus;
using Utility.EventBusSystem.Subscription;

namespace _Game.Scripts.SceneWeight;

/// <summary>The capacity counter of the building screen, with the button that opens the capacity upgrade.</summary>
public sealed class SceneWeightView : Behaviour
{
    public const string UpgradeViewId = "ExtentionRoom";
    public const float OverloadShare = 0.85f;
    public const float FadeSeconds = 0.5f;

    public Button? openUpgradePanel;
    public Image? mainImage;
    public Text? weightText;
    public BuildingMenu? buildingMenu;
    public Color overloadColor = new(1, 0, 0, 1);
    readonly Subscriptions subscriptions = new();
    bool initialized;

    /// <summary>
    /// Indexed by the numeric value of the menu mode, so the order must follow that enum; a mode
    /// outside the array keeps the present alpha.
    /// </summary>
    static readonly float[] modeAlpha = { 0.5f, 1f, 1f, 1f, 1f, 0.5f };

    public void Init()
    {
        // A second run would add the listeners and the subscription again.
        if (initialized) return;
        initialized = true;
        buildingMenu ??= FindFirstObjectByType<BuildingMenu>(true);
        mainImage ??= GetComponent<Image>();
        UpdateButtonState();
        if (buildingMenu != null) buildingMenu!.onModeChanged.AddListener(OnModeChanged);
        // The event's CurrentCapacity carries the occupied space, not the limit.
        subscriptions.Add(EventBus.Subscribe<OnSceneWeightChanged>(e => UpdateText(e.CurrentCapacity, e.MaxCapacity)));
        if (openUpgradePanel != null) openUpgradePanel!.onClick.AddListener(OpenUpgrade);
        // Events come only on a change, so the present count is drawn once here.
        ShowCurrent();
    }

    void OpenUpgrade()
    {
        UIManager.Instance?.Show<NotEnoughRoom>(true, UpgradeViewId);
        Analytics.SendEntry("scene_capacity/scene_capacity_player_window_open");
    }

    void UpdateButtonState()
    {
        var manager = SceneWeightManager.Instance;
        if (openUpgradePanel != null && manager != null) openUpgradePanel!.interactable = manager!.SceneWeightController.HasNextLevelUpgrade();
    }

    public static string CounterText(int current, int max, BuildingMenu.Mode mode, Color overloadColor)
    {
        // The cast keeps the share fractional: 90 of 100 gives 0.9 and the overload colour, 80 of
        // 100 stays white. A max of 0 skips the division and stays white.
        var colour = max > 0 && (float)current / max > OverloadShare ? overloadColor : Color.white;
        return mode is BuildingMenu.Mode.Playmode or BuildingMenu.Mode.Assistants
            ? string.Format("<color=#{0}>{1}</color>", colour.ToHtmlRGB(), current)
            : string.Format("<color=#{0}>{1}</color>/{2}", colour.ToHtmlRGB(), current, max);
    }

    public void UpdateText(int current, int max)
    {
        var mode = buildingMenu != null ? buildingMenu!.CurrentMode : BuildingMenu.Mode.Playmode;
        if (weightText != null) weightText!.text = CounterText(current, max, mode, overloadColor);
        UpdateButtonState();
    }

    void OnModeChanged(BuildingMenu.Mode mode)
    {
        UpdateButtonState();
        int index = (int)mode;
        if (index >= 0 && index < modeAlpha.Length)
        {
            mainImage?.CrossFadeAlpha(modeAlpha[index], FadeSeconds, true);
            weightText?.CrossFadeAlpha(modeAlpha[index], FadeSeconds, true);
        }
        // The text format depends on the mode, so the counter is redrawn even when the numbers
        // stand.
        ShowCurrent();
    }

    void ShowCurrent()
    {
        var manager = SceneWeightManager.Instance;
        if (manager == null) return;
        int capacity = manager!.SceneCapacity;
        // Capacity minus free space gives back the occupied space: 100 - 70 = 30.
        UpdateText(capacity - manager.FreeSpace, capacity);
    }

    protected override void OnDestroy()
    {
        if (buildingMenu != null) buildingMenu!.onModeChanged.RemoveListener(OnModeChanged);
        subscriptions.UnsubscribeAll();
    }
}
