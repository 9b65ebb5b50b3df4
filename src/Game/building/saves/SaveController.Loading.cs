using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Keldra.Core;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

// Applying records: slot loads, presets, the autosave, the checkpoint; clearing the scene.
public sealed partial class SaveController
{
    /// <summary>
    /// A load under way: the record, what to take from it and how far its parts have come. Parts are placed a share
    /// per frame (see <see cref="PartRestoreBudget"/>); the rest of the record is applied once the last is down.
    /// </summary>
    sealed class SceneLoad(SaveData? record, bool loadTeammates, bool loadPlayerPosition, GameObject[]? objects, Action? finished)
    {
        public readonly SaveData? Record = record;
        public readonly bool LoadTeammates = loadTeammates, LoadPlayerPosition = loadPlayerPosition;
        public readonly GameObject[]? Objects = objects;
        public readonly Action? Finished = finished;
        public readonly List<BuildingPart> Placed = new();
        public int Next;
        public int LastStepFrame = -1;
        public int PlacedLastStep;
        public int Total => Record?.Data?.Count ?? 0;
    }

    SceneLoad? sceneLoad;
    Task<SaveData>? slotLoadRead;
    int slotLoadSlot;

    /// <summary>The record whose parts are being placed, once the scene was cleared for it; none otherwise.</summary>
    internal SaveData? RecordBeingRestored => sceneLoad?.Record;

    /// <summary>The share of the loading record's parts placed so far, 0 to 1; 0 while the file is still read.</summary>
    public float LoadProgress => sceneLoad is { Total: > 0 } load ? (float)load.Next / load.Total : 0f;

    /// <summary>Applies a record; nothing while a save or another load runs. Answers whether the load began.</summary>
    public bool LoadData(SaveData? data, bool showLoadingPanel, bool loadTeammates, bool loadPlayerPosition, GameObject[]? objectsToInstantiate)
    {
        if (IsSaving || IsLoading) return false;
        BeginLoad(data, showLoadingPanel, loadTeammates, loadPlayerPosition, objectsToInstantiate, raiseStart: true, keepAdditionalObjects: false, finished: null);
        return true;
    }

    /// <summary>
    /// Clears the scene and places the first share of the parts now; the rest follow frame by frame. A record with no
    /// more parts than one share loads whole within this call. <see cref="IsLoading"/> holds until the end event.
    /// </summary>
    void BeginLoad(SaveData? data, bool showLoadingPanel, bool loadTeammates, bool loadPlayerPosition, GameObject[]? objectsToInstantiate,
        bool raiseStart, bool keepAdditionalObjects, Action? finished)
    {
        IsLoading = true;
        try
        {
            if (showLoadingPanel) UIManager.Instance?.Show<LoadingSaveFilePanel>();
            if (raiseStart) OnStartLoadingEvent.Invoke();
            if (!keepAdditionalObjects)
            {
                foreach (var o in additionalObjects) if (o != null) Destroy(o);
                additionalObjects.Clear();
            }
            ClearAllBuildingPart();
        }
        catch
        {
            IsLoading = false;
            throw;
        }
        sceneLoad = new SceneLoad(data, loadTeammates, loadPlayerPosition, objectsToInstantiate, finished);
        StepLoad();
    }

    /// <summary>One frame's share of the parts; the end of the load once none is left.</summary>
    void StepLoad()
    {
        var load = sceneLoad!;
        load.LastStepFrame = Time.frameCount;
        var parts = load.Record?.Data;
        if (parts != null)
        {
            var budget = PartRestoreBudget.ForThisFrame(load.PlacedLastStep, Time.unscaledDeltaTime * 1000.0 - idleFrameMs);
            int now = 0;
            for (; load.Next < parts.Count && budget.AllowsAnother(now); now++) RestorePart(parts[load.Next++], load.Placed);
            load.PlacedLastStep = now;
            if (load.Next < parts.Count)
            {
                // A load that takes more than one frame is never watched half-built.
                ShowLoadingPanelIfHidden();
                return;
            }
        }
        FinishLoad(load);
    }

    void ShowLoadingPanelIfHidden()
    {
        var ui = UIManager.Instance;
        var panel = ui != null ? ui.GetView<LoadingSaveFilePanel>() : null;
        if (panel != null && !panel.gameObject.activeSelf) ui!.Show<LoadingSaveFilePanel>();
    }

    void FinishLoad(SceneLoad load)
    {
        sceneLoad = null;
        try
        {
            var data = load.Record;
            if (data is not null) EngineLog.Log(string.Format("<b>Trellmark</b> Loaded {0} Building Parts.", load.Placed.Count), this);
            RestoreTeammates(data, load.LoadTeammates);
            PlacePlayer(data, load.LoadPlayerPosition);
            GiveHeldDeviceBack(data, load.Placed);
            if (load.Objects != null)
                foreach (var template in load.Objects)
                    if (template != null) additionalObjects.Add(Instantiate(template));
            OnEndingLoadingEvent.Invoke();
        }
        finally
        {
            IsLoading = false;
            load.Finished?.Invoke();
        }
    }

