using Keldra.Core;
using Trellmark.Features.Runtime.Buildings.Part;

/// <summary>The scene's no-build zones. No zone is authored yet, so every placing is allowed.</summary>
public sealed class RestrictedAreaManager : AbstractSingleton<RestrictedAreaManager>
{
    public bool CanPlacingBuildingPart(BuildingPart? part) => true;
}
