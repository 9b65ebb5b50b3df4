/*
 * Resolves a template id to a Tooltip, loading it by path on first use and keeping it in a cache.
 * TryGetTemplate answers for the exact id. GetTemplate builds on it and falls back to the default
 * entry.
 */
using Engine;
using Hollin.Utils;

namespace Hollin.Tooltips;

/// <summary>The named tooltip templates; values are template paths in the built-in resources.</summary>
public class TooltipsSettings : ScriptableSingleton<TooltipsSettings>
{
    public const string DEFAULT_TEMPLATE_ID = "default";

    [Serialized] List<SerializablePair<string, string>> templates = new() { new SerializablePair<string, string>(DEFAULT_TEMPLATE_ID, "") };

    readonly Dictionary<string, Tooltip> cache = new();

    public List<SerializablePair<string, string>> Templates => templates;

    public bool TryGetTemplate(string id, out Tooltip? template)
    {
        // A cached template may have been destroyed since, so it is reused only while alive and
        // otherwise loaded again.
        if (cache.TryGetValue(id, out template) && IsAlive(template)) return true;
        template = null;
        foreach (var (key, path) in templates)
        {
            if (key != id) continue;
            var found = string.IsNullOrEmpty(path) ? null : Resources.LoadTemplate(path)?.GetComponent<Tooltip>();
            // The first entry with the id decides; later duplicates are not tried.
            if (found is null) return false;
            cache[id] = found;
            template = found;
            return true;
        }
        return false;
    }

    static bool IsAlive(Tooltip? t) => EngineObject.IsAlive(t);

    /// <summary>The template of <paramref name="id"/>, else the "default" one, else none.</summary>
    public Tooltip? GetTemplate(string id)
    {
        if (TryGetTemplate(id, out var template)) return template;
        return TryGetTemplate(DEFAULT_TEMPLATE_ID, out template) ? template : null;
    }
}
