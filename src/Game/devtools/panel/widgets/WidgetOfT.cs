using Engine;
using Newtonsoft.Json;

namespace Tespa.DevPanel;

/// <summary>A widget that keeps a record in the preferences under its <see cref="Widget.ID"/>.</summary>
public abstract class Widget<TData> : Widget where TData : class, new()
{
    [NonSerializedField] public TData? data;

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        var text = Prefs.GetString(ID);
        if (text.Length == 0) return;
        try { data = JsonConvert.DeserializeObject<TData>(text); }
        // A stored record that does not read is outside input: the widget starts without one.
        catch (JsonException) { data = null; }
    }

    public virtual void SaveData() => Prefs.SetString(ID, JsonConvert.SerializeObject(data));
}
