/*
 * Records a slot's mounted item as one entry in the part's property list. Init reads the entry and
 * asks MountablesMatcher for the item, which mounts it now or when the item registers. After that
 * the slot's mount and unmount events rewrite the entry.
 */
using System.Numerics;
using Engine;

/// <summary>Keeps which item sits in its slot in the part's property list and asks for it back after a load.</summary>
public class MountSlotSaver : CustomDataSaver
{
    public const string KeyPrefix = "MountSlot";

    public MountSlot? slot;
    public bool inited;

    [Serializable]
    public class SlotData
    {
        public int slotID;
        public int mountedID;
        public bool usePosAndRot;
        public Vector3 localPosition;
        /// <summary>
        /// Euler angles; MountablesMatcher turns them back into a quaternion.
        /// </summary>
        public Vector3 localRotation;
    }

    protected override void Start() => Init();

    public void Init()
    {
        if (inited) return;
        inited = true;
        // SaveController.RestorePart gives the part a new list after placing it, so Init must run
        // later than that, and the list is looked up again on each mount rather than kept.
        var properties = FindProperties();
        if (properties == null || slot == null) return;
        saveKey = KeyPrefix + id;
        if (!GetProperty(properties, saveKey, out var entry, out _))
        {
            slot.uniqID = id;
            SaveData(properties, saveKey, new SlotData { slotID = slot.uniqID });
        }
        else if (TryGetData<SlotData>(entry, saveKey, out var data))
        {
            // The recorded id wins over this saver's own.
            slot.uniqID = data!.slotID;
            // Zero means an empty slot, as records written without an item leave mountedID at its
            // default.
            if (data.mountedID != 0)
                MountablesMatcher.Instance?.Mount(slot, data.mountedID, data.usePosAndRot, data.localPosition, data.localRotation);
        }
        else EngineLog.Log("[Save] Not loaded " + entry, this);
        // Listening starts after the restore, so a mount made within the call above doesn't reach
        // OnMount.
        slot.onMount.AddListener(OnMount);
        slot.onUnmount.AddListener(OnUnmount);
    }

    protected override void OnDestroy()
    {
        if (slot == null) return;
        slot.onMount.RemoveListener(OnMount);
        slot.onUnmount.RemoveListener(OnUnmount);
    }

    void OnMount(Mountable item)
    {
        var properties = FindProperties();
        if (properties == null || slot == null || item == null) return;
        var t = item.transform;
        SaveData(properties, saveKey, new SlotData
        {
            slotID = slot.uniqID,
            mountedID = item.uniqID,
            usePosAndRot = true,
            localPosition = t.localPosition,
            localRotation = QuaternionUtil.ToEuler(t.localRotation),
        });
    }

    void OnUnmount(Mountable item)
    {
        if (buildingPart == null || slot == null) return;
        // Overwrites the entry with mountedID 0, so the next load leaves the slot empty.
        SaveData(PartProperties(buildingPart), saveKey, new SlotData { slotID = slot.uniqID });
    }
}
