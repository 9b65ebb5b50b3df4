/*
 * Registers a factory that builds the auto-references object under its template path; the check
 * for an existing template lets Register run again without replacing it.
 */
using Engine;
using Hollin.AutoReferences;

namespace Hollin;

/// <summary>The object templates the package's services are copied from.</summary>
internal static class ModuleTemplates
{
    public static void Register()
    {
        if (!Resources.HasTemplate(AutoReferencesManager.TemplatePath))
            Resources.RegisterTemplate(AutoReferencesManager.TemplatePath, () =>
            {
                var go = new GameObject(nameof(AutoReferencesManager));
                go.AddComponent<AutoReferencesManager>();
                return go;
            });
    }
}
