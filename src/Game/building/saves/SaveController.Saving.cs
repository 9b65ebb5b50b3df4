using _Game.Scripts.SaveSystem;
using Engine;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

// Making records from the live scene and writing them: slot saves, the autosave, the checkpoint.
public sealed partial class SaveController
{
    /// <summary>The part the player holds, from the first-person hands; none when empty-handed or holding no building part.</summary>
    BuildingPart? PlayerHeldPart()
    {
        if (playerDeviceHandler == null || playerDeviceHandler.currentItem == null) return null;
        var part = playerDeviceHandler.currentItem.GetComponentInParent<BuildingPart>();
        return part != null ? part : null;
    }

    /// <summary>A record of the scene as it is now.</summary>
    public SaveData CreateSaveData(string name, Texture2D? texture)
    {
        var data = new SaveData { SaveName = name ?? "", Data = new() };
        var manager = BuildingManager.Instance;
        var parts = manager != null ? manager.RegisteredBuildingParts : new List<BuildingPart?>();

        // Marks are rebuilt from scratch each time: a part the player or a teammate held long ago must not keep
        // the mark, or a load would hand the wrong part back. Each part gets a new list, so a record made earlier
        // (a slot kept in memory for a rename) keeps the marks it was made with.
        foreach (var part in parts) if (part != null) part.Owner = new List<string>();
        if (PlayerHeldPart() is { } held)
        {
            held.Owner.Add(PLAYER_KEY);
            data.DeviceInHands = true;
        }

        if (texture != null && CameraScreenshot?.SaveTextureToFile(texture, true) is { } png) data.Icon = png;

        if (playerDeviceHandler != null) data.PlayerPosition = new CustomVector(playerDeviceHandler.transform);
        var main = Camera.main;
        data.CameraRotation = main != null ? new CustomVector(main.transform.eulerAngles) : new CustomVector();

        data.TeammateStates = RecordTeammates();
        data.SitPoints = RecordSeatedTeammates();

        foreach (var part in parts)
        {
            if (part == null || IsSkippedFromRecords(part)) continue;
            if (part.gameObject.name.Contains("ExperimentZone", StringComparison.Ordinal)) EngineLog.LogError("Save " + part + "?", this);
            data.Data.Add(part.GetSaveData());
        }
        return data;
    }

    /// <summary>
    /// The record made now, with its own copies of the parts' mark and property lists: a record shares them, and
    /// savers change them in place as mounts come and go, while a slot kept for a rename or an autosave written on
    /// a worker must keep the values of this moment.
    /// </summary>
    SaveData CreateDetachedSaveData(string name, Texture2D? texture)
    {
        var record = CreateSaveData(name, texture);
        foreach (var part in record.Data)
        {
            part.m_Owner = new List<string>(part.m_Owner);
            part.m_Properties = new List<string>(part.m_Properties);
        }
        return record;
    }

    /// <summary>Each live teammate of the roster, in roster order; the part in its hands is marked with its id alone.</summary>
    TeammateState[] RecordTeammates()
    {
        var roster = Roster;
        if (roster == null) return Array.Empty<TeammateState>();
        var states = new List<TeammateState>();
        foreach (var teammate in roster.Teammates)
        {
            if (!EngineObject.IsAlive(teammate)) continue;
            teammate.Init();
            var position = teammate.transform.position;
            var command = teammate.currentCommand;
            var action = new TeammateAction { ActionName = command?.commandID ?? "", ActualPosition = new CustomVector(position) };
            var item = teammate.npcInteraction != null ? teammate.npcInteraction.currentItem : null;
            var held = item != null ? item.GetComponentInParent<BuildingPart>() : null;
            if (held != null)
            {
                action.DeviceInHands = held.m_GeneralSettings.m_Identifier;
                held.Owner = new List<string> { teammate.teamateID };
            }
            if (command?.commandID == "Patrol" && command.HasData<List<Transform>>())
            {
                var points = new List<CustomVector>();
                foreach (var point in command.GetData<List<Transform>>() ?? new List<Transform>())
                    if (point != null) points.Add(new CustomVector(point));
                action.PatrolPoints = points.ToArray();
            }
            if (command?.commandID == "MoveToPoint" && command.HasData<Transform>() && command.GetData<Transform>() is { } target && target != null)
                action.MoveToPointPosition = new CustomVector(target);
            states.Add(new TeammateState
            {
                TeammateName = teammate.teamateID,
                IsRun = teammate.Context.running,
                TeammatePosition = new CustomVector(position),
                TeammateRotation = new CustomVector(teammate.transform.eulerAngles),
                TeammateAction = action,
            });
        }
        return states.ToArray();
    }

