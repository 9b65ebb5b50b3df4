using Engine;

namespace Dovrane.Master;

/// <summary>
/// The hub's hidden helper that passes the engine's frame, pause and focus callbacks on to static events. The first
/// listener creates it; removing a listener never does.
/// </summary>
public class EngineEvents : Behaviour
{
    public const string ObjectName = "DovraneMasterEngineEvents";

    public static EngineEvents? instance;
    static Action<bool>? onPause;
    static Action<bool>? onFocus;
    static Action<float>? onUpdate;

    static EngineEvents() => Runtime.RegisterReset(static () => { instance = null; onPause = null; onFocus = null; onUpdate = null; });

    public static event Action<bool> OnPause
    {
        add { CheckInstance(); onPause += value; }
        remove => onPause -= value;
    }

    public static event Action<bool> OnFocus
    {
        add { CheckInstance(); onFocus += value; }
        remove => onFocus -= value;
    }

    /// <summary>Raised every frame with the frame's scaled delta time.</summary>
    public static event Action<float> OnUpdate
    {
        add { CheckInstance(); onUpdate += value; }
        remove => onUpdate -= value;
    }

    public static void CheckInstance()
    {
        if (instance) return;
        var go = new GameObject(ObjectName) { hideFlags = HideFlags.HideAndDontSave };
        instance = go.AddComponent<EngineEvents>();
        DontDestroyOnLoad(go);
    }

    protected override void Update() => onUpdate?.Invoke(Engine.Time.deltaTime);

    protected override void OnApplicationPause(bool paused) => onPause?.Invoke(paused);

    protected override void OnApplicationFocus(bool focused) => onFocus?.Invoke(focused);
}
