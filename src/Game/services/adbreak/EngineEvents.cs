using Engine;

namespace Dovrane.AdBreak;

/// <summary>
/// The ad-break package's hidden helper that raises a per-frame event, in its least form: the first
/// listener creates the helper, which is kept across scene loads.
/// </summary>
public class EngineEvents : Behaviour
{
    static EngineEvents? instance;
    static Action? onUpdate;

    static EngineEvents() => Runtime.RegisterReset(static () => { instance = null; onUpdate = null; });

    public static event Action OnUpdate
    {
        add
        {
            CheckInstance();
            onUpdate += value;
        }
        remove => onUpdate -= value;
    }

    public static void CheckInstance()
    {
        if (instance) return;
        var go = new GameObject("DovraneMasterEngineEvents") { hideFlags = HideFlags.HideAndDontSave };
        instance = go.AddComponent<EngineEvents>();
        DontDestroyOnLoad(go);
    }

    protected override void Update() => onUpdate?.Invoke();
}
