using Engine;

/// <summary>A laptop's screen: a still desktop while idle, cycling work pictures while somebody works at it.</summary>
public class Laptop : ScreenPictures
{
    public Texture? idleTexture;
    public Texture[] workingTextures = Array.Empty<Texture>();
    public float changeInterval = 0.5f;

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
        if (isIdle) Show(idleTexture);
        else StartCycle(workingTextures, changeInterval);
    }
}
