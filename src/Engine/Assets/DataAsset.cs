namespace Engine;

/// <summary>
/// A data asset (settings, tables, definitions): a plain object with designer-set fields, loaded from
/// a JSON file under content/ or made in code. Not part of any scene.
/// </summary>
public abstract class DataAsset
{
    public string name = "";

    bool enabledNotified;

    /// <summary>Called when the asset is loaded or created.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called when the asset is unloaded (engine reset).</summary>
    protected virtual void OnDisable() { }

    internal void NotifyEnabled()
    {
        if (enabledNotified) return;
        enabledNotified = true;
        try { OnEnable(); } catch (Exception e) { EngineLog.LogException(e); }
    }

    internal void NotifyDisabled()
    {
        if (!enabledNotified) return;
        enabledNotified = false;
        try { OnDisable(); } catch (Exception e) { EngineLog.LogException(e); }
    }

    /// <summary>Makes an asset in memory (defaults from field initialisers).</summary>
    public static T CreateInstance<T>() where T : DataAsset, new()
    {
        var a = new T { name = typeof(T).Name };
        a.NotifyEnabled();
        return a;
    }

    public static DataAsset CreateInstance(Type t)
    {
        var a = (DataAsset)Activator.CreateInstance(t, nonPublic: true)!;
        a.name = t.Name;
        a.NotifyEnabled();
        return a;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
