using Engine.Audio;

/// <summary>One row of the voice table: the clips a teammate says for a command id or voice key.</summary>
[Serializable]
public class TeammatesSoundsByName
{
    /// <summary>The names offered for <see cref="TeammateName"/>.</summary>
    public static readonly string[] TeammatesName = { "Quabo", "Bralvik", "Tamsik", "Veskar", "Lundrel", "Zelgan" };

    public string TeammateName = "";
    public string CommandID = "";
    public List<AudioClip> Sounds = new();
    public bool loop;
}
