using Engine;

/// <summary>Keeps its item's unique id in the part's property list and hands the item to the matcher.</summary>
public class MountableSaver : CustomDataSaver
{
    public const string KeyPrefix = "Mountable";

    public Mountable? mountable;

    [Serializable]
    public class MountableData
    {
        public int uniqID;
    }

    protected override void Start()
    {
        var properties = FindProperties();
        if (properties == null || mountable == null) return;
        saveKey = KeyPrefix + id;
        if (!GetProperty(properties, saveKey, out var entry, out _))
            SaveData(properties, saveKey, new MountableData { uniqID = mountable.uniqID });
        else if (TryGetData<MountableData>(entry, saveKey, out var data))
            mountable.uniqID = data!.uniqID;
        else EngineLog.Log("[Save] Not loaded " + entry, this);
        MountablesMatcher.Instance?.Register(mountable);
    }
}
