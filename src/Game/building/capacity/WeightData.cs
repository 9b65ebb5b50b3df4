namespace _Game.Scripts.SceneWeight;

/// <summary>One row of a capacity table.</summary>
[Serializable]
public sealed class WeightData
{
    public int WeightLevel;
    public int WeightInLevel;
    public int Price;
}
