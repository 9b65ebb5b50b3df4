using System.Globalization;
using _Game.Scripts.SaveSystem;
using Engine;
using Engine.UI;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

// The slot files: background reading, lookups for the menus, rename and delete.
public sealed partial class SaveController
{
    /// <summary>True while the slots of the data folder are still being read at start.</summary>
    public bool IsReadingSlots => readingSlots;

    int readingSlot;
    Task<SaveData>? slotRead;

    /// <summary>Counts the slots read so far, so a menu showing the list knows when to show it again.</summary>
    public int SlotsReadCount { get; private set; }

    void StartReadingSlots()
    {
        LogFoldersNamedLikeSlots();
        foreach (var slot in GetExistingSaveIndices()) pendingReads.Enqueue(slot);
        readingSlots = pendingReads.Count > 0;
        StartNextSlotRead();
    }

    /// <summary>
    /// One file at a time: a worker reads and parses it, so a large slot costs the frames nothing; the frame that sees
    /// it finished stores the record here on the main thread, then starts the next. Polled from the frame, so it never
    /// depends on who awaits what.
    /// </summary>
    void StartNextSlotRead()
    {
        slotRead = null;
        while (pendingReads.Count > 0)
        {
            int slot = pendingReads.Dequeue();
            var files = Slots;
            readingSlot = slot;
            slotRead = Task.Run(() => SaveRecordJson.Read(files.ReadText(slot)));
            return;
        }
        readingSlots = false;
    }

