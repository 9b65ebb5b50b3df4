using System.Globalization;
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Keldra.Core;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

/// <summary>
/// The play scene's scene saves: numbered slot files with a thumbnail, the autosave and the checkpoint in the
/// preferences, the preset scenes, clearing, and the choice of what the player sees at start. Everything runs on
/// the main thread except reading slot files, which a worker does one file at a time.
/// </summary>
public sealed partial class SaveController : AbstractSingleton<SaveController>
{
    public const string FILE_SAVE_NAME = SaveSlotFiles.FilePrefix;
    public const string CHECKPOINT_SAVE_KEY = "CheckpointSaveKey";
    public const string LAST_LOGIN_DATA = "LastLoginData";
    public const float STARTUP_SETTLE_MIN_TIME = 0.4f;
    public const float STARTUP_SETTLE_MAX_TIME = 2.5f;
    public const float STARTUP_SETTLE_SMOOTH_FRAME = 0.05f;
    public const float STARTUP_SETTLE_SMOOTH_TIME = 0.2f;
    public const float STARTUP_SETTLE_MAX_DELTA = 0.2f;
    public const float STARTUP_FADE_OUT_TIME = 0.25f;
    public const string PLAYER_KEY = "Player";
    public static string TUTORIAL_KEY = "IsTutorialDone";

    public const int ThumbnailWidth = 316, ThumbnailHeight = 181;

    static SaveController() => Runtime.RegisterReset(static () =>
    {
        IsSaving = IsLoading = IsClearing = false;
        isQuitting = false;
    });

    public EngineEvent OnEndingSaveEvent = new();
    public EngineEvent OnStartSaveEvent = new();
    public EngineEvent OnStartLoadingEvent = new();
    public EngineEvent OnEndingLoadingEvent = new();
    public EngineEvent OnSceneCleared = new();
    public EngineEvent OnCreateCheckPoint = new();
    public EngineEvent OnLoadCheckPoint = new();

    public Demo_FirstPersonCamera? firstPersonCamera;
    public SceneCast? sceneCast;
    [NonSerializedField] public OrderedDictionary<int, SaveData> activeSaves = new();
    public TeammateController? teammateController;
    public Behaviour? navMeshSurface;
    public float? maxDeltaTimeBeforeSettle;

    /// <summary>True while a slot save runs, from its start event to its end.</summary>
    public static bool IsSaving { get; internal set; }

    /// <summary>True while a scene record is being applied, its end event included.</summary>
    public static bool IsLoading { get; internal set; }

    /// <summary>True from the start of a clear until one second of real time after it.</summary>
    public static bool IsClearing { get; internal set; }

    [NonSerializedField] public List<GameObject> additionalObjects = new();
    public PlayerDeviceInteraction? playerDeviceHandler;
    public bool skipAutosave;
    public static bool isQuitting;

    SaveSlotFiles? slots;
    readonly HashSet<int> damagedSlots = new();
    readonly Queue<int> pendingReads = new();
    bool readingSlots;
    int autosaveRequestedFrame = -1;
    float clearingEndsAt = -1f;
    bool settling;
    float settleWaited, settleSmooth;
    bool initialized;

    /// <summary>The file layer of the slots; tests put a failing one here before <see cref="Init"/>.</summary>
    internal ISaveFileSystem FileSystem { get; set; } = DiskSaveFileSystem.Instance;

    public SaveSlotFiles Slots => slots ??= new SaveSlotFiles(AppPaths.PersistentDataPath, FileSystem);

    public SceneCast? SceneCast
    {
        get
        {
            if (sceneCast != null || sceneCastMissing) return sceneCast;
            sceneCast = Resources.Load<SceneCast>(SceneCast.ResourcePath);
            if (sceneCast == null)
            {
                // Said once: without the file there is no preset, tutorial or default scene, and each would ask again.
                sceneCastMissing = true;
                var file = "Resources/" + SceneCast.ResourcePath + ".json";
                bool exists = File.Exists(Path.Combine(AppPaths.ResourcesPath, SceneCast.ResourcePath + ".json"));
                EngineLog.LogError($"The preset scenes file {file} in the content folder is {(exists ? "unreadable" : "missing")}: no preset, tutorial or default scene", this);
            }
            return sceneCast;
        }
    }

    bool sceneCastMissing;

    public CameraScreenshot? CameraScreenshot
    {
        get
        {
            var handler = PlayerComponentHandler.Instance;
            var shot = handler != null ? handler.GetComponent<CameraScreenshot>() : null;
            return shot != null ? shot : FindFirstObjectByType<CameraScreenshot>();
        }
    }

