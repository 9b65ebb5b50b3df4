using Engine;
using Newtonsoft.Json;

namespace Hollin;

/// <summary>
/// Keeps one record in the preferences under <see cref="PrefsKey"/>. Creating the holder loads the record
/// (or makes a fresh one) and writes it back at once; derived holders save after every change.
/// </summary>
[Serializable]
public abstract class DataSaveHolder<T> where T : DataSaveHolderData, new()
{
    const int StoredTextShown = 200;

    protected T data;

    /// <summary>Read by the base constructor, so a derived holder must have its key before that runs.</summary>
    protected abstract string PrefsKey { get; }

    protected DataSaveHolder()
    {
        data = Load() ?? new T();
        CustomPlayerPrefs.SetObjectValue(data, PrefsKey);
    }

    T? Load()
    {
        try
        {
            return CustomPlayerPrefs.GetObjectValue<T>(PrefsKey);
        }
        catch (Exception e) when (e is JsonException or InvalidCastException)
        {
            // Stored text is outside input: a corrupt or foreign value must not make objects of its choosing or stop the game.
            // The text itself is about to be overwritten, so its start goes into the log for whoever looks into it.
            var stored = Prefs.GetString(PrefsKey);
            if (stored.Length > StoredTextShown) stored = stored[..StoredTextShown];
            EngineLog.LogError($"Stored record '{PrefsKey}' couldn't be read as {typeof(T).Name} ({e.Message}); using defaults. Stored text: {stored}");
            return null;
        }
    }

    protected void SaveData() => CustomPlayerPrefs.SetObjectValue(data, PrefsKey);
}
