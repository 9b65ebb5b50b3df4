using System.Collections;
using Engine;

/// <summary>A laptop's screen: a still desktop while idle, cycling work pictures while somebody works at it.</summary>
public class Laptop : Behaviour
{
    public MeshRenderer? screenRenderer;
    public Texture? idleTexture;
    public Texture[] workingTextures = Array.Empty<Texture>();
    public float changeInterval = 0.5f;
    int textureID;
    Material? targetMaterial;
    Routine? cycle;
    int currentTextureIndex;
    bool isIdle = true;
    bool created;

    public bool IsIdle => isIdle;
    public int CurrentTextureIndex => currentTextureIndex;
    /// <summary>This laptop's own copy of the screen material.</summary>
    public Material? TargetMaterial => targetMaterial;

    protected override void Start()
    {
        EnsureMaterial();
        if (isIdle) Show(idleTexture);
    }

    public void SetIdle(bool value)
    {
        if (isIdle == value) return;
        isIdle = value;
        EnsureMaterial();
        StopCycle();
        if (isIdle)
        {
            Show(idleTexture);
            return;
        }
        if (workingTextures.Length == 0) return;
        Show(workingTextures[0]);
        if (isActiveAndEnabled) cycle = StartRoutine(Cycle(new WaitForSeconds(changeInterval)));
    }

    protected override void OnDestroy() => StopCycle();

    // The renderer gets a copy, so one laptop's pictures never show on the other's screen.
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

    void StopCycle()
    {
        if (cycle != null) StopRoutine(cycle);
        cycle = null;
        currentTextureIndex = 0;
    }

    IEnumerator Cycle(WaitForSeconds wait)
    {
        while (true)
        {
            yield return wait;
            currentTextureIndex = (currentTextureIndex + 1) % workingTextures.Length;
            Show(workingTextures[currentTextureIndex]);
        }
    }

    void Show(Texture? texture)
    {
        if (targetMaterial != null) targetMaterial.SetTexture(textureID, texture);
    }
}
