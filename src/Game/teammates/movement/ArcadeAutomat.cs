using Engine;

/// <summary>An arcade machine's screen: slow attract pictures while idle, fast game pictures while somebody plays.</summary>
public class ArcadeAutomat : ScreenPictures
{
    public Texture[] idleTextures = Array.Empty<Texture>();
    public Texture[] playingTextures = Array.Empty<Texture>();
    public float idleChangeInterval = 0.5f;
    public float playingChangeInterval = 0.2f;

    protected override void Start()
    {
        EnsureMaterial();
        if (!HasCycle) Restart();
    }

    public void SetIdle(bool value)
    {
        if (isIdle == value) return;
        isIdle = value;
        EnsureMaterial();
        Restart();
    }

    void Restart()
    {
        if (isIdle) StartCycle(idleTextures, idleChangeInterval);
        else StartCycle(playingTextures, playingChangeInterval);
    }
}
