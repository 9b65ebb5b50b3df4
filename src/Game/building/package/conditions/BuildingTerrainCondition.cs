using Engine;

namespace Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>
/// Clears terrain grass under a placed part. The engine has no terrains, so there is never a terrain below to clear
/// and the condition does nothing; its settings are kept so templates read the same.
/// </summary>
[BuildingCondition("Building Terrain Condition", "", 4)]
public class BuildingTerrainCondition : BuildingCondition
{
    public bool m_ClearGrassDetails = true;
    public float m_ClearGrassRadius = 2f;
    public bool m_ShowGizmos = true;
    public List<TerrainModificationData> m_SavedData = new();
}
