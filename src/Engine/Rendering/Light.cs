namespace Engine;

/// <summary>
/// A light. The renderer shines the first enabled directional one along its object's forward axis (casting shadows
/// when <see cref="shadows"/> asks and the quality level allows), and up to a few point and spot lights near the
/// view from their positions, each fading out by <see cref="range"/>. Everything is also lit by
/// <see cref="RenderSettings.ambientLight"/>.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public LightShadows shadows = LightShadows.None;
    /// <summary>How far a point or spot light reaches, in metres.</summary>
    public float range = 10f;
    /// <summary>Full angle of a spot light's cone, in degrees.</summary>
    public float spotAngle = 30f;

    internal static readonly List<Light> active = new();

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
