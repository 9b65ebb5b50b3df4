using Engine;

/// <summary>Where telekinesis holds a part from, and how strongly it pulls.</summary>
public class TelekinesisItemOverride : Behaviour
{
    public float overrideStrength = 10f;
    public Transform? anchorPosition;

    public float OverrideStrength => overrideStrength;
    public Transform? AnchorPosition => anchorPosition;
}
