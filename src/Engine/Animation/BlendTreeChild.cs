namespace Engine.Animation;

public sealed class BlendTreeChild
{
    public string clip = "";
    public float threshold;
    /// <summary>Scales this clip's playback rate.</summary>
    public float timeScale = 1f;
}