    /// <summary>
    /// Every seat a teammate sits on, by its index in the live seat list; the seat's part is marked with the teammate's
    /// id once, or, for the level's own furniture, named by its stable id.
    /// </summary>
    static SitState[] RecordSeatedTeammates()
    {
        var seats = SitdownInterface.Instances;
        var states = new List<SitState>();
        for (int i = 0; i < seats.Count;)
        {
            var seat = seats[i];
            if (!EngineObject.IsAlive(seat))
            {
                seats.RemoveAt(i);
                continue;
            }
            // The player and the dummy sit too; only teammates are recorded.
            if (seat.sitter is TB_SitDown { teammate: { } teammate } && EngineObject.IsAlive(teammate))
            {
                var part = seat.GetComponentInParent<BuildingPart>(true);
                // The level's furniture is not in the record, so a mark on it would be lost: it goes by its id instead.
                var levelId = part != null ? LevelFurniture.Id(part) : null;
                states.Add(new SitState { SitterID = i, SitterName = teammate.teamateID, SitID = levelId ?? (part != null ? part.m_GeneralSettings.m_Identifier : "") });
                if (part != null && levelId == null && !part.Owner.Contains(teammate.teamateID)) part.Owner.Add(teammate.teamateID);
            }
            i++;
        }
        return states.ToArray();
    }

    static bool IsSkippedFromRecords(BuildingPart part)
    {
        var basics = part.TryGetBasicsCondition;
        return basics == null || basics.m_IgnoreSaveLoad || part.m_State == BuildingPart.StateType.PREVIEW || IsExperimentPart(part);
    }

    /// <summary>A zone, ghost or half-built part of the running experiment: never saved.</summary>
    public static bool IsExperimentPart(BuildingPart part) => ExperimentPart.Parts.Contains(part);

    /// <summary>
    /// Saves the scene into the numbered slot under the name. The new slot is written first; an older slot of the
    /// same name goes only once the new one is on disk, so any failure keeps every old file, calls
    /// <paramref name="onSaveFailed"/> and leaves the controller ready for the next save.
    /// </summary>
    public async Task SaveAsync(int index, string saveName, Action? onSaveFailed)
    {
        if (IsSaving || IsLoading)
        {
            onSaveFailed?.Invoke();
            return;
        }
        if (index < 0)
        {
            EngineLog.LogError($"No slot number is left for a new save (every number up to {Slots.LargestSlot} is taken): the save is refused and every slot is kept", this);
            onSaveFailed?.Invoke();
            return;
        }
        IsSaving = true;
        try
        {
            OnStartSaveEvent.Invoke();
            Texture2D? texture = null;
            var shot = CameraScreenshot;
            if (shot != null) texture = await shot.CaptureScreenshotWithoutUIAsync(ThumbnailWidth, ThumbnailHeight);
            var record = CreateDetachedSaveData(saveName, texture);
            if (texture != null) DestroyImmediate(texture);
            await Slots.WriteAsync(index, SaveRecordJson.Write(record, pretty: true));

            activeSaves[index] = record;
            ForgetThumbnail(index);
            damagedSlots.Remove(index);
            RemoveOlderSlotsNamed(saveName, index);
            EngineLog.Log(string.Format("<b>Trellmark</b> Saved {0} Building Parts.", record.Data.Count), this);
            OnEndingSaveEvent.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.LogError($"Save to slot {index} failed, every earlier save is kept: {e.Message}", this);
            onSaveFailed?.Invoke();
        }
        finally
        {
            IsSaving = false;
        }
    }