    void PollSlotRead()
    {
        if (slotRead is not { IsCompleted: true } read) return;
        int slot = readingSlot;
        try
        {
            activeSaves[slot] = read.GetAwaiter().GetResult();
            damagedSlots.Remove(slot);
        }
        catch (FileNotFoundException) { }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or Newtonsoft.Json.JsonException)
        {
            MarkDamaged(slot, e);
        }
        SlotsReadCount++;
        StartNextSlotRead();
    }

    bool IsWaitingToBeRead(int slot) => readingSlots && (readingSlot == slot || pendingReads.Contains(slot));

    void MarkDamaged(int slot, Exception e)
    {
        // The file stays as it is: the player may still have a use for it, and deleting is the player's choice.
        EngineLog.LogError(string.Format("Error loading save {0}: {1}", slot, e.Message), this);
        activeSaves.Remove(slot);
        ForgetThumbnail(slot);
        damagedSlots.Add(slot);
    }

    /// <summary>The slot's file exists but does not read as a save: it can be deleted, not loaded or renamed.</summary>
    public bool IsSaveDamaged(int index) => damagedSlots.Contains(index) && Slots.Exists(index);

    public List<int> GetExistingSaveIndices() => Slots.ExistingSlots();

    /// <summary>
    /// The number a new save takes: the highest existing one + 1, or 1, stepping over numbers whose name a folder or
    /// another entry holds; past the largest number the lowest free one. <see cref="NoSlotLeft"/> when every number is taken.
    /// </summary>
    public int GetNextSaveIndex() => Slots.NextFreeSlot() ?? NoSlotLeft;

    /// <summary>The answer of <see cref="GetNextSaveIndex"/> when no number is free; a save to it is refused.</summary>
    public const int NoSlotLeft = -1;

    // A folder with a slot's name is no save and is not listed; it is logged like a damaged slot, so the missing slot has a reason.
    void LogFoldersNamedLikeSlots()
    {
        foreach (var (slot, name) in Slots.FoldersNamedLikeSlots())
            EngineLog.LogError(string.Format("Error loading save {0}: {1} is a folder, not a save file; it is left out of the list", slot, name), this);
    }

    public string? GetSaveFilePathById(int index) => Slots.Exists(index) ? Slots.PathOf(index) : null;

    public string GetSaveFileNameById(int index) => activeSaves.TryGetValue(index, out var record) ? record.SaveName : "";

    public List<string> GetAllSaveNames()
    {
        var names = new List<string>();
        foreach (var (_, record) in activeSaves) names.Add(record.SaveName);
        return names;
    }

    public bool IsSaveFileNotEmpty(int index) => Slots.IsNotEmpty(index);

    public string GetFileLastModifiedDate(int index) =>
        Slots.LastWriteTime(index) is { } time ? time.ToString("dd.MM.yyyy/HH:mm", CultureInfo.InvariantCulture) : LocalizationManager.GetTranslation(FileNotFoundKey, "");

    public const string FileNotFoundKey = "ui/file_not_found";

    // Thumbnails made so far, by slot: the menus ask again each time they show, and each would be a new texture.
    readonly Dictionary<int, Sprite> thumbnails = new();

    /// <summary>The slot's thumbnail; none for a missing or damaged slot or a picture that fails the byte checks.</summary>
    public Sprite? GetSpriteFromTextureByIndex(int index)
    {
        if (!Slots.Exists(index)) return null;
        if (thumbnails.TryGetValue(index, out var made) && made.hasTexture) return made;
        byte[] icon;
        if (activeSaves.TryGetValue(index, out var record)) icon = record.Icon;
        // Its record is on its way from the background reading; parsing the file here would stall the frame.
        else if (IsWaitingToBeRead(index)) return null;
        else
        {
            try { icon = SaveRecordJson.Read(Slots.ReadText(index)).Icon; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or Newtonsoft.Json.JsonException) { return null; }
        }
        if (!ThumbnailCheck.IsAcceptable(icon)) return null;
        var shot = CameraScreenshot;
        var texture = shot != null ? shot.LoadTextureFromBytes(icon) : null;
        if (texture == null) return null;
        var sprite = CameraScreenshot.ToSprite(texture);
        thumbnails[index] = sprite;
        return sprite;
    }

    /// <summary>Drops the slot's thumbnail, once its picture was replaced or the slot is gone.</summary>
    void ForgetThumbnail(int index)
    {
        if (!thumbnails.Remove(index, out var sprite)) return;
        if (sprite.texture is { } texture && EngineObject.IsAlive(texture)) Destroy(texture);
    }

    public List<List<BuildingPart.SaveSettings>> GetAllSavesData()
    {
        var all = new List<List<BuildingPart.SaveSettings>>();
        foreach (var slot in GetExistingSaveIndices())
        {
            try { all.Add(SaveRecordJson.Read(Slots.ReadText(slot)).Data); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or Newtonsoft.Json.JsonException) { }
        }
        return all;
    }

    public void DeleteSaveFile(int index)
    {
        try { Slots.Delete(index); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"Couldn't delete save {index}: {e.Message}", this);
            return;
        }
        activeSaves.Remove(index);
        ForgetThumbnail(index);
        damagedSlots.Remove(index);
    }

    public void DeleteAllSaves()
    {
        foreach (var slot in GetExistingSaveIndices()) DeleteSaveFile(slot);
        Prefs.DeleteKey(CHECKPOINT_SAVE_KEY);
        Prefs.DeleteKey(LAST_LOGIN_DATA);
        Prefs.Save();
    }

    /// <summary>Renames a slot: the record with its new name is written through the slot's safe write; a failure keeps the old file and name.</summary>
    public async Task UpdateSaveName(int index, string newName)
    {
        if (!activeSaves.TryGetValue(index, out var record) || !Slots.Exists(index))
        {
            EngineLog.LogError(string.Format("Save with ID {0} does not exist.", index), this);
            return;
        }
        var renamed = new SaveData
        {
            SaveName = newName ?? "", DeviceInHands = record.DeviceInHands, Data = record.Data, PlayerPosition = record.PlayerPosition,
            CameraRotation = record.CameraRotation, TeammateStates = record.TeammateStates, SitPoints = record.SitPoints, Icon = record.Icon,
        };
        try { await Slots.WriteAsync(index, SaveRecordJson.Write(renamed, pretty: true)); }
        catch (Exception e)
        {
            EngineLog.LogError($"Renaming save {index} failed, it keeps its name: {e.Message}", this);
            return;
        }
        activeSaves[index] = renamed;
        EngineLog.Log(string.Format("Save name updated for ID {0}: {1}", index, newName), this);
    }
}
