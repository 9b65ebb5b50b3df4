using Engine;

namespace Trellmark.Features.Runtime.Extensions;

/// <summary>Material and colour swaps over a part's renderers; missing and ignored renderers are skipped.</summary>
public static class RenderExtension
{
    // Reused by the per-frame tint so it allocates nothing.
    static readonly List<Material> s_Materials = new();

    /// <summary>Every enabled renderer gets every slot of its list set to <paramref name="material"/>.</summary>
    public static void ChangeMaterialRecursively(IReadOnlyList<Renderer?> renderers, Material? material, IReadOnlyList<Renderer?>? ignoreRenderers)
    {
        if (renderers == null) return;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null || !r.enabled || IsIgnored(r, ignoreRenderers)) continue;
            var slots = new Material[r.materialCount];
            for (int s = 0; s < slots.Length; s++) slots[s] = material!;
            r.sharedMaterials = slots;
        }
    }

    /// <summary>Every enabled renderer with a record gets its recorded list back, slot by slot.</summary>
    public static void ChangeMaterialRecursively(IReadOnlyList<Renderer?> renderers, IReadOnlyDictionary<Renderer, Material[]> materials, IReadOnlyList<Renderer?>? ignoreRenderers)
    {
        if (renderers == null || materials == null) return;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null || !r.enabled || IsIgnored(r, ignoreRenderers)) continue;
            if (!materials.TryGetValue(r, out var record)) continue;
            var slots = new Material[r.materialCount];
            for (int s = 0; s < slots.Length; s++) slots[s] = s < record.Length ? record[s] : r.sharedMaterial!;
            r.sharedMaterials = slots;
        }
    }

    /// <summary>
    /// Sets the colour on every material of every renderer, enabled or not. While the game runs the renderers' own
    /// copies are tinted, so the shared materials of the templates keep their colours.
    /// </summary>
    public static void ChangeMaterialColorRecursively(IReadOnlyList<Renderer?> renderers, Color color, IReadOnlyList<Renderer?>? ignoreRenderers)
    {
        if (renderers == null) return;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null || IsIgnored(r, ignoreRenderers)) continue;
            if (Application.isPlaying) r.GetMaterials(s_Materials);
            else r.GetSharedMaterials(s_Materials);
            for (int m = 0; m < s_Materials.Count; m++)
                if (s_Materials[m] != null) s_Materials[m].color = color;
        }
        s_Materials.Clear();
    }

    static bool IsIgnored(Renderer r, IReadOnlyList<Renderer?>? ignore)
    {
        if (ignore == null) return false;
        for (int i = 0; i < ignore.Count; i++)
            if (ReferenceEquals(ignore[i], r)) return true;
        return false;
    }
}
