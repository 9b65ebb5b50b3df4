namespace Engine;

/// <summary>Surface look: a colour, an optional texture and a shading choice. Alpha below 1 draws blended after opaque things.</summary>
public sealed class Material : EngineObject
{
    public Color color = Color.white;
    public Texture? mainTexture;
    public MaterialShader shader = MaterialShader.Lit;
    /// <summary>Accepted for content that sets it; our shader has no emission.</summary>
    public Color emissionColor = Color.black;

    public Material() { name = "Material"; }

    public Material(Color color, MaterialShader shader = MaterialShader.Lit) : this()
    {
        this.color = color;
        this.shader = shader;
    }

    /// <summary>A copy with the same properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        shader = source.shader;
        emissionColor = source.emissionColor;
    }

    public bool isTransparent => color.a < 0.999f;

    /// <summary>Renderer slots that draw with this material; a renderer's own copy is one no other slot draws with.</summary>
    internal int users;

    public void CopyPropertiesFromMaterial(Material other)
    {
        color = other.color;
        mainTexture = other.mainTexture;
        shader = other.shader;
        emissionColor = other.emissionColor;
    }

    static Material? defaultMaterial;

    /// <summary>The grey lit material renderers use when they have none.</summary>
    public static Material Default
    {
        get
        {
            if (!IsAlive(defaultMaterial)) defaultMaterial = new Material(new Color(0.8f, 0.8f, 0.8f)) { name = "Default-Material" };
            return defaultMaterial!;
        }
    }
}