    void RemoveOlderSlotsNamed(string saveName, int keep)
    {
        var older = new List<int>();
        foreach (var (slot, record) in activeSaves)
            if (slot != keep && string.Equals(record.SaveName, saveName, StringComparison.Ordinal)) older.Add(slot);
        foreach (var slot in older)
        {
            try
            {
                var path = Slots.PathOf(slot);
                if (Slots.Delete(slot)) EngineLog.Log("Файл удалён: " + path, this);
                activeSaves.Remove(slot);
                ForgetThumbnail(slot);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.LogWarning($"Couldn't remove the older slot {slot}: {e.Message}", this); }
        }
    }

    void OnPartDestroy(BuildingPart part)
    {
        if (!IsLoading && !IsSaving) SaveLastLoginData();
    }

    void OnPartEdited(BuildingPart part)
    {
        if (!IsLoading && !IsSaving) SaveLastLoginData();
    }

    /// <summary>Asks for one autosave write in a following frame; every request of one frame gives one write.</summary>
    public void SaveLastLoginData() => autosaveRequestedFrame = Time.frameCount;

    internal bool AutosavePending => autosaveRequestedFrame >= 0;

    /// <summary>The autosave's file write under way, if any: true once written, false when it failed (and was logged).</summary>
    public Task<bool>? AutosaveWrite { get; private set; }

    /// <summary>
    /// The autosave. The record is made now, on the main thread; its text and the preferences file are made and
    /// written on a worker, one write at a time, a newer one superseding an older one not yet written. The stored
    /// value is set at once, so whoever reads "LastLoginData" sees this record.
    /// </summary>
    public void DoSaveLastLoginData()
    {
        CrashReporter.SetCustomKey("Quiting", QuitingManager.quiting ? "True" : "False");
        if (skipAutosave || playerDeviceHandler == null) return;
        var record = AutosaveRecord();
        Prefs.SetStringLater(LAST_LOGIN_DATA, () => SaveRecordJson.Write(record, pretty: true));
        AutosaveWrite = Prefs.SaveAsync();
    }

    /// <summary>The autosave at quit: written before this returns, and after any write still under way.</summary>
    void SaveLastLoginDataNow()
    {
        CrashReporter.SetCustomKey("Quiting", QuitingManager.quiting ? "True" : "False");
        if (skipAutosave || playerDeviceHandler == null) return;
        Prefs.SetString(LAST_LOGIN_DATA, SaveRecordJson.Write(AutosaveRecord(), pretty: true));
        Prefs.Save();
    }

    /// <summary>
    /// The scene the autosave keeps. While a load is placing parts the live scene is half built, so the autosave is
    /// the scene the load brings: its record, with what that load takes from the live scene instead (the player's
    /// place when it keeps it, no teammates when it brings none).
    /// </summary>
    SaveData AutosaveRecord()
    {
        if (sceneLoad is not { Record: { } target } load) return CreateDetachedSaveData(LAST_LOGIN_DATA, null);
        var main = Camera.main;
        return new SaveData
        {
            SaveName = LAST_LOGIN_DATA,
            DeviceInHands = target.DeviceInHands,
            Data = target.Data,
            PlayerPosition = load.LoadPlayerPosition || playerDeviceHandler == null ? target.PlayerPosition : new CustomVector(playerDeviceHandler.transform),
            CameraRotation = load.LoadPlayerPosition ? target.CameraRotation : main != null ? new CustomVector(main.transform.eulerAngles) : new CustomVector(),
            TeammateStates = load.LoadTeammates ? target.TeammateStates : Array.Empty<TeammateState>(),
            SitPoints = load.LoadTeammates ? target.SitPoints : Array.Empty<SitState>(),
        };
    }

    public void SaveCheckPoint()
    {
        Analytics.SendEntry("settings_menu_activity/create_checkpoint");
        Prefs.SetString(CHECKPOINT_SAVE_KEY, SaveRecordJson.Write(CreateSaveData(CHECKPOINT_SAVE_KEY, null), pretty: true));
        Prefs.Save();
        Keldra.Core.UIManager.Instance?.Show<LoadingSaveFilePanel>();
        OnCreateCheckPoint.Invoke();
    }

    /// <summary>The parts of a record made now.</summary>
    public List<BuildingPart.SaveSettings> GetCurrentSaveData() => CreateSaveData(CHECKPOINT_SAVE_KEY, null).Data;
}