    /// <summary>Places one recorded part through the manager; a missing template or a part that fails to come back is logged and left out.</summary>
    void RestorePart(BuildingPart.SaveSettings? settings, List<BuildingPart> placed)
    {
        if (settings is null) return;
        var manager = BuildingManager.Instance;
        var template = manager != null ? manager.GetBuildingPartByIdentifier(settings.m_Identifier) : null;
        if (template == null)
        {
            EngineLog.LogWarning("Missing part: " + settings.m_Name, this);
            return;
        }
        try
        {
            var part = manager!.PlaceBuildingPart(template, settings.m_Position, settings.m_Rotation, settings.m_Scale, true, null, settings.m_IsZeroWeight);
            if (part == null) return;
            part.m_Properties = new List<string>(settings.m_Properties);
            part.Owner = new List<string>(settings.m_Owner);
            placed.Add(part);
        }
        catch (Exception e)
        {
            // One broken part must not leave the load hanging with every save and load refused.
            EngineLog.LogError($"Part {settings.m_Name} couldn't be restored: {e.Message}", this);
        }
    }

    // How long a frame takes without a load, so a load's frames can tell what its parts cost them.
    double idleFrameMs;

    void StepLoadInFrame()
    {
        if (!IsLoading) idleFrameMs += (Time.unscaledDeltaTime * 1000.0 - idleFrameMs) * 0.1;
        // On the manual clock the frame after the request waits for the worker, so a run repeats frame for frame.
        if (slotLoadRead is { } read && (read.IsCompleted || PartRestoreBudget.RepeatsByFrame)) ContinueSlotLoad();
        if (sceneLoad is { } load && load.LastStepFrame != Time.frameCount) StepLoad();
    }

    /// <summary>
    /// Loads a slot: the start event, the loading panel, then the file is read and parsed on a worker while frames
    /// go on; the common load follows with its own start event. A slot that can't be read or parsed fails like one
    /// at start: logged, listed as damaged, left on disk as it is, and the load ends with the scene untouched.
    /// </summary>
    public void LoadSaveFile(int index)
    {
        if (IsSaving || IsLoading || !Slots.Exists(index)) return;
        EngineLog.Log(string.Format("Loading save {0}", index), this);
        // Held from here, so no other load or save starts while the file is read.
        IsLoading = true;
        try
        {
            OnStartLoadingEvent.Invoke();
            var ui = UIManager.Instance;
            if (ui != null)
            {
                ui.Show<LoadingSaveFilePanel>();
                if (ui.GetView<SaveDescriptionMenu>() is { } description)
                {
                    if (description.gameObject.activeSelf) ui.Hide<SaveDescriptionMenu>();
                    // Covered by the panel it was closed already and went into the history: out of it, so the panel
                    // doesn't go back to it, without closing it a second time.
                    else ui.RemoveFromHistory(description);
                }
            }
        }
        catch
        {
            IsLoading = false;
            throw;
        }
        var files = Slots;
        slotLoadSlot = index;
        slotLoadRead = Task.Run(() => SaveRecordJson.Read(files.ReadText(index)));
    }

    void ContinueSlotLoad()
    {
        var read = slotLoadRead!;
        slotLoadRead = null;
        int slot = slotLoadSlot;
        SaveData record;
        try { record = read.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or Newtonsoft.Json.JsonException)
        {
            MarkDamaged(slot, e);
            // Its listeners heard the start; they hear the end too, or they would wait for ever.
            try { OnEndingLoadingEvent.Invoke(); }
            finally { IsLoading = false; }
            return;
        }
        BeginLoad(record, false, true, true, null, raiseStart: true, keepAdditionalObjects: false,
            finished: static () => Analytics.SendEntry("settings_menu_activity/save_loaded"));
    }

    public void LoadSceneCast(string json, bool showLoadingPanel, bool loadTeammates, bool loadPlayerPosition, GameObject[]? objectsToInstantiate, bool removeAllItemsInHands)
    {
        if (IsSaving || IsLoading) return;
        if (removeAllItemsInHands && playerDeviceHandler != null && playerDeviceHandler.currentItem != null) playerDeviceHandler.Drop();
        SaveData record;
        try { record = SaveRecordJson.Read(json ?? ""); }
        catch (Newtonsoft.Json.JsonException e)
        {
            EngineLog.LogError("A preset scene is damaged: " + e.Message, this);
            return;
        }
        LoadData(record, showLoadingPanel, loadTeammates, loadPlayerPosition, objectsToInstantiate);
        EngineLog.Log("Show ad", this);
        InterstitialAdsController.TriggerInterstitialAd(LoadQuaboScenePlacement);
    }

