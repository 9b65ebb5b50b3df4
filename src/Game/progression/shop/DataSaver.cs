using Engine;
using Newtonsoft.Json;

/// <summary>One item's record in the shop file.</summary>
[Serializable]
public sealed class ShopSaveData
{
    public string itemId = "";
    public int currentLevel = 1;
    public long lastAdRewardTime;
    public bool isPurchased;

    public ShopSaveData() { }

    public ShopSaveData(string itemId) => this.itemId = itemId;

    public ShopSaveData(string itemId, int currentLevel, long lastAdRewardTime, bool isPurchased)
    {
        this.itemId = itemId;
        this.currentLevel = currentLevel;
        this.lastAdRewardTime = lastAdRewardTime;
        this.isPurchased = isPurchased;
    }
}

[Serializable]
public sealed class ShopSaveDataList
{
    public ShopSaveData[] items = Array.Empty<ShopSaveData>();

    public ShopSaveDataList() { }

    public ShopSaveDataList(ShopSaveData[] items) => this.items = items;
}

/// <summary>
/// The shop file. Every write goes to a temporary file that is flushed and renamed over the old one, so a kill or a
/// full disk mid-write leaves the last complete file.
/// </summary>
public sealed class DataSaver
{
    public string filePath;

    public const string BackupSuffix = ".bak";

    /// <summary>The file layer the writes go through.</summary>
    public readonly ShopFiles files;

    // Only a file that read well or that this run wrote becomes the backup: a damaged one never replaces a good copy.
    bool fileIsGood;

    public DataSaver(string filePath, ShopFiles? files = null)
    {
        this.filePath = filePath;
        this.files = files ?? new ShopFiles();
        AppPaths.RemoveAtomicWriteLeftover(filePath);
        AppPaths.RemoveAtomicWriteLeftover(filePath + BackupSuffix);
    }

    public void WriteToFile(ShopSaveData[] records)
    {
        try
        {
            var text = JsonUtil.ToJson(new ShopSaveDataList(records), pretty: true);
            if (fileIsGood && File.Exists(filePath)) files.CopyAtomic(filePath, filePath + BackupSuffix);
            files.WriteAtomic(filePath, text);
            fileIsGood = true;
            EngineLog.Log("Shop data saved successfully!");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("An error occurred while writing shop data to file: " + e.Message);
        }
    }

    public ShopSaveData[] ReadFromFile()
    {
        try
        {
            if (!File.Exists(filePath))
            {
                EngineLog.Log("Shop data file not found, returning empty array.");
                return Array.Empty<ShopSaveData>();
            }
            var text = File.ReadAllText(filePath);
            var list = JsonConvert.DeserializeObject<ShopSaveDataList>(text, ReadSettings);
            fileIsGood = true;
            EngineLog.Log("Shop data loaded successfully!");
            return list?.items ?? Array.Empty<ShopSaveData>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("An error occurred while reading shop data from file: " + e.Message);
        }
        catch (Exception e)
        {
            EngineLog.LogError("An error occurred while parsing shop data: " + e.Message);
        }
        return Array.Empty<ShopSaveData>();
    }

    public void DeleteFile()
    {
        try
        {
            if (!File.Exists(filePath)) return;
            File.Delete(filePath);
            EngineLog.Log("Shop data file deleted successfully!");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("An error occurred while deleting shop data file: " + e.Message);
        }
    }

    public bool FileExists() => File.Exists(filePath);

    public void SetFilePath(string path) => filePath = path;

    // Members by name, no type names: a record missing a member keeps its default (level 1, time 0, not bought).
    static readonly JsonSerializerSettings ReadSettings = new(JsonUtil.Settings) { TypeNameHandling = TypeNameHandling.None };
}

/// <summary>The shop file's writes: each one whole or not at all (a flushed temporary file renamed over the old).</summary>
public class ShopFiles
{
    public virtual void WriteAtomic(string path, string text) => AppPaths.WriteAllTextAtomic(path, text);

    public virtual void CopyAtomic(string from, string to) => AppPaths.WriteAllBytesAtomic(to, File.ReadAllBytes(from));
}
