namespace Engine;

/// <summary>Surface look: a colour, an optional texture and a shading choice. Alpha below 1 draws blended after opaque things.</summary>
public sealed class Material : EngineObject
{
    public Color color = Color.white;
    public Texture? mainTexture;
    public MaterialShader shader = MaterialShader.Lit;
    /// <summary>Light the surface gives off itself: added to the shaded colour, whatever lights reach it.</summary>
    public Color emissionColor = Color.black;
    /// <summary>Kept for content that sets it; with no global illumination nothing reads it.</summary>
    public MaterialGlobalIlluminationFlags globalIlluminationFlags = MaterialGlobalIlluminationFlags.EmissiveIsBlack;
    /// <summary>How particles, lines and see-through surfaces of this material blend over what is behind them.</summary>
    public MaterialBlendMode blendMode = MaterialBlendMode.Alpha;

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
        globalIlluminationFlags = source.globalIlluminationFlags;
        blendMode = source.blendMode;
        if (source.textures != null) textures = new Dictionary<int, Texture?>(source.textures);
    }

    // Texture properties other than the main texture: kept for content that sets them, not drawn.
    Dictionary<int, Texture?>? textures;

    /// <summary>Sets a texture property by its <see cref="Shader.PropertyToID"/> id; "_BaseMap" and "_MainTex" set <see cref="mainTexture"/>.</summary>
    public void SetTexture(int nameID, Texture? value)
    {
        if (Shader.IsMainTexture(nameID)) mainTexture = value;
        else (textures ??= new())[nameID] = value;
    }

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public Texture? GetTexture(int nameID)
        => Shader.IsMainTexture(nameID) ? mainTexture : textures != null && textures.TryGetValue(nameID, out var t) ? t : null;

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public bool isTransparent => color.a < 0.999f || blendMode == MaterialBlendMode.Additive;

    public bool IsKeywordEnabled(string keyword) => keyword == "_EMISSION" && emissionColor != Color.black;

    /// <summary>Emission draws whenever its colour is not black; the keyword calls are kept for content that makes them.</summary>
    public void EnableKeyword(string keyword) { }

    public void DisableKeyword(string keyword) { }

    /// <summary>Renderer slots that draw with this material; a renderer's own copy is one no other slot draws with.</summary>
    internal int users;

    public void CopyPropertiesFromMaterial(Material other)
    {
        color = other.color;
        mainTexture = other.mainTexture;
        shader = other.shader;
        emissionColor = other.emissionColor;
        globalIlluminationFlags = other.globalIlluminationFlags;
        blendMode = other.blendMode;
        textures = other.textures == null ? null : new Dictionary<int, Texture?>(other.textures);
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