    public void LoadDefaultScene(bool showLoadingPanel, bool loadPlayerPosition)
    {
        var preset = SceneCast?.Default;
        if (preset is null)
        {
            EngineLog.LogError("The preset scenes hold no default scene", this);
            return;
        }
        LoadSceneCast(preset.sceneData, showLoadingPanel, false, loadPlayerPosition, preset.additionalObjects, false);
    }

    /// <summary>Clears the scene and places every recorded part through the manager at once; answers the placed parts in record order.</summary>
    public List<BuildingPart> LoadBuildingParts(SaveData? data)
    {
        ClearAllBuildingPart();
        var placed = new List<BuildingPart>();
        if (data is null) return placed;
        foreach (var settings in data.Data) RestorePart(settings, placed);
        EngineLog.Log(string.Format("<b>Trellmark</b> Loaded {0} Building Parts.", placed.Count), this);
        return placed;
    }

    /// <summary>The scene's roster of teammates; none in a scene without teammates.</summary>
    TeammateController? Roster => teammateController != null ? teammateController : (teammateController = FindFirstObjectByType<TeammateController>());

    /// <summary>
    /// The roster is emptied; with <paramref name="loadTeammates"/> each recorded teammate that is available and was
    /// doing something comes back with it, one after another; then every available teammate still missing spawns at
    /// the default points.
    /// </summary>
    void RestoreTeammates(SaveData? data, bool loadTeammates)
    {
        var roster = Roster;
        if (roster == null) return;
        roster.ClearAllTeammates();
        if (loadTeammates && data is not null)
        {
            // A record is outside input: one teammate per id, and a name no template has is said, not guessed at.
            var restored = new HashSet<string>();
            HashSet<string>? unknown = null;
            foreach (var saved in data.TeammateStates ?? Array.Empty<TeammateState>())
            {
                if (saved is null) continue;
                var name = saved.TeammateName ?? "";
                if (!roster.IsTeammateAvailable(name))
                {
                    if (!roster.idToPrefabMap.ContainsKey(name) && (unknown ??= new()).Add(name))
                        EngineLog.LogWarning("The record names an unknown teammate '" + SaveRecordJson.Printable(name) + "'; it is skipped", this);
                    continue;
                }
                if (!restored.Add(name))
                {
                    EngineLog.LogWarning("Teammate " + name + " is recorded more than once; the later record is skipped", this);
                    continue;
                }
                var state = SpawnStateOf(saved, data.SitPoints ?? Array.Empty<SitState>());
                if (state.IsDefaultTeammate) continue;
                try
                {
                    var restore = roster.SpawnTeammateByActivity(roster.GetTeammatePrefabByName(name), state);
                    // Restores complete within the call; waiting for one that did not would block the frame.
                    if (!restore.IsCompleted) EngineLog.LogError("The restore of teammate " + saved.TeammateName + " did not complete at once", this);
                    else restore.GetAwaiter().GetResult();
                }
                catch (Exception e)
                {
                    // A teammate whose template went away or whose restore broke is left out; the default spawn may still bring it.
                    EngineLog.LogError("Teammate " + saved.TeammateName + " couldn't be restored: " + e.Message, this);
                }
            }
        }
        roster.SpawnTeammatesDefault();
    }

    /// <summary>Spawns every available teammate not present yet at the default points.</summary>
    public void LoadDefaultTeammates() => Roster?.SpawnTeammatesDefault();

    static TeammateSpawnState SpawnStateOf(TeammateState saved, SitState[] seats)
    {
        var action = saved.TeammateAction ?? new TeammateAction();
        var state = new TeammateSpawnState
        {
            isRun = saved.IsRun,
            spawnPoint = saved.TeammatePosition ?? new CustomVector(),
            spawnRotation = saved.TeammateRotation ?? new CustomVector(),
        };
        if (!string.IsNullOrEmpty(action.DeviceInHands))
        {
            state.isHasDevice = true;
            state.deviceInHand = action.DeviceInHands;
        }
        if (action.ActionName == "MoveToPoint")
        {
            state.isMoveToPoint = true;
            state.movePoint = action.MoveToPointPosition ?? new CustomVector();
        }
        else if (action.ActionName == "Patrol")
        {
            state.isPatrol = true;
            state.patrolPoints = action.PatrolPoints ?? Array.Empty<CustomVector>();
        }
        foreach (var seat in seats)
        {
            if (seat is null || seat.SitterName != saved.TeammateName) continue;
            state.isSit = true;
            state.sitID = seat.SitID;
            break;
        }
        return state;
    }

