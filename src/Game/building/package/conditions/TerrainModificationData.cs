namespace Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>What a terrain condition changed on one terrain, to put it back.</summary>
[Serializable]
public class TerrainModificationData
{
    public int XHeightIndex, YHeightIndex, XAlphaIndex, YAlphaIndex;
    public int XHeightScale, YHeightScale, XAlphaScale, YAlphaScale;
    public int[,]? Details;
    public float[,]? Heights, Clone, Original;
    public int Layer;
    public object? Terrain;
}