    /// <summary>Start-up: listens to the building events, reads the slots in the background, seeds the checkpoint and shows the first scene.</summary>
    public void Init()
    {
        if (initialized) return;
        initialized = true;
        EngineLog.Log("SaveController initialised", this);
        if (playerDeviceHandler == null) playerDeviceHandler = FindFirstObjectByType<PlayerDeviceInteraction>();
        if (firstPersonCamera == null) firstPersonCamera = FindFirstObjectByType<Demo_FirstPersonCamera>();

        var manager = BuildingManager.Instance;
        if (manager != null) manager.OnPrepareDestroyingBuildingPartEvent.AddListener(OnPartDestroy);
        // The player's placings; a load places through the manager and so never autosaves.
        var placer = BuildingPlacer.Instance;
        if (placer != null) placer.OnBuildingPartPlacedEvent.AddListener(OnPartEdited);

        Slots.RemoveLeftovers();
        StartReadingSlots();

        if (!Prefs.HasKey(CHECKPOINT_SAVE_KEY) && SceneCast?.Default is { } seed)
            Prefs.SetString(CHECKPOINT_SAVE_KEY, seed.sceneData);

        Roster?.SpawnPlayer();
        BeginStartupSettle();
        ChooseStartScene();
        isQuitting = false;
    }

    void ChooseStartScene()
    {
        if (Prefs.GetInt(TUTORIAL_KEY, 0) != 1)
        {
            var tutorial = SceneCast?.Tutorial;
            if (tutorial is null)
            {
                EngineLog.LogError("The preset scenes hold no tutorial scene; loading the default scene", this);
                LoadDefaultScene(false, false);
            }
            else LoadSceneCast(tutorial.sceneData, true, true, true, tutorial.additionalObjects, false);
            // The tutorial's least form: it is done once its scene has loaded; the tutorial itself takes this over.
            Prefs.SetInt(TUTORIAL_KEY, 1);
            skipAutosave = false;
            return;
        }
        if (skipAutosave || !Prefs.HasKey(LAST_LOGIN_DATA))
        {
            LoadDefaultScene(false, false);
            return;
        }
        var json = Prefs.GetString(LAST_LOGIN_DATA);
        var record = ParseStored(LAST_LOGIN_DATA, json);
        if (record is null)
        {
            LoadDefaultScene(false, false);
            return;
        }
        EngineLog.Log("Loading save data " + json, this);
        LoadData(record, false, true, true, null);
    }

    /// <summary>
    /// The autosave or checkpoint record; a damaged one is logged, kept aside in the data folder (before the next
    /// autosave overwrites it) and answers none.
    /// </summary>
    SaveData? ParseStored(string key, string json)
    {
        try { return SaveRecordJson.Read(json); }
        catch (Newtonsoft.Json.JsonException e)
        {
            string where;
            try
            {
                var path = Path.Combine(AppPaths.PersistentDataPath, $"{key}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}.json");
                for (int n = 2; File.Exists(path); n++) path = Path.Combine(AppPaths.PersistentDataPath, $"{key}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}.json");
                AppPaths.WriteAllTextAtomic(path, json);
                where = "kept aside as " + Path.GetFileName(path);
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException) { where = "it couldn't be kept aside (" + io.Message + ")"; }
            EngineLog.LogError($"The stored scene \"{key}\" is damaged ({e.Message}); {where}; the default scene loads instead", this);
            return null;
        }
    }

    protected override void Update()
    {
        if (readingSlots) PollSlotRead();
        StepLoadInFrame();
        // Never written from a scene half loaded: a request made before or during a load waits for its end.
        if (autosaveRequestedFrame >= 0 && Time.frameCount > autosaveRequestedFrame && !IsLoading)
        {
            autosaveRequestedFrame = -1;
            DoSaveLastLoginData();
        }
        if (clearingEndsAt >= 0f && Time.unscaledTime >= clearingEndsAt)
        {
            clearingEndsAt = -1f;
            IsClearing = false;
        }
        if (settling) SettleStep(Time.unscaledDeltaTime);
    }

    protected override void OnDisable()
    {
        if (settling) EndSettle(fade: false);
    }

    protected override void OnDestroy()
    {
        // A scene left in the middle of a load would otherwise leave every later load and save refused.
        if (sceneLoad == null && slotLoadRead == null) return;
        sceneLoad = null;
        slotLoadRead = null;
        IsLoading = false;
    }

    protected override void OnApplicationQuit()
    {
        if (isQuitting || skipAutosave) return;
        isQuitting = true;
        // Written now rather than in a later frame: at quit there is no later frame.
        autosaveRequestedFrame = -1;
        SaveLastLoginDataNow();
    }
}
