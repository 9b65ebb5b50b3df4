using Engine;

namespace Hollin;

/// <summary>
/// A settings asset found in the built-in resources by its class name; when it is missing an in-memory
/// instance with the built-in defaults stands in, and the resources are not asked again this run.
/// </summary>
public abstract class ScriptableSingleton<T> : ScriptableSingleton where T : ScriptableSingleton<T>, new()
{
    static T? cachedInstance;

    static ScriptableSingleton() => Runtime.RegisterReset(() => cachedInstance = null);

    protected static string FileName => typeof(T).Name;

    protected static string DefaultAssetPath => "content/Resources/" + FileName + ".json";

    public static T Instance
    {
        get
        {
            if (cachedInstance is null && Resources.Load(FileName, typeof(T)) is T loaded) cachedInstance = loaded;
            if (cachedInstance is null)
            {
                CustomDebug.LogWarning("No instance of " + FileName + " found, using default values");
                cachedInstance = CreateInstance<T>();
            }
            return cachedInstance;
        }
    }
}
