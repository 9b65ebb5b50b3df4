namespace Keldra.Core;

/// <summary>Audio switches and volume kept as one JSON preference.</summary>
[Serializable]
public class AudioSettings
{
    public bool EnableMusic = true;
    public bool EnableSfx = true;
    public float MasterVolume = 0.25f;
}
