using System.Diagnostics;
using System.Globalization;
using _Game.Scripts.SaveSystem;
using Engine;

namespace Trellmark.Features.Runtime.Buildings.Manager.Saver;

/// <summary>
/// The package's own scene saver: only the placed parts, one file per scene, written when the application pauses
/// and, as set, at quit or periodically; read back at start when set. The game's saves never use its file.
/// </summary>
public partial class BuildingSaver : Behaviour
{
    public static BuildingSaver? Instance;

    public bool m_LoadAsync;
    public float m_LoadAsyncLimit = 0.0167f;
    public bool m_UseAutoSaver;
    public float m_AutoSaverInterval = 60f;
    public bool m_LoadBuildingAtStart = true;
    public bool m_SaveBuildingAtExit = true;
    [NonSerializedField] public bool m_IsLoaded;
    [NonSerializedField] public float m_TimerAutoSave;
    [NonSerializedField] public bool m_IsSaving, m_IsLoading;
    public string CustomPath = "";

    public EngineEvent OnStartSaveEvent = new();
    public EngineEvent<BuildingPart[]> OnEndingSaveEvent = new();
    public EngineEvent OnStartLoadingEvent = new();
    public EngineEvent<BuildingPart[], long> OnEndingLoadingEvent = new();

    public bool LoadBuildingAtStart { get => m_LoadBuildingAtStart; set => m_LoadBuildingAtStart = value; }
    public bool SaveBuildingAtExit { get => m_SaveBuildingAtExit; set => m_SaveBuildingAtExit = value; }
    public bool IsLoaded => m_IsLoaded;

    /// <summary>
    /// <see cref="CustomPath"/> when set, else a file in the data folder named after the active scene. The scene's
    /// name keeps only letters, digits, "_" and "-", so it can never leave the data folder.
    /// </summary>
    public string GetSavePath => CustomPath != "" ? CustomPath
        : Path.Combine(AppPaths.PersistentDataPath, "data_" + SafeName(SceneManager.GetActiveScene().name) + "_save.txt");

    public static string SafeName(string? sceneName)
    {
        var chars = (sceneName ?? "").Where(static c => char.IsLetterOrDigit(c) || c == '_' || c == '-').ToArray();
        return new string(chars);
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (m_UseAutoSaver) m_TimerAutoSave = m_AutoSaverInterval;
        // A run killed inside a write leaves its temporary copy; the file itself holds the last whole save.
        AppPaths.RemoveAtomicWriteLeftover(GetSavePath);
        if (m_LoadBuildingAtStart) ForceLoad();
    }

    protected override void Update()
    {
        if (!m_UseAutoSaver) return;
        if (m_TimerAutoSave <= 0f)
        {
            ForceSave();
            m_TimerAutoSave = m_AutoSaverInterval;
        }
        else m_TimerAutoSave -= Time.deltaTime;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) ForceSave();
    }

    protected override void OnApplicationQuit()
    {
        if (m_SaveBuildingAtExit) ForceSave();
    }

    public void ForceSave(string? path = null) => Save(path ?? GetSavePath);

    public void ForceLoad(string? path = null) => StartRoutine(Load(path ?? GetSavePath));

    public void ForceDelete(string? path = null)
    {
        var p = path ?? GetSavePath;
        if (File.Exists(p)) File.Delete(p);
    }

    void Save(string path)
    {
        if (m_IsSaving || m_IsLoading) return;
        if (SaveController.IsLoading && SaveController.Instance is { RecordBeingRestored: not null })
        {
            // The scene is half built while a load places its parts; the file keeps the last whole one.
            EngineLog.Log("<b>Trellmark</b> A scene is still loading; the building file keeps its last save", this);
            return;
        }
        m_IsSaving = true;
        var written = new List<BuildingPart>();
        try
        {
            OnStartSaveEvent.Invoke();
            var manager = BuildingManager.Instance;
            if (manager == null || manager.RegisteredBuildingParts.Count == 0)
            {
                // Nothing to keep: no file, as if the old one had been deleted first.
                if (File.Exists(path)) File.Delete(path);
            }
            else
            {
                var record = new SaveData();
                foreach (var part in manager.RegisteredBuildingParts)
                {
                    if (part == null || !EngineObject.IsAlive(part) || part.m_State == BuildingPart.StateType.PREVIEW) continue;
                    record.Data.Add(part.GetSaveData());
                    written.Add(part);
                }
                // Written whole beside the old file and renamed over it, so a failed write keeps the old one.
                AppPaths.WriteAllTextAtomic(path, SaveRecordJson.Write(record, pretty: false));
                if (written.Count > 0) EngineLog.Log("<b>Trellmark</b> Saved " + written.Count + " Building Parts.", this);
            }
            OnEndingSaveEvent.Invoke(written.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The building file could not be written: " + e.Message, this);
        }
        finally
        {
            m_IsSaving = false;
        }
    }

    System.Collections.IEnumerator Load(string path)
    {
        if (m_IsLoading) yield break;
        m_IsLoading = true;
        try
        {
            if (!File.Exists(path)) yield break;
            var watch = Stopwatch.StartNew();
            OnStartLoadingEvent.Invoke();
            SaveData record;
            try { record = SaveRecordJson.Read(File.ReadAllText(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or InvalidDataException)
            {
                EngineLog.LogError("The building file could not be read: " + e.Message, this);
                yield break;
            }
            var placed = new List<BuildingPart>();
            var manager = BuildingManager.Instance;
            float frameStart = Time.realtimeSinceStartup;
            foreach (var settings in record.Data)
            {
                if (settings == null || string.IsNullOrEmpty(settings.m_Identifier)) continue;
                var template = manager?.GetBuildingPartByIdentifier(settings.m_Identifier);
                if (template == null)
                {
                    EngineLog.LogWarning("<b>Trellmark</b> The Building Part reference with the name: <b>" + settings.m_Name + "</b> does not exist in Building Manager.", this);
                    continue;
                }
                var part = manager!.PlaceBuildingPart(template, settings.m_Position, settings.m_Rotation, settings.m_Scale, true, null, false);
                if (part != null)
                {
                    part.m_Properties = new List<string>(settings.m_Properties);
                    placed.Add(part);
                }
                if (m_LoadAsync && Time.realtimeSinceStartup - frameStart > 0.0167f / m_LoadAsyncLimit)
                {
                    yield return null;
                    frameStart = Time.realtimeSinceStartup;
                }
            }
            watch.Stop();
            OnEndingLoadingEvent.Invoke(placed.ToArray(), watch.ElapsedMilliseconds);
            m_IsLoaded = true;
            if (placed.Count > 0)
                EngineLog.Log("<b>Trellmark</b> Loaded " + placed.Count + " Building Parts in " + (watch.ElapsedMilliseconds / 1000.0).ToString("0.00", CultureInfo.InvariantCulture) + " seconds.", this);
        }
        finally
        {
            m_IsLoading = false;
        }
    }
}
