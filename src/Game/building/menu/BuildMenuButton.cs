/*
 * Presents one building part in the catalogue and passes taps on it to a callback. The menu
 * instantiates the button, Awake wires its click to Select, and Init fills in the part, labels and
 * callback that Select and CheckSelectedPart depend on. Its look comes from one state value: the
 * State setter and SetWeightStatus both store it and run OnButtonStateChanged, which sets tint,
 * outline and icon scale. The outline also depends on the menu's selected part, looked up at the
 * moment the state is applied.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>The catalogue button of one part: name, weight, icon, lock badge, new-part badge and its tint by state.</summary>
public class BuildMenuButton : Behaviour
{
    public Text? title;
    public Text? weight;
    public Image? icon;
    public string type = "";
    public string itemName = "";
    public int weightValue;
    public GameObject? redPlate;
    public float selectedScale = 1.1f;
    public float unselectedScale = 1f;
    public GameObject? openByReward;
    public GameObject? openByShop;
    public GameObject? openByExperiment;
    public GameObject? notifyIcon;
    public GameObject? outline;
    public List<BuildingPartButtonViewHandler> buildingPartButtonViewHandler = new();
    BuildingPartButtonState state = BuildingPartButtonState.Default;
    public GameObject? passEventsMask;
    public Action<BuildMenuButton>? onSelected;

    public BuildingPart? buildingPart { get; private set; }

    public Sprite? IconSprite => icon != null ? icon!.sprite : null;

    public BuildingPartButtonState State
    {
        get => state;
        // Assigning the current value again still repaints, which matters because the outline can
        // change while the state stays the same.
        set
        {
            state = value;
            OnButtonStateChanged();
        }
    }

    // Each copy answers its own tap; a listener set on the template would point at the template.
    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Select);

    /// <summary>
    /// Reads the badge's own flag rather than its visibility in the hierarchy, so a button hidden
    /// by the category filter still reports its badge.
    /// </summary>
    public bool IsNotify => notifyIcon != null && notifyIcon!.activeSelf;

    public void Init(string title, Sprite? icon, string itemName, string type, BuildingPart buildingPart, Action<BuildMenuButton> onSelected, int weightValue, GameObject? mask, BuildingPart.OpenType openType)
    {
        if (this.title != null) this.title!.text = title;
        if (this.icon != null) this.icon!.sprite = icon;
        this.itemName = itemName;
        this.type = type;
        this.buildingPart = buildingPart;
        this.onSelected = onSelected;
        this.weightValue = weightValue;
        if (weight != null) weight!.text = weightValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (openType == BuildingPart.OpenType.Null) EngineLog.LogWarning(string.Format("Open type in building part {0} is not supported", buildingPart), this);
        var manager = BuildingPartsManager.Instance;
        // Lock badges are set only for a part the manager reports as locked, and at most one of
        // the three goes on; otherwise they stay as the template has them.
        if (manager != null && !manager!.IsBuildingPartAvailable(buildingPart))
        {
            openByReward?.SetActive(openType == BuildingPart.OpenType.Rewarded);
            openByExperiment?.SetActive(openType == BuildingPart.OpenType.Experiment);
            openByShop?.SetActive(openType == BuildingPart.OpenType.Store);
        }
        passEventsMask = mask;
        // The badge starts off; the menu's HandleNotifications turns it on later from the saved
        // prefs.
        ShowNotify(false);
    }

    public void OnButtonStateChanged()
    {
        switch (state)
        {
            case BuildingPartButtonState.Selected:
                Tint(h => h.activeColor);
                outline?.SetActive(true);
                ScaleIcon(selectedScale);
                break;
            case BuildingPartButtonState.Block:
                Tint(h => h.blockedColor);
                // A part that no longer fits may still be the selected one, so it keeps its
                // outline while wearing the blocked tint.
                outline?.SetActive(CheckSelectedPart());
                ScaleIcon(unselectedScale);
                break;
            case BuildingPartButtonState.Default:
                Tint(h => h.defaultColor);
                outline?.SetActive(CheckSelectedPart());
                ScaleIcon(unselectedScale);
                break;
            // The outline keeps whatever the previous state gave it.
            case BuildingPartButtonState.ExperimentItemOver:
                Tint(h => h.ExperimentItemOver);
                ScaleIcon(unselectedScale);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(State), state, "unknown button state");
        }
    }

    void Tint(Func<BuildingPartButtonViewHandler, Color> colour)
    {
        foreach (var handler in buildingPartButtonViewHandler)
            if (handler.image != null) handler.image!.color = colour(handler);
    }

    void ScaleIcon(float scale)
    {
        if (icon != null) icon!.transform.localScale = new Vector3(scale, scale, scale);
    }

    public void SetWeightStatus(bool canPlace, bool selected)
    {
        // Lack of room wins over selection: canPlace false with selected true gives Block, and the
        // outline alone then shows the selection.
        state = !canPlace ? BuildingPartButtonState.Block : selected ? BuildingPartButtonState.Selected : BuildingPartButtonState.Default;
        OnButtonStateChanged();
    }

    public void ShowNotify(bool show) => notifyIcon?.SetActive(show);

    /// <summary>The button's tap; the tutorial calls it too.</summary>
    public void Select() => onSelected?.Invoke(this);

    /// <summary>
    /// Compares identifiers, not references, so another instance of the same part still matches.
    /// Without a menu, a selection or a part of its own the answer is false, as for a button whose
    /// state is set before Init.
    /// </summary>
    public bool CheckSelectedPart()
    {
        if (AbstractSingleton<BuildingMenu>.quiting) return false;
        var menu = FindFirstObjectByType<BuildingMenu>(true);
        var selected = menu != null ? menu!.selectedPart : null;
        if (selected == null || buildingPart == null) return false;
        return selected!.m_GeneralSettings.m_Identifier == buildingPart!.m_GeneralSettings.m_Identifier;
    }
}
