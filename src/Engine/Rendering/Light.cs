namespace Engine;

/// <summary>
/// A directional light shining along its object's forward axis. The renderer uses the first enabled one;
/// everything else is lit by <see cref="RenderSettings.ambientLight"/>.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public LightShadows shadows = LightShadows.None;

    static readonly List<Light> active = new();

    static Light() => Runtime.RegisterReset(active.Clear);

    /// <summary>The light the renderer uses this frame, or null.</summary>
    public static Light? main
    {
        get
        {
            foreach (var l in active) if (l.isActiveAndEnabled && l.type == LightType.Directional) return l;
            return null;
        }
    }

    protected override void OnEnable() => active.Add(this);
    protected override void OnDisable() => active.Remove(this);
}
