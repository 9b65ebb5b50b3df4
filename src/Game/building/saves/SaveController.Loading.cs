using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Keldra.Core;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

// Applying records: slot loads, presets, the autosave, the checkpoint; clearing the scene.
public sealed partial class SaveController
{
    /// <summary>Applies a record; nothing while a save or another load runs. Answers whether it loaded.</summary>
    public bool LoadData(SaveData? data, bool showLoadingPanel, bool loadTeammates, bool loadPlayerPosition, GameObject[]? objectsToInstantiate)
        => LoadData(data, showLoadingPanel, loadTeammates, loadPlayerPosition, objectsToInstantiate, raiseStart: true);

    bool LoadData(SaveData? data, bool showLoadingPanel, bool loadTeammates, bool loadPlayerPosition, GameObject[]? objectsToInstantiate, bool raiseStart)
    {
        if (IsSaving || IsLoading) return false;
        IsLoading = true;
        try
        {
            if (showLoadingPanel) UIManager.Instance?.Show<LoadingSaveFilePanel>();
            if (raiseStart) OnStartLoadingEvent.Invoke();
            foreach (var o in additionalObjects) if (o != null) Destroy(o);
            additionalObjects.Clear();
            var placed = LoadBuildingParts(data);
            RestoreTeammates(data, loadTeammates);
            PlacePlayer(data, loadPlayerPosition);
            GiveHeldDeviceBack(data, placed);
            if (objectsToInstantiate != null)
                foreach (var template in objectsToInstantiate)
                    if (template != null) additionalObjects.Add(Instantiate(template));
            OnEndingLoadingEvent.Invoke();
            return true;
        }
        finally
        {
            IsLoading = false;
        }
    }

    /// <summary>Loads a slot. A slot that can't be read or parsed fails like one at start: logged, listed as damaged, left on disk as it is.</summary>
    public void LoadSaveFile(int index)
    {
        if (IsSaving || IsLoading || !Slots.Exists(index)) return;
        SaveData record;
        try { record = SaveRecordJson.Read(Slots.ReadText(index)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or Newtonsoft.Json.JsonException)
        {
            MarkDamaged(index, e);
            return;
        }
        // One start event for the whole slot load: the common load raises it.
        if (LoadData(record, false, true, true, null)) Analytics.SendEntry("settings_menu_activity/save_loaded");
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

    /// <summary>Clears the scene and places every recorded part through the manager; answers the placed parts in record order.</summary>
    public List<BuildingPart> LoadBuildingParts(SaveData? data)
    {
        ClearAllBuildingPart();
        var placed = new List<BuildingPart>();
        if (data is null) return placed;
        var manager = BuildingManager.Instance;
        foreach (var settings in data.Data)
        {
            var template = manager != null ? manager.GetBuildingPartByIdentifier(settings.m_Identifier) : null;
            if (template == null)
            {
                EngineLog.LogWarning("Missing part: " + settings.m_Name, this);
                continue;
            }
            var part = manager!.PlaceBuildingPart(template, settings.m_Position, settings.m_Rotation, settings.m_Scale, true, null, settings.m_IsZeroWeight);
            if (part == null) continue;
            part.m_Properties = new List<string>(settings.m_Properties);
            part.Owner = new List<string>(settings.m_Owner);
            placed.Add(part);
        }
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
            foreach (var saved in data.TeammateStates ?? Array.Empty<TeammateState>())
            {
                if (saved is null || !roster.IsTeammateAvailable(saved.TeammateName)) continue;
                var state = SpawnStateOf(saved, data.SitPoints ?? Array.Empty<SitState>());
                if (state.IsDefaultTeammate) continue;
                try
                {
                    var restore = roster.SpawnTeammateByActivity(roster.GetTeammatePrefabByName(saved.TeammateName), state);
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
            if (!part.Owner.Contains(PLAYER_KEY)) continue;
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
            var placed = LoadBuildingParts(record);
            RestoreTeammates(record, true);
            PlacePlayer(record, true);
            GiveHeldDeviceBack(record, placed);
            OnEndingLoadingEvent.Invoke();
        }
        finally
        {
            IsLoading = false;
        }
        InterstitialAdsController.TriggerInterstitialAd(LoadCheckpointPlacement);
        OnLoadCheckPoint.Invoke();
    }
}
