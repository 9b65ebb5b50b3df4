using Engine;

/// <summary>Where a hand and its elbow grip an item.</summary>
[Serializable]
public class HandSettings
{
    public Transform? HandHolder;
    public Transform? ElbowHolder;
}
