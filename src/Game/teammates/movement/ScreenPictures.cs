using System.Collections;
using Engine;

/// <summary>A prop's screen that shows pictures in turn on its own copy of the screen material.</summary>
public abstract class ScreenPictures : Behaviour
{
    public MeshRenderer? screenRenderer;
    int textureID;
    Material? targetMaterial;
    Routine? cycle;
    int currentTextureIndex;
    protected bool isIdle = true;
    bool created;

    public bool IsIdle => isIdle;
    public int CurrentTextureIndex => currentTextureIndex;
    /// <summary>This prop's own copy of the screen material.</summary>
    public Material? TargetMaterial => targetMaterial;

    protected bool HasCycle => cycle != null;

    protected override void OnDestroy() => StopCycle();

    // The renderer gets a copy, so one prop's pictures never show on another's screen.
    protected void EnsureMaterial()
    {
        if (created) return;
        created = true;
        textureID = Shader.PropertyToID("_BaseMap");
        screenRenderer ??= GetComponent<MeshRenderer>();
        if (screenRenderer == null) return;
        targetMaterial = new Material(screenRenderer.sharedMaterial ?? Material.Default);
        screenRenderer.sharedMaterial = targetMaterial;
    }

    /// <summary>Shows the first picture now and the next one every interval.</summary>
    protected void StartCycle(Texture[] textures, float interval)
    {
        StopCycle();
        if (textures.Length == 0) return;
        Show(textures[0]);
        if (isActiveAndEnabled) cycle = StartRoutine(Cycle(textures, new WaitForSeconds(interval)));
    }

    protected void StopCycle()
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

    protected void Show(Texture? texture)
    {
        if (targetMaterial != null) targetMaterial.SetTexture(textureID, texture);
    }
}
