using Engine;
using Keldra.Core;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace _Game.Scripts.Items;

/// <summary>
/// A rack of hand tools at fixed places. Locked tools hang there untakeable until their lock reports them
/// unlocked; after every scene load each tool is back on its hook, re-made if it is gone, out of any hands.
/// </summary>
public class ToolsStand : Behaviour
{
    public ToolsStandItem[] standItem = Array.Empty<ToolsStandItem>();
    public List<ToolWeaponLock> toolWeaponLocks = new();
    public string toolUnlockPrefsKey = "ToolUnlocked";

    SaveController? saves;
    readonly Action backInStand;
    readonly Action<string> unlocked;

    public ToolsStand()
    {
        backInStand = BackItemInStand;
        unlocked = LocksOnUnlock;
    }

    protected override void Start()
    {
        saves = SaveController.Instance;
        saves?.OnEndingLoadingEvent.AddListener(backInStand);
        foreach (var l in toolWeaponLocks)
            if (l != null) l.onUnlock.AddListener(unlocked);
        foreach (var place in standItem)
        {
            if (place?.Template == null) continue;
            if (place.Template.m_GeneralSettings.m_OpenType == BuildingPart.OpenType.OpenInStart) continue;
            if (Prefs.GetInt(KeyOf(place), 0) == 1) continue;
            SetColliders(place, false);
        }
    }

    protected override void OnDestroy()
    {
        if (QuitingManager.quiting) return;
        saves?.OnEndingLoadingEvent.RemoveListener(backInStand);
        foreach (var l in toolWeaponLocks)
            if (l != null) l.onUnlock.RemoveListener(unlocked);
    }

    string KeyOf(ToolsStandItem place) => toolUnlockPrefsKey + (place.Template?.m_GeneralSettings.m_Identifier ?? "");

    static void SetColliders(ToolsStandItem place, bool on)
    {
        foreach (var c in place.Colliders)
            if (c != null) c.enabled = on;
    }

    public void LocksOnUnlock(string key)
    {
        foreach (var place in standItem)
        {
            if (place?.Template == null || KeyOf(place) != key) continue;
            SetColliders(place, true);
            return;
        }
    }

    public void BackItemInStand()
    {
        foreach (var place in standItem)
        {
            if (place == null) continue;
            if (place.Tool == null)
            {
                if (place.Template == null) continue;
                var made = Instantiate(place.Template);
                made.m_State = BuildingPart.StateType.PLACED;
                MarkLevelFurniture(made.gameObject);
                made.gameObject.SetActive(true);
                place.Tool = made.gameObject;
            }
            var tool = place.Tool!;
            if (tool.GetComponent<DeviceInteractionInterface>() is { holder: { } holder }) holder.Drop();
            bool hadParent = tool.transform.parent != null;
            var body = tool.GetComponent<Rigidbody>();
            if (body != null) body.isKinematic = true;
            tool.transform.SetParent(transform, false);
            tool.transform.localPosition = place.Position;
            tool.transform.localEulerAngles = place.Rotation;
            if (hadParent) place.GetColliders();
        }
    }

    /// <summary>
    /// A tool the stand makes belongs to the level as the stand does: loads keep it and records leave it out. It
    /// hangs on its hook, not handed to physics, and its support is not tested while it hangs.
    /// </summary>
    public static void MarkLevelFurniture(GameObject tool)
    {
        if (tool.GetComponent<ApplyPhysics>() is { } handOver) DestroyImmediate(handOver);
        foreach (var physics in tool.GetComponents<BuildingPhysicsCondition>()) physics.m_IsSleeping = true;
        if (tool.GetComponent<DontDestroyOnSceneLoad>() == null) tool.AddComponent<DontDestroyOnSceneLoad>();
        var basics = tool.GetComponents<BuildingBasicsCondition>();
        if (basics.Length == 0) tool.AddComponent<BuildingBasicsCondition>().m_IgnoreSaveLoad = true;
        foreach (var b in basics) b.m_IgnoreSaveLoad = true;
    }
}
