namespace Engine;

/// <summary>How a material's emission would feed global illumination; the renderer has none, so these are only kept.</summary>
[Flags]
public enum MaterialGlobalIlluminationFlags
{
    None = 0,
    RealtimeEmissive = 1,
    BakedEmissive = 2,
    EmissiveIsBlack = 4,
}
