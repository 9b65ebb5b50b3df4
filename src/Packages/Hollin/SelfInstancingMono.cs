using System.Collections;
using Engine;

namespace Hollin;

/// <summary>
/// Base of the package's services that create themselves before the first scene wakes: each concrete
/// class gets one object (or a copy of its listed template), initialised at once and launched a frame later.
/// </summary>
public abstract class SelfInstancingMono : Behaviour
{
    public const string LogsOutputName = "GUI Logs Output";

    static List<string> preloadLogs = new();

    static SelfInstancingMono() => Runtime.RegisterReset(() => preloadLogs = new List<string>());

    protected virtual bool ShouldCreateSelfInstanceAutomatically => true;

    protected virtual bool ShouldBeCreatedFromPrefab => false;

    protected virtual void Initialize() { }

    protected virtual void OnLaunch() { }

    protected bool IsEmptyObject => transform.childCount == 0;

    protected GameObject? Prefab => GetPrefab(GetType());

    public void Launch() => StartRoutine(DeferredLaunch());

    public IEnumerator DeferredLaunch()
    {
        yield return null;
        OnLaunch();
    }

    public GameObject? TryInstantiatePrefab()
    {
        var prefab = Prefab;
        return prefab is null ? null : Instantiate(prefab);
    }

    [LoadHook(LoadHookTime.BeforeFirstScene)]
    public static void CreateInstances()
    {
        ModuleTemplates.Register();
        foreach (var type in typeof(SelfInstancingMono).GetImplementations())
        {
            try
            {
                var service = CreateSelfInstance(type);
                if (service is null) continue;
                service.Initialize();
                // A duplicate singleton removes itself inside Initialize and never launches.
                if (!IsAlive(service)) continue;
                service.StartRoutine(service.DeferredLaunch());
                // Written straight to the engine log so a start can be checked on a device.
                EngineLog.Log($"Self-instancing service {type.Name} created on {service.gameObject.name}");
            }
            catch (Exception e)
            {
                // One broken service must neither stop the others nor go unnoticed on a device.
                preloadLogs.Add(e.ToString());
                EngineLog.LogException(e);
            }
        }
        if (preloadLogs.Count > 0) CreateLogsOutput();
    }

    public static SelfInstancingMono? CreateSelfInstance(Type type)
    {
        if (FindFirstObjectByType(type) is SelfInstancingMono placed) return placed;

        var empty = CreateEmpty(type);
        var service = (SelfInstancingMono)empty.GetComponent(type)!;
        if (!service.ShouldCreateSelfInstanceAutomatically)
        {
            DestroyImmediate(empty);
            return null;
        }
        if (!service.ShouldBeCreatedFromPrefab) return service;

        var copy = service.TryInstantiatePrefab();
        if (copy is null) return service;
        DestroyImmediate(empty);
        return copy.GetComponent<SelfInstancingMono>();
    }

    protected static T? CreateSelfInstance<T>() where T : SelfInstancingMono => CreateSelfInstance(typeof(T)) as T;

    public static GameObject CreateEmpty(Type type)
    {
        var go = new GameObject(type.Name);
        go.AddComponent(type);
        return go;
    }

    public static GameObject? GetPrefab(Type type)
        => SelfInstancingPrefabs.Instance.TryGetValue(type.FullName!, out var prefab) ? prefab : null;

    public static void CreateLogsOutput()
    {
        var go = new GameObject(LogsOutputName);
        DontDestroyOnLoad(go);
        go.AddComponent<GUILogs>().SetMessages(preloadLogs);
    }
}