    /// <summary>
    /// Without a record the player goes to the roster's spawn point. A load that leaves the player's position alone
    /// (a preset from the menu) keeps the player where it stands.
    /// </summary>
    void PlacePlayer(SaveData? data, bool loadPlayerPosition)
    {
        if (data is null)
        {
            Roster?.SpawnPlayer();
            return;
        }
        if (!loadPlayerPosition || playerDeviceHandler == null) return;
        // The cleared scene took the seat away; the player stands where he is put, not where he sat.
        playerDeviceHandler.GetComponent<SitdownAbility>()?.StandUpAtOnce();
        playerDeviceHandler.transform.position = data.PlayerPosition.ToVector3();
        var view = data.CameraRotation.ToVector3();
        var main = Camera.main;
        if (main != null) main.transform.eulerAngles = view;
        // The rig holds its own targets and would turn the view straight back to them.
        if (firstPersonCamera != null) firstPersonCamera.SetCameraRotation(view);
    }

    void GiveHeldDeviceBack(SaveData? data, List<BuildingPart> placed)
    {
        if (data is null || !data.DeviceInHands || playerDeviceHandler == null) return;
        foreach (var part in placed)
        {
            // A load over several frames may see a placed part removed before its end.
            if (!EngineObject.IsAlive(part) || !part.Owner.Contains(PLAYER_KEY)) continue;
            var carriable = part.GetComponentInChildren<Carriable>();
            if (carriable != null) playerDeviceHandler.SetItem(carriable);
            return;
        }
    }

    /// <summary>Destroys every building part of the scene except those marked to survive scene loads.</summary>
    public void ClearAllBuildingPart()
    {
        IsClearing = true;
        if (navMeshSurface != null) navMeshSurface.enabled = false;
        var manager = BuildingManager.Instance;
        if (manager != null)
        {
            var parts = manager.RegisteredBuildingParts.ToArray();
            foreach (var part in parts)
            {
                if (part == null || !part.gameObject.activeInHierarchy || DontDestroyOnSceneLoad.Contains(part.gameObject)) continue;
                // A cleared part lives on until the frame's end: without marks no restore of this frame takes it for
                // a placed one. A new list, so that records sharing the old one keep their marks.
                part.Owner = new List<string>();
                manager.DestroyBuildingPart(part);
            }
        }
        OnSceneCleared.Invoke();
        if (navMeshSurface != null) navMeshSurface.enabled = true;
        clearingEndsAt = Time.unscaledTime + 1f;
    }

    /// <summary>
    /// Restores the checkpoint behind the fade. It goes through the same single-flight guard as every load, so it
    /// never overlaps another load or a save.
    /// </summary>
    public const string LoadCheckpointPlacement = "LoadCheckpoint";
    public const string LoadQuaboScenePlacement = "LoadQuaboScene";
    /// <summary>The checkpoint's fade, in and out; the screen is covered at half of it.</summary>
    public const float CheckpointFadeSeconds = 1f;

    public async Task LoadCheckPoint()
    {
        if (IsSaving || IsLoading) return;
        Analytics.SendEntry("settings_menu_activity/load_checkpoint");
        var json = Prefs.GetString(CHECKPOINT_SAVE_KEY, SceneCast?.Default?.sceneData ?? "");
        if (string.IsNullOrEmpty(json)) return;
        var record = ParseStored(CHECKPOINT_SAVE_KEY, json);
        if (record is null && SceneCast?.Default is { } preset)
        {
            try { record = SaveRecordJson.Read(preset.sceneData); }
            catch (Newtonsoft.Json.JsonException) { record = null; }
        }
        if (record is null) return;
        IsLoading = true;
        try
        {
            OnStartLoadingEvent.Invoke();
            if (FadePanelOrNull() is { } fade)
            {
                var covered = new Utility.Promise();
                fade.StartFadeAsync(covered, CheckpointFadeSeconds);
                // Polled on the frame clock, so the load resumes in a known frame, and a fade that never resolves
                // can't hold the load for ever.
                float due = Time.unscaledTime + CheckpointFadeSeconds;
                await EngineTask.WaitUntil(() => covered.Task.IsCompleted || Time.unscaledTime >= due);
            }
        }
        catch
        {
            IsLoading = false;
            throw;
        }
        var restored = new TaskCompletionSource();
        // The checkpoint leaves a preset's extra objects in place.
        BeginLoad(record, false, true, true, null, raiseStart: false, keepAdditionalObjects: true, finished: () => restored.TrySetResult());
        await restored.Task;
        InterstitialAdsController.TriggerInterstitialAd(LoadCheckpointPlacement);
        OnLoadCheckPoint.Invoke();
    }
}
