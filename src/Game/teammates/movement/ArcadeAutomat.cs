using System.Collections;
using Engine;

/// <summary>An arcade machine's screen: slow attract pictures while idle, fast game pictures while somebody plays.</summary>
public class ArcadeAutomat : Behaviour
{
    public MeshRenderer? screenRenderer;
    public Texture[] idleTextures = Array.Empty<Texture>();
    public Texture[] playingTextures = Array.Empty<Texture>();
    public float idleChangeInterval = 0.5f;
    public float playingChangeInterval = 0.2f;
    int textureID;
    Material? targetMaterial;
    Routine? cycle;
    int currentTextureIndex;
    bool isIdle = true;
    bool created;

    public bool IsIdle => isIdle;
    public int CurrentTextureIndex => currentTextureIndex;
    /// <summary>This machine's own copy of the screen material.</summary>
    public Material? TargetMaterial => targetMaterial;

    protected override void Start()
    {
        EnsureMaterial();
        if (cycle == null) StartCycle();
    }

    public void SetIdle(bool value)
    {
        if (isIdle == value) return;
        isIdle = value;
        EnsureMaterial();
        StartCycle();
    }

    protected override void OnDestroy() => StopCycle();

    // The renderer gets a copy, so one machine's pictures never show on the other's screen.
    void EnsureMaterial()
    {
        if (created) return;
        created = true;
        textureID = Shader.PropertyToID("_BaseMap");
        screenRenderer ??= GetComponent<MeshRenderer>();
        if (screenRenderer == null) return;
        targetMaterial = new Material(screenRenderer.sharedMaterial ?? Material.Default);
        screenRenderer.sharedMaterial = targetMaterial;
    }

    void StartCycle()
    {
        StopCycle();
        var textures = isIdle ? idleTextures : playingTextures;
        if (textures.Length == 0) return;
        Show(textures[0]);
        if (isActiveAndEnabled) cycle = StartRoutine(Cycle(textures, new WaitForSeconds(isIdle ? idleChangeInterval : playingChangeInterval)));
    }

    void StopCycle()
    {
        if (cycle != null) StopRoutine(cycle);
        cycle = null;
        currentTextureIndex = 0;
    }

    IEnumerator Cycle(Texture[] textures, WaitForSeconds wait)
    {
        while (true)
        {
            yield return wait;
            currentTextureIndex = (currentTextureIndex + 1) % textures.Length;
            Show(textures[currentTextureIndex]);
        }
    }

    void Show(Texture texture)
    {
        if (targetMaterial != null) targetMaterial.SetTexture(textureID, texture);
    }
}
