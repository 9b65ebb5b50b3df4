namespace Engine;

/// <summary>Per-renderer overrides of material values. Kept for content that creates one; the renderer reads none.</summary>
public sealed class MaterialPropertyBlock
{
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public bool isEmpty => colors.Count == 0;

    public void SetColor(string name, Color value) => colors[name] = value;

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.clear;

    public void Clear() => colors.Clear();
}
