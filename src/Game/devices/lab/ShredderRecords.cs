namespace _Game.Scripts.Shredder;

/// <summary>The part a shredded part of a scene weight below <see cref="MaxSize"/> leaves behind.</summary>
[Serializable]
public class ShredderSizeCollection
{
    public int MaxSize;
    public BuildingPart? BuildingPart;
}

/// <summary>The puff size for one kind of part.</summary>
[Serializable]
public class OverridePoofSettings
{
    public BuildingPart? BuildingPart;
    public float Size;
}
