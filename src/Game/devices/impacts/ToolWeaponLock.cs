using Dovrane.Master;
using Engine;
using Keldra.Interactions;

/// <summary>
/// The plate in front of a locked tool: the tool cannot be taken until a rewarded advert or the tool's shop item
/// unlocks it, which the preferences remember.
/// </summary>
public class ToolWeaponLock : Interactable
{
    public const string ActionKey = "ui/unlock_for_reward", AdPlacement = "open_toolweapon";

    public ToolWeapon? weapon;
    public ShopItemConfig? itemConfig;
    public string weaponName = "";
    public static string toolUnlockPrefsKey = "ToolUnlocked";
    public EngineEvent<string> onUnlock = new();

    Action<ItemState>? statusListener;

    public override string interfaceName => weaponName;
    public override string actionName => ActionKey;

    BuildingPart? Part => weapon != null ? weapon.GetComponent<BuildingPart>() : null;

    /// <summary>"ToolUnlocked" + the tool part's identifier.</summary>
    public string PrefsKey => toolUnlockPrefsKey + (Part?.m_GeneralSettings.m_Identifier ?? "");

    /// <summary>Only the integer 1 counts: anything else stored under the key leaves the tool locked.</summary>
    public static bool IsUnlocked(BuildingPart part)
        => part.m_GeneralSettings.m_OpenType == BuildingPart.OpenType.OpenInStart
           || Prefs.GetInt(toolUnlockPrefsKey + part.m_GeneralSettings.m_Identifier, 0) == 1;

    protected override void Start()
    {
        if (itemConfig != null)
        {
            statusListener = OnItemStatusChanged;
            itemConfig.OnItemStatusChanged += statusListener;
        }
        var part = Part;
        if (part != null) weaponName = part.m_GeneralSettings.m_Name;
        if (part != null && IsUnlocked(part)) Unlock();
        else if (weapon?.device != null) weapon.device.enabled = false;
    }

    // The shop item outlives the scene: a lock gone with its scene stops listening.
    protected override void OnDestroy()
    {
        if (itemConfig != null && statusListener != null) itemConfig.OnItemStatusChanged -= statusListener;
    }

    public override void OnInteract(IInteractAbility? ability)
        => Ads.ShowRewarded(rewarded => { if (rewarded) Grant(); }, AdPlacement);

    void OnItemStatusChanged(ItemState state)
    {
        if (state == ItemState.Purchased) Grant();
    }

    void Grant()
    {
        var key = PrefsKey;
        Prefs.SetInt(key, 1);
        onUnlock.Invoke(key);
        Unlock();
    }

    public void Unlock()
    {
        if (weapon?.device != null) weapon.device.enabled = true;
        gameObject.SetActive(false);
    }
}
