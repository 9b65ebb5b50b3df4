/*
 * Objects join a static set when enabled and stay listed while disabled, so Contains finds them
 * until they are destroyed or a reset clears it.
 */
using Engine;

/// <summary>Registers its object in a process-wide set while it lives.</summary>
public sealed class DontDestroyOnSceneLoad : Behaviour
{
    static readonly HashSet<GameObject> dontDestroyOnReload = new();

    static DontDestroyOnSceneLoad() => Runtime.RegisterReset(static () => dontDestroyOnReload.Clear());

    public static bool Contains(GameObject sceneObject) => dontDestroyOnReload.Contains(sceneObject);

    /// <summary>
    /// Runs on every enable; the set ignores an object it already holds.
    /// </summary>
    protected override void OnEnable() => dontDestroyOnReload.Add(gameObject);

    protected override void OnDestroy() => dontDestroyOnReload.Remove(gameObject);
}
