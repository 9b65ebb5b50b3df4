/// <summary>One row of a shop item's level table: the upgrade price from this level and the item's value at it.</summary>
[Serializable]
public sealed class LevelProgressionData
{
    public int level = 1;
    public int cost = 100;
    public int value = 1;
    /// <summary>A designer's note; the game never reads it.</summary>
    public string description = "";
}
